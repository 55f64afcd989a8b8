/*
 * Writes the count it is given straight into one label, in culture-neutral digits; Setup must
 * supply that label before SetEnemiesLeft is called.
 */
using System.Globalization;

/// <summary>The battle HUD: how many zombies are left.</summary>
public sealed class GameUI : BaseUI
{
    private Engine.Label _zombieCountText = null!;

    public Engine.Label ZombieCountText => _zombieCountText;

    public void Setup(Engine.Label zombieCountText) => _zombieCountText = zombieCountText;

    public void SetEnemiesLeft(int count) => _zombieCountText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", count);
}

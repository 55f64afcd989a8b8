/*
 * Runs one chest tile, whose owner decides what the chest pays. Show arms the tile with a handler,
 * a tap passes the tile to that handler, and OpenChestsUI answers with OpenWithSkin or
 * OpenWithCoins.
 */
using System.Numerics;
using Engine;

/// <summary>One chest of the chests window: closed until tapped, then showing the coins or the skin it paid.</summary>
public sealed class ChestInChestsUI : BaseUI
{
    public const string SkinText = "Skin!!!";

    public bool isOpened;
    public Button button = null!;
    public Image icon = null!;
    public Label text = null!;
    public Sprite? closedSprite;
    public Sprite? coinsSprite;
    public Sprite? skinSprite;
    public ParticleSystem? coinsParticles;
    public ParticleSystem? toolParticles;

    private Action<ChestInChestsUI>? _openChestHandler;

    public void Show(Action<ChestInChestsUI> openChestHandler)
    {
        base.Show();
        _openChestHandler = openChestHandler ?? throw new ArgumentNullException(nameof(openChestHandler));
        // Clearing first keeps a repeated Show from handling one tap twice.
        button.RemoveAllClickListeners();
        button.AddClickListener(OnTap);
        text.Text = "";
        icon.Sprite = closedSprite;
        isOpened = false;
    }

    public override void Hide()
    {
        button?.RemoveAllClickListeners();
        base.Hide();
    }

    public void SetAwailable(bool available) => button.Tappable = available;

    public void OpenWithSkin()
    {
        isOpened = true;
        toolParticles?.Play();
        text.Text = SkinText;
        icon.Sprite = skinSprite;
        Punch();
    }

    public void OpenWithCoins(int coins)
    {
        isOpened = true;
        coinsParticles?.Play();
        text.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        icon.Sprite = coinsSprite;
        Punch();
    }

    private void Punch()
    {
        // A punch still running is completed first, so the new one does not start from a
        // half-scaled icon.
        icon.Transform.StopTweens(complete: true);
        icon.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0), 0.35f, 6).WithUnscaledTime();
    }

    private void OnTap()
    {
        if (isOpened) return;
        // Set before the handler runs: spending the key triggers KeysUpdate, which skips opened
        // tiles and must not count this one. OpenChest sets it back to false when no key can be
        // spent.
        isOpened = true;
        SetAwailable(false);
        _openChestHandler?.Invoke(this);
    }
}

using System.Numerics;
using Engine;

/// <summary>
/// A bot that plays like a person at a keyboard: presses Play, aims at the nearest zombie whose
/// name it can read, types the letters at a steady speed through the same key path as a physical
/// keyboard, now and then hits a wrong key, and presses Continue or Restart when the level ends.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    private PlayFlowLogic _logic = null!;
    private Random _random = new(1);
    private float _interval = 0.22f;
    private float _mistakeRate;
    private float _wait = 0.6f;
    private int _levels;
    private Action? _onFinished;
    private LevelController? _counted;
    private int _repeatLevel;

    public int KeysTyped { get; private set; }

    public int Mistakes { get; private set; }

    public int LevelsWon { get; private set; }

    public int LevelsLost { get; private set; }

    public bool Finished { get; private set; }

    /// <param name="repeatLevel">A level the bot plays every time, 0 for on from level to level (a measurement's same content each time).</param>
    public void Setup(PlayFlowLogic logic, int seed, float charsPerSecond, float mistakeRate, int levels = 0, Action? onFinished = null, int repeatLevel = 0)
    {
        _repeatLevel = Math.Max(0, repeatLevel);
        _logic = logic;
        _levels = levels;
        _onFinished = onFinished;
        _random = new Random(seed);
        _interval = 1f / Math.Max(0.5f, charsPerSecond);
        _mistakeRate = Math.Clamp(mistakeRate, 0f, 0.9f);
    }

    protected override void OnUpdate()
    {
        // Real seconds: a person keeps typing at the same pace whatever the frame rate.
        _wait -= World.Clock.UnscaledDeltaTime;
        if (Finished || _wait > 0 || World.Clock.TimeScale == 0) return;
        _wait = _interval * (0.75f + (float)_random.NextDouble() * 0.5f);

        var level = _logic.ActiveLevel;
        CountOutcome(level);
        if (TryTap(_logic.WinScreen.ActionButton) || TryTap(_logic.LoseScreen.ActionButton)) return;
        if (_logic.WinBonusScreen is { IsShown: true } bonus && TryTap(bonus.MainClaimButton)) return;
        // The chests window opens over the menu: the bot opens what its keys reach, then goes on.
        if (_logic.ChestsWindow is { IsShown: true } chests)
        {
            chests.MainButton()?.Tap();
            return;
        }
        if (_logic.MainScreen.IsShown && _logic.IsLevelLoaded)
        {
            _logic.MainScreen.PlayButton.Tap();
            _wait = 0.8f;
            return;
        }
        if (level is { State: LevelStateType.Started }) Type(level);
    }

    private void CountOutcome(LevelController? level)
    {
        if (level == null || level == _counted) return;
        if (level.State == LevelStateType.Completed) LevelsWon++;
        else if (level.State == LevelStateType.Failed) LevelsLost++;
        else return;
        _counted = level;
        // Before Continue loads the next level, which reads the player's level then.
        if (_repeatLevel > 0) _logic.PlayerModels.LevelsModel.CurLevel = _repeatLevel;
    }

    private bool TryTap(Button button)
    {
        // The result screen's button works only once the screen has faded in; the bot waits for it.
        if (!button.Owner.ActiveInHierarchy || !button.IsTappableInHierarchy) return false;
        if (_levels > 0 && LevelsWon + LevelsLost >= _levels)
        {
            // The last level's result stays on screen; whoever started the bot decides what next.
            Finished = true;
            _onFinished?.Invoke();
            return true;
        }
        if (!button.Tap()) return false;
        _wait = 1f;
        return true;
    }

    private void Type(LevelController level)
    {
        var keyboard = _logic.KeyboardScreen.Keyboard;
        var target = level.CurrentEnemy ?? PickTarget(level);
        if (target == null) return;
        var index = level.CurrentEnemy == null ? 0 : level.CurrentCombo;
        if (index >= target.Name.Length) return;
        var c = target.Name[index];
        if (level.CurrentEnemy != null && _random.NextDouble() < _mistakeRate)
        {
            // Not the plain letter either, which forgiving accents take for the marked one.
            // Counted, then the one drawn found, in the keys' order: a list of them each time was garbage.
            var fold = WordText.Fold(c);
            var wrong = 0;
            foreach (var k in keyboard.KeyChars)
                if (k != c && k != fold) wrong++;
            if (wrong > 0)
            {
                var pick = _random.Next(wrong);
                foreach (var k in keyboard.KeyChars)
                {
                    if (k == c || k == fold || pick-- > 0) continue;
                    c = k;
                    break;
                }
                Mistakes++;
            }
        }
        if (keyboard.PressPhysical(c)) KeysTyped++;
    }

    /// <summary>The zombie closest to the player among those whose plate shows.</summary>
    private static Enemy? PickTarget(LevelController level)
    {
        // The first of the nearest, as a stable sort would give; a loop, as the bot's own garbage counts in the frame.
        Enemy? best = null;
        var bestDistance = float.PositiveInfinity;
        var enemies = level.Enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive || !e.IsNameVisible) continue;
            var d = Vector3.Distance(e.Transform.Position, Vector3.Zero);
            if (best == null || d < bestDistance) (best, bestDistance) = (e, d);
        }
        return best;
    }
}

/// <summary>The names of the game's sounds, as the audio service knows them.</summary>
public static class GameSounds
{
    /// <summary>
    /// These strings are the keys under which GameSoundBank registers its clips, so playing and
    /// registering should both go through the constants.
    /// </summary>
    public const string Shot = "shot";
    public const string LetterHit = "letter_hit";
    public const string Miss = "miss";
    public const string Kill = "kill";
    public const string Coin = "coin";
    public const string LevelWon = "level_won";
    public const string LevelLost = "level_lost";
    public const string ButtonTap = "button_tap";
    public const string RouletteTick = "roulette_tick";
    public const string ChestOpen = "chest_open";
    public const string Gift = "gift";
    public const string MenuLoop = "menu_loop";
    public const string BattleLoop = "battle_loop";

    /// <summary>
    /// Kept in step by hand: a new effect needs its constant, an entry here and a clip in
    /// GameSoundBank.Make.
    /// </summary>
    public static readonly string[] Effects = { Shot, LetterHit, Miss, Kill, Coin, LevelWon, LevelLost, ButtonTap, RouletteTick, ChestOpen, Gift };

    public static readonly string[] Loops = { MenuLoop, BattleLoop };
}

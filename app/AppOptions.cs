using System.Globalization;

namespace Morlisk.Desktop;

/// <summary>The command line of the desktop app.</summary>
public sealed record AppOptions
{
    public const string Usage =
        "usage: Morlisk [--dev] [--prefs DIR] [--scene NAME] [--screenshot FILE --frames N] [--autoplay] [--stats] [--font FILE] [--msaa] [--mute] [--record-sound FILE] [--size WIDTHxHEIGHT] [--keyboard on|off] [--seed N] [--plates FILE] [--bot-speed N] [--colours standard|safe] [--text-scale 100|125|150] [--difficulty calm|normal|hard] [--export FILE.csv] [--import FILE.json] [--words FILE|PACK] [--layout qwerty|qwertz|azerty|dvorak|colemak]";

    /// <summary>Development build.</summary>
    public bool Dev { get; init; }

    /// <summary>Folder of the preference file, or null for the user's data folder.</summary>
    public string? PrefsDirectory { get; init; }

    /// <summary>Scene to open instead of the default one.</summary>
    public string? Scene { get; init; }

    /// <summary>Where to save the window's picture after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to draw before the screenshot (or before exiting when there is none).</summary>
    public int? Frames { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Print frame-time statistics on exit.</summary>
    public bool Stats { get; init; }

    /// <summary>A TrueType font to use before looking in the system's font folders.</summary>
    public string? FontPath { get; init; }

    /// <summary>4x multisampling; off by default because a software renderer halves its frame rate with it.</summary>
    public bool Multisample { get; init; }

    /// <summary>No sound device is opened.</summary>
    public bool Mute { get; init; }

    /// <summary>Where to write the game's sound as a WAV file on exit (instead of playing it), or null.</summary>
    public string? SoundFile { get; init; }

    /// <summary>The window's size in pixels; null fits a portrait window to the screen.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Shows or hides the on-screen keyboard, kept as the player's setting; null keeps the setting.</summary>
    public bool? OnScreenKeyboard { get; init; }

    /// <summary>A word file, or the tag of a built-in pack, whose words the levels use for this run; null for the setting.</summary>
    public string? Words { get; init; }

    /// <summary>The on-screen keyboard's layout, kept as the player's setting; null keeps the setting.</summary>
    public KeyLayout? Layout { get; init; }

    /// <summary>With a screenshot: where to write the name plates it shows, as JSON.</summary>
    public string? PlatesPath { get; init; }

    /// <summary>Seeds the game's random source, so a run (and its screenshot) can be repeated.</summary>
    public int? Seed { get; init; }

    /// <summary>How many letters a second the bot types; null for its usual pace.</summary>
    public float? BotCharsPerSecond { get; init; }

    /// <summary>The colours to play in, kept as the player's setting; null keeps the setting.</summary>
    public ColourPalette? Colours { get; init; }

    /// <summary>The text size in per cent, kept as the player's setting; null keeps the setting.</summary>
    public int? TextScale { get; init; }

    /// <summary>The difficulty, kept as the player's setting; null keeps the setting.</summary>
    public GameDifficulty? Difficulty { get; init; }

    public bool Help { get; init; }

    /// <summary>Write the play history as CSV there (and everything as JSON beside it), then exit without a window.</summary>
    public string? ExportPath { get; init; }

    /// <summary>Merge an exported history JSON into the player's history, then exit without a window.</summary>
    public string? ImportPath { get; init; }

    /// <summary>Reads the arguments; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string? error)
    {
        options = new AppOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (arg)
            {
                case "--dev": options = options with { Dev = true }; break;
                case "--autoplay": options = options with { Autoplay = true }; break;
                case "--stats": options = options with { Stats = true }; break;
                case "--msaa": options = options with { Multisample = true }; break;
                case "--mute": options = options with { Mute = true }; break;
                case "--help" or "-h": options = options with { Help = true }; break;
                case "--prefs" or "--scene" or "--screenshot" or "--font" or "--frames" or "--record-sound" or "--size" or "--keyboard" or "--plates" or "--seed" or "--bot-speed" or "--colours" or "--text-scale" or "--difficulty" or "--export" or "--import" or "--words" or "--layout":
                    var value = Value();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{arg} needs a value";
                        return false;
                    }
                    switch (arg)
                    {
                        case "--prefs": options = options with { PrefsDirectory = value }; break;
                        case "--scene": options = options with { Scene = value }; break;
                        case "--screenshot": options = options with { ScreenshotPath = value }; break;
                        case "--font": options = options with { FontPath = value }; break;
                        case "--size":
                            if (!TryParseSize(value, out var size))
                            {
                                error = $"--size needs WIDTHxHEIGHT in pixels (each {MinWindowSide} to {MaxWindowSide}), like 900x700, not '{value}'";
                                return false;
                            }
                            options = options with { WindowSize = size };
                            break;
                        case "--keyboard":
                            if (value is not ("on" or "off"))
                            {
                                error = $"--keyboard needs on or off, not '{value}'";
                                return false;
                            }
                            options = options with { OnScreenKeyboard = value == "on" };
                            break;
                        case "--words": options = options with { Words = value }; break;
                        case "--layout":
                            if (!KeyLayouts.TryParse(value, out var layout))
                            {
                                error = $"--layout needs qwerty, qwertz, azerty, dvorak or colemak, not '{value}'";
                                return false;
                            }
                            options = options with { Layout = layout };
                            break;
                        case "--colours":
                            if (value is not ("standard" or "safe"))
                            {
                                error = $"--colours needs standard or safe, not '{value}'";
                                return false;
                            }
                            options = options with { Colours = value == "safe" ? ColourPalette.Safe : ColourPalette.Standard };
                            break;
                        case "--text-scale":
                            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var scale) || !GameSettingsModel.TextScales.Contains(scale))
                            {
                                error = $"--text-scale needs 100, 125 or 150, not '{value}'";
                                return false;
                            }
                            options = options with { TextScale = scale };
                            break;
                        case "--difficulty":
                            var level = Array.IndexOf(["calm", "normal", "hard"], value);
                            if (level < 0)
                            {
                                error = $"--difficulty needs calm, normal or hard, not '{value}'";
                                return false;
                            }
                            options = options with { Difficulty = (GameDifficulty)level };
                            break;
                        case "--record-sound": options = options with { SoundFile = value }; break;
                        case "--plates": options = options with { PlatesPath = value }; break;
                        case "--export": options = options with { ExportPath = value }; break;
                        case "--import": options = options with { ImportPath = value }; break;
                        case "--bot-speed":
                            if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var cps) || cps is < 0.5f or > 50f)
                            {
                                error = $"--bot-speed needs letters a second from 0.5 to 50, not '{value}'";
                                return false;
                            }
                            options = options with { BotCharsPerSecond = cps };
                            break;
                        case "--seed":
                            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                            {
                                error = $"--seed needs a whole number, not '{value}'";
                                return false;
                            }
                            options = options with { Seed = seed };
                            break;
                        default:
                            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                            {
                                error = $"--frames needs a whole number of at least 1, not '{value}'";
                                return false;
                            }
                            options = options with { Frames = frames };
                            break;
                    }
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        if (options.ScreenshotPath != null && options.Frames == null) options = options with { Frames = DefaultScreenshotFrames };
        return true;
    }

    public const int MinWindowSide = 100;
    public const int MaxWindowSide = 16384;

    private static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return false;
        if (w is < MinWindowSide or > MaxWindowSide || h is < MinWindowSide or > MaxWindowSide) return false;
        size = (w, h);
        return true;
    }

    /// <summary>Frames drawn before a screenshot when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 30;
}

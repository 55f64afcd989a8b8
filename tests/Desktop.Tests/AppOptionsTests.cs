/*
 * Pins down how AppOptions.TryParse turns a command line into options or refuses it with a
 * message. The accepting tests pass an argument array and compare the parsed result, mostly
 * handing the error text to Assert.True so that a failed parse shows its reason in the test
 * report. The refusing test runs a table of bad arguments and checks the message as well as the
 * result. The tests share no state, so their order does not matter.
 */
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        Assert.True(AppOptions.TryParse(
            ["--dev", "--prefs", "/tmp/p", "--scene", "gallery", "--screenshot", "a.png", "--frames", "12", "--autoplay", "--stats", "--font", "f.ttf", "--msaa", "--mute", "--record-sound", "s.wav"],
            out var o, out var error), error);
        // The whole object is compared, which relies on AppOptions having value equality; an
        // option that changes without being listed here also fails the test.
        Assert.Equal(new AppOptions
        {
            Dev = true, PrefsDirectory = "/tmp/p", Scene = "gallery", ScreenshotPath = "a.png", Frames = 12,
            Autoplay = true, Stats = true, FontPath = "f.ttf", Multisample = true, Mute = true, SoundFile = "s.wav",
        }, o);
    }

    [Theory]
    [InlineData("900x700", 900, 700, "off", false)]
    [InlineData("200X200", 200, 200, "on", true)]
    public void The_window_size_and_the_keyboard_switch_are_read(string size, int w, int h, string keyboard, bool shown)
    {
        // The rows separate the sides with a small and a capital x, and both must split into width
        // and height.
        Assert.True(AppOptions.TryParse(["--size", size, "--keyboard", keyboard], out var o, out var error), error);
        Assert.Equal(((int, int)?)(w, h), o.WindowSize);
        Assert.Equal(shown, o.OnScreenKeyboard);
    }

    [Fact]
    public void The_words_and_the_layout_are_read()
    {
        // Capital letters in the layout's name must be accepted.
        Assert.True(AppOptions.TryParse(["--words", "de", "--layout", "QWERTZ"], out var o, out var error), error);
        Assert.Equal(("de", KeyLayout.Qwertz), (o.Words, o.Layout));
    }

    [Theory]
    [InlineData("safe", "150", "calm", ColourPalette.Safe, 150, GameDifficulty.Calm)]
    [InlineData("standard", "100", "hard", ColourPalette.Standard, 100, GameDifficulty.Hard)]
    public void The_colours_text_size_and_difficulty_are_read(string colours, string scale, string difficulty, ColourPalette palette, int percent, GameDifficulty level)
    {
        Assert.True(AppOptions.TryParse(["--colours", colours, "--text-scale", scale, "--difficulty", difficulty], out var o, out var error), error);
        Assert.Equal((palette, percent, level), (o.Colours, o.TextScale, o.Difficulty));
    }

    [Fact]
    public void A_repeatable_run_with_its_plates_reported_is_read()
    {
        // The seed -7 starts with a single dash and still counts as a value, whereas --dev after
        // --scene is refused below. 1.5 has an exact binary form, so the float comparison needs no
        // tolerance.
        Assert.True(AppOptions.TryParse(["--seed", "-7", "--bot-speed", "1.5", "--plates", "p.json"], out var o, out var error), error);
        Assert.Equal((-7, 1.5f, "p.json"), (o.Seed, o.BotCharsPerSecond, o.PlatesPath));
    }

    [Fact]
    public void No_arguments_mean_the_defaults()
    {
        Assert.True(AppOptions.TryParse([], out var o, out _));
        Assert.Equal(new AppOptions(), o);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_waits_the_default_frames()
    {
        Assert.True(AppOptions.TryParse(["--screenshot", "x.png"], out var o, out _));
        Assert.Equal(AppOptions.DefaultScreenshotFrames, o.Frames);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "1e3")]
    [InlineData("--prefs", null)]
    [InlineData("--scene", "--dev")]
    [InlineData("--screenshot", "")]
    [InlineData("--record-sound", null)]
    [InlineData("--bogus", null)]
    [InlineData("--size", "900")]
    [InlineData("--size", "900x")]
    [InlineData("--size", "50x700")]
    [InlineData("--size", "900x99999")]
    [InlineData("--size", "-900x700")]
    [InlineData("--keyboard", "yes")]
    [InlineData("--layout", "neo")]
    [InlineData("--words", null)]
    [InlineData("--seed", "x")]
    [InlineData("--bot-speed", "0.1")]
    [InlineData("--bot-speed", "fast")]
    [InlineData("--colours", "pink")]
    [InlineData("--text-scale", "120")]
    [InlineData("--text-scale", "big")]
    [InlineData("--difficulty", "CALMER")]
    [InlineData("scene", null)]
    public void Bad_arguments_are_refused_with_the_reason(string first, string? second)
    {
        // A null second passes the first argument alone: --prefs then lacks its value, while
        // --bogus and the undashed scene must be refused on their own.
        string[] args = second == null ? [first] : [first, second];
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        // The message must contain the argument without its leading dashes, so --frames with ten
        // needs an error that mentions frames.
        Assert.Contains(first.TrimStart('-'), error);
    }
}

/*
 * Follows the comfort settings from their stored JSON text into the settings model, back to the
 * text, and on to the engine. Start puts a text into the preferences and then starts the models
 * over the same ConfigWorld, so a test can read both the warnings raised by loading and the text
 * written by a change. The engine test binds GameAudio and ComfortLook to the model and watches
 * the world's values follow it.
 */
using Engine;

namespace Game.Tests.Comfort;

/// <summary>The comfort settings as stored: older texts, unknown values, and what a change writes.</summary>
public sealed class ComfortSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so stored texts and warnings do
    /// not carry over between them.
    /// </summary>
    private readonly ConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    private GameSettingsModel Start(string? stored = null)
    {
        // The text has to be stored before the models start. Null stores nothing, which is a first
        // start.
        if (stored != null) _world.Prefs.SetString("GameSettingsModel", stored);
        return _world.StartModels(new RemoteConfigsService()).GameSettingsModel;
    }

    [Fact]
    public void A_text_of_an_older_build_reads_as_todays_defaults_and_a_change_stores_only_what_differs()
    {
        var settings = Start("""{"SoundEnabled":false,"MusicEnabled":true,"VibroEnabled":false}""");
        Assert.Equal((GameDifficulty.Normal, ColourPalette.Standard, 100, TextFont.Default, 100, 100),
            (settings.DifficultyLevel, settings.Palette, settings.TextScale, settings.TextFont, settings.MusicVolume, settings.EffectsVolume));
        // The VIBRATION key is what MOTION reads.
        Assert.False(settings.MotionEnabled);
        // A missing key is normal and raises no warning, unlike a key with an unknown value.
        Assert.Empty(_world.Warnings);

        settings.ChangeDifficulty(GameDifficulty.Calm);
        settings.ChangeColours(ColourPalette.Safe);
        settings.ChangeTextScale(150);
        settings.ChangeFont(TextFont.Dyslexic);
        settings.ChangeMusicVolume(40);
        // 130 lies above the top of 100, which is also the default, so the text expected below has
        // no EffectsVolume.
        settings.ChangeEffectsVolume(130);
        Assert.Equal("""{"SoundEnabled":false,"MusicEnabled":true,"VibroEnabled":false,"Difficulty":"CALM","Colours":"SAFE","TextScale":150,"Font":"DYSLEXIC","MusicVolume":40}""",
            _world.Prefs.GetString("GameSettingsModel"));
        // A text scale outside the offered steps is refused with an exception, where a volume out
        // of range is accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.ChangeTextScale(120));
    }

    [Theory]
    [InlineData("Difficulty", "\"NIGHTMARE\"")]
    [InlineData("Colours", "\"PINK\"")]
    [InlineData("Font", "null")]
    [InlineData("TextScale", "300")]
    [InlineData("MusicVolume", "-5")]
    [InlineData("EffectsVolume", "101")]
    public void An_unknown_stored_value_reads_as_the_default_with_a_warning_and_the_other_settings_stay(string key, string value)
    {
        // For Difficulty and MusicVolume the key stands twice in this text and the later value
        // counts. The bad value therefore has to fall back to the default, not to the HARD or 30
        // before it.
        var settings = Start("{\"SoundEnabled\":false,\"MusicEnabled\":true,\"VibroEnabled\":true,\"Difficulty\":\"HARD\",\"MusicVolume\":30,\"" + key + "\":" + value + "}");
        Assert.False(settings.SoundEnabled);
        var warning = Assert.Single(_world.Warnings);
        Assert.Contains(key, warning);
        Assert.Equal(key == "Difficulty" ? GameDifficulty.Normal : GameDifficulty.Hard, settings.DifficultyLevel);
        Assert.Equal(key == "MusicVolume" ? 100 : 30, settings.MusicVolume);
        Assert.Equal((ColourPalette.Standard, TextFont.Default, 100, 100), (settings.Palette, settings.TextFont, settings.TextScale, settings.EffectsVolume));
    }

    [Fact]
    public void The_volumes_and_the_calm_motion_and_text_size_reach_the_engine_when_they_change()
    {
        var settings = Start();
        var world = _world.World;
        var holder = new SceneObject(world, "Services");
        holder.AddComponent<GameAudio>().Bind(settings);
        holder.AddComponent<ComfortLook>().Bind(settings);
        Assert.Equal((1f, 1f, 1f, false), (world.Audio.MusicVolume, world.Audio.EffectsVolume, world.TextScale, world.ReduceMotion));

        settings.ChangeMusicVolume(30);
        settings.ChangeEffectsVolume(0);
        settings.ChangeTextScale(125);
        settings.ChangeVibro(false);
        // No frame is stepped after the changes, so they must arrive at once. Percentages become
        // factors, 30 to 0.3 and 125 to 1.25, and VibroEnabled is inverted: off means ReduceMotion
        // is true.
        Assert.Equal((0.3f, 0f, 1.25f, true), (world.Audio.MusicVolume, world.Audio.EffectsVolume, world.TextScale, world.ReduceMotion));
    }

    [Fact]
    public void Start_options_become_the_settings_and_a_start_without_them_keeps_the_settings()
    {
        var settings = Start();
        new GameOptions { Colours = ColourPalette.Safe, TextScale = 150, Difficulty = GameDifficulty.Hard }.ApplyTo(settings);
        // Options left unset must not be applied as defaults, or this second call would undo the
        // first.
        new GameOptions().ApplyTo(settings);
        Assert.Equal((ColourPalette.Safe, 150, GameDifficulty.Hard), (settings.Palette, settings.TextScale, settings.DifficultyLevel));
        Assert.Contains("\"Colours\":\"SAFE\"", _world.Prefs.GetString("GameSettingsModel"));
    }
}

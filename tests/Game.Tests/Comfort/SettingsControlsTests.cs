/*
 * Drives the settings window inside a running game and checks that each control moves the model,
 * the engine and the window's own text together. The constructor brings the game to its main
 * screen and shows the window, and the tests then find a control by its row. Adjust stands for the
 * arrows, Tap for a press from code, and a queued pointer tap for a click at a place. Hiding and
 * showing the window again checks what it reads back from the model.
 */
using System.Numerics;
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Comfort;

/// <summary>The settings window's sliders, choices and pages, as the pointer and the arrows move them.</summary>
public sealed class SettingsControlsTests : IDisposable
{
    private readonly BattleFixture _game = new(BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3)) }));
    private readonly SettingsUI _settings;

    public SettingsControlsTests()
    {
        _game.ToMainScreen();
        _settings = _game.World.FindFirst<SettingsUI>(includeInactive: true)!;
        _settings.Show(_game.Models);
        _game.Host.StepFrames(2);
    }

    public void Dispose() => _game.Dispose();

    private GameSettingsModel Model => _game.Models.GameSettingsModel;

    /// <summary>
    /// A control is known by the name of its parent row. Switch buttons are left out because a row
    /// may hold one beside its slider, and Single throws on two matches. Inactive objects are
    /// searched too, so controls on the hidden page are found.
    /// </summary>
    private Button Control(string row) =>
        _settings.Owner.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Owner.Transform.Parent!.Owner.Name == row && b.Owner.Name != "Switch");

    [Fact]
    public void A_volume_moves_by_tens_on_the_arrows_stops_at_its_ends_and_takes_the_place_clicked_on_its_track()
    {
        var music = Control("MUSIC");
        music.Adjust!(-1);
        music.Adjust!(-1);
        Assert.Equal((80, 0.8f), (Model.MusicVolume, _game.World.Audio.MusicVolume));
        // Twelve steps of ten from 80 would reach 200, so the volume has to stop at 100.
        for (var i = 0; i < 12; i++) music.Adjust!(+1);
        Assert.Equal(100, Model.MusicVolume);

        var rect = music.RectTransform.ScreenRect;
        // A place 0.26 along the track reads as 25, a value the arrows' steps of ten from 100
        // would not reach. The tap is only queued here and takes effect in the next Step.
        _game.World.Pointer.QueueTap(new Vector2(rect.X + rect.Width * 0.26f, rect.Center.Y));
        _game.Host.Step();
        Assert.Equal(25, Model.MusicVolume);
        Assert.Contains(_settings.Owner.GetComponentsInChildren<Label>(includeInactive: true), l => l.Text == "25 %");

        // Enter on the slider (a tap from code) has no place on the track and changes nothing.
        music.Tap();
        var effects = Control("SOUND");
        // Fifteen steps down from 100 would end at -50, so the volume has to stop at 0.
        for (var i = 0; i < 15; i++) effects.Adjust!(-1);
        Assert.Equal((25, 0, 0f), (Model.MusicVolume, Model.EffectsVolume, _game.World.Audio.EffectsVolume));
    }

    [Fact]
    public void A_choice_steps_through_its_values_both_ways_writes_each_at_once_and_shows_the_stored_one_when_reopened()
    {
        var difficulty = Control("DIFFICULTY");
        var caption = difficulty.Owner.GetComponentInChildren<Label>()!;
        Assert.Equal("NORMAL", caption.Text);
        difficulty.Tap();
        Assert.Equal((GameDifficulty.Hard, "HARD"), (Model.DifficultyLevel, caption.Text));
        // The values run Calm, Normal, Hard and wrap round: a step on from Hard gives Calm, and a
        // step back from Calm gives Hard.
        difficulty.Tap();
        Assert.Equal(GameDifficulty.Calm, Model.DifficultyLevel);
        difficulty.Adjust!(-1);
        Assert.Equal(GameDifficulty.Hard, Model.DifficultyLevel);

        _settings.ShowPage(SettingsScreens.LookPage);
        Control("TEXT SIZE").Adjust!(+1);
        Assert.Equal((125, 1.25f), (Model.TextScale, _game.World.TextScale));

        // The window was left on the LOOK page. Reopening has to return it to the first page, and
        // the caption found earlier must still be the one in use.
        _settings.Hide();
        _settings.Show(_game.Models);
        _game.StepSeconds(0.5f);
        Assert.Equal("HARD", caption.Text);
        Assert.True(difficulty.IsTappableInHierarchy, "the window opens on its first page");
        Assert.False(Control("TEXT SIZE").IsTappableInHierarchy);
    }

    [Fact]
    public void The_settings_say_when_the_dyslexia_friendly_face_is_chosen_but_missing_and_say_nothing_once_it_is_there()
    {
        var note = _settings.Owner.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l.Owner.Name == "Note");
        _settings.ShowPage(SettingsScreens.LookPage);
        Assert.Equal("", note.Text);
        Control("FONT").Tap();
        // The chosen face is handed to the world even while it is missing; the note is what tells
        // the player.
        Assert.Equal((TextFont.Dyslexic, ComfortLook.FaceMissing, ComfortLook.DyslexicFace), (Model.TextFont, note.Text, _game.World.TextFace));

        // From here the world reports the face as present. The window is then reopened so that its
        // note is worked out again.
        _game.World.HasFace = face => face == ComfortLook.DyslexicFace;
        _settings.Hide();
        _settings.Show(_game.Models);
        _settings.ShowPage(SettingsScreens.LookPage);
        _game.StepSeconds(0.5f);
        Assert.Equal("", note.Text);
        Control("FONT").Tap();
        Assert.Equal((TextFont.Default, ""), (Model.TextFont, _game.World.TextFace));
    }
}

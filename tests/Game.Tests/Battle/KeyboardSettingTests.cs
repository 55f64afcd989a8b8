/*
 * Plays real battles through BattleFixture to check that the on-screen keyboard setting decides
 * only whether the keys are drawn, while physical typing goes on working. The first test changes
 * the setting through GameSettingsModel and looks at the keyboard panel and the plate area. The
 * second starts from stored settings texts and reads back what each change writes to the same
 * preference key.
 */
using Engine;

namespace Game.Tests.Battle;

public sealed class KeyboardSettingTests
{
    [Fact]
    public void With_the_on_screen_keyboard_switched_off_typing_still_plays_and_the_plates_get_its_room()
    {
        using var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (2, 0, 3)) }));
        game.ToMainScreen();
        game.Models.GameSettingsModel.ChangeOnScreenKeyboard(false);
        game.Play();
        game.Host.Step();
        var keyboard = game.Logic.KeyboardScreen.Keyboard;
        Assert.False(keyboard.Panel.ActiveInHierarchy);
        // With the panel off, nothing is reserved below the name plates, so their area starts at
        // the screen's own edge, 0.
        Assert.Equal(0, game.World.FindFirst<NamePlateLayout>()!.Area.Y);

        var first = game.KillNext();
        Assert.False(first.IsAlive);
        // Backspace still lets go of an aim.
        var next = game.VisibleEnemy() ?? (game.Host.StepUntil(() => game.VisibleEnemy() != null, 600) ? game.VisibleEnemy() : null);
        game.Type(next!.Name[..1]);
        game.World.Keys.QueuePress(Key.Backspace);
        game.Host.Step();
        Assert.Null(game.Level.CurrentEnemy);

        // Switched on again from the settings, the keys come back at once.
        game.Models.GameSettingsModel.ChangeOnScreenKeyboard(true);
        // Checked without a step in between, so the panel has to react to the model's change
        // itself and not to a later frame.
        Assert.True(keyboard.Panel.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("{\"SoundEnabled\":false,\"MusicEnabled\":true,\"VibroEnabled\":true}", true)]
    [InlineData("{\"SoundEnabled\":true,\"MusicEnabled\":true,\"VibroEnabled\":true,\"OnScreenKeyboard\":false}", false)]
    public void The_setting_reads_from_older_texts_as_shown_and_is_stored_only_when_off(string stored, bool expected)
    {
        using var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3)) }),
            beforeOpening: w => w.Prefs.SetString("GameSettingsModel", stored));
        var settings = game.Models.GameSettingsModel;
        Assert.Equal(expected, settings.OnScreenKeyboard);
        settings.ChangeOnScreenKeyboard(true);
        // On is stored by leaving the field out, which is why a text without the field must read
        // as on.
        Assert.DoesNotContain("OnScreenKeyboard", game.World.Prefs.GetString("GameSettingsModel", ""));
        settings.ChangeOnScreenKeyboard(false);
        Assert.Contains("\"OnScreenKeyboard\":false", game.World.Prefs.GetString("GameSettingsModel", ""));
    }
}

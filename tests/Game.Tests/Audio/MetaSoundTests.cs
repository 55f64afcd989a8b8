/*
 * Drives the shop roulette and the chest window through their buttons and counts the sound cues
 * that each one issues.
 */
using Engine;
using Game.Tests.Meta;

namespace Game.Tests.Audio;

public sealed class MetaSoundTests
{
    [Fact]
    public void The_shop_roulette_ticks_at_every_step_and_a_chest_opens_with_its_sound()
    {
        using var game = new MetaFixture();
        var cues = new List<string?>();
        game.World.Audio.CueIssued += c => cues.Add(c.Name);
        game.SetCoins(150);
        var shop = ShopScreens.Build(game.Canvas);
        shop.Show(game.Models, game.Configs);
        game.Step();
        Assert.True(shop.buyRandomSkinButton.Tap());
        // The ticks come over many frames, so they are counted only once the roulette is no longer
        // pending.
        Assert.True(game.Host.StepUntil(() => shop.Roulette!.Status != Norrow.Wendry.TesselTasks.TesselTaskStatus.Pending, 300));
        // Three skins not owned: the roulette lights twice as many steps.
        Assert.Equal(6, cues.Count(n => n == GameSounds.RouletteTick));

        // Clears the roulette's cues so they cannot count towards the chest.
        cues.Clear();
        game.Models.ChestsModel.AddKey(1);
        var chests = ChestScreens.BuildWindow(game.Canvas);
        chests.Show(game.Models, game.Configs, () => { });
        game.Step(30);
        Assert.True(chests.allChestUI[0].button.Tap());
        // Apart from button taps, the chest sound must be the only cue.
        Assert.Equal(GameSounds.ChestOpen, Assert.Single(cues, n => n != GameSounds.ButtonTap));
    }
}

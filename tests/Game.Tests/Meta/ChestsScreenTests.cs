/*
 * Checks the chests window and the key bar against real models in a headless world, driving them
 * by taps, queued key presses and stepped frames. Tests that need a filled window start from Open,
 * which stocks the keys, builds and shows the window and steps one frame; they then compare what
 * the tiles show with the coins, keys and stored JSON. Configuration and keys have to be in place
 * before Show. The key bar test goes the other way round: it shows the bar first and changes the
 * keys afterwards, because the change is what starts the animation.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Meta;

// Fixtures are made inside the test methods, on the world's posting queue (see SkinsShopTests).
public sealed class ChestsScreenTests
{
    /// <summary>
    /// Returns the fixture undisposed, so the caller has to hold it in a using variable. Without a
    /// callback from the test, the extra keys button simply adds three keys. The default skin list
    /// holds one skin, which the fixture excludes from random draws, so the chests pay coins.
    /// </summary>
    private static (MetaFixture Game, OpenChestsUI Window) Open(int keys, int adsPerWindow = 2, Action? onAd = null, string[]? skins = null)
    {
        var game = new MetaFixture(skins: skins ?? ["default"]);
        game.Configs.ChestsConfig!.CountShowAdPerOneChestsWindow = adsPerWindow;
        game.Models.ChestsModel.AddKey(keys);
        var window = ChestScreens.BuildWindow(game.Canvas);
        window.Show(game.Models, game.Configs, onAd ?? (() => game.Models.ChestsModel.AddKey(3)));
        game.Step();
        return (game, window);
    }

    /// <summary>
    /// One flag per tile in the order of allChestUI, so whole rows can be compared by index.
    /// </summary>
    private static bool[] Tappable(OpenChestsUI window) => window.allChestUI.Select(c => c.button.IsTappableInHierarchy).ToArray();

    [Fact]
    public void Three_keys_open_the_first_three_chests_paying_what_they_show_then_the_next_button_leaves()
    {
        var (game, window) = Open(3);
        using var _ = game;
        var key = game.World.Resources.LoadSprite(BuiltInSprites.Key);
        Assert.All(window.keysImages, image => Assert.Same(key, image.Sprite));
        Assert.Equal([true, true, true, false, false, false, false, false, false], Tappable(window));
        // Tap returns false when the button does not take the press; the way out stays shut while
        // keys and closed chests remain.
        Assert.False(window.nextButton.Tap());

        // Opening one chest moves the keys' reach to the first chests still closed.
        var expected = new[]
        {
            new[] { true, true, false, false, false, false, false, false, false },
            new[] { false, true, false, false, false, false, false, false, false },
            new[] { false, false, false, false, false, false, false, false, false },
        };
        var paid = 0;
        var step = 0;
        // Tile 2 goes first, leaving two keys that reach tiles 0 and 1; after tile 0 the last key
        // reaches tile 1; after tile 1 nothing can be tapped.
        foreach (var i in new[] { 2, 0, 1 })
        {
            var before = game.Models.CoinsModel.CoinsCount;
            Assert.True(window.allChestUI[i].button.Tap());
            var coins = int.Parse(window.allChestUI[i].text.Text);
            // The fixture sets MinCoins 10 and MaxCoins 20; the upper bound is exclusive, so 19 is
            // the highest pay.
            Assert.InRange(coins, 10, 19);
            Assert.Equal(coins, game.Models.CoinsModel.CoinsCount - before);
            Assert.Same(window.allChestUI[i].coinsSprite, window.allChestUI[i].icon.Sprite);
            Assert.Equal(expected[step++], Tappable(window));
            paid += coins;
        }
        Assert.Equal(paid, game.Models.CoinsModel.CoinsCount);
        Assert.Equal(0, game.Models.ChestsModel.KeysCount);
        Assert.Equal(3, game.Models.ChestsModel.OpenedChestsCount);
        // The test never asks for a save, so paying a chest has to store the balance by itself.
        Assert.Equal($"{{\"CoinsCount\":{paid}}}", game.World.Prefs.GetString("CoinsModel"));
        Assert.All(Tappable(window), Assert.False);
        Assert.Same(game.World.Resources.LoadSprite(BuiltInSprites.KeyEmpty), window.keysImages[0].Sprite);

        Assert.True(window.nextButton.Tap());
        Assert.False(window.IsShown);
        game.Step();
        Assert.Empty(window.chestsParent.Children);
    }

    /// <summary>
    /// Twelve keys against nine chests: nine are spent, one per tile, and 12 - 9 = 3 must survive
    /// both in the model and in the prefs.
    /// </summary>
    [Fact]
    public void With_more_keys_than_chests_every_chest_opens_and_the_next_button_turns_on_keeping_the_spare_keys()
    {
        var (game, window) = Open(12);
        using var _ = game;
        Assert.All(Tappable(window), Assert.True);
        Assert.Equal("x12", window.keysCountText!.Text);
        for (var i = 0; i < ChestsModel.MaxChestsCount; i++)
        {
            // Asserted ahead of each tap, the last included, so the button may turn on only after
            // the ninth chest is open.
            Assert.False(window.nextButton.Tappable);
            Assert.True(window.allChestUI[i].button.Tap());
        }
        Assert.True(window.nextButton.Tap());
        Assert.Equal(3, game.Models.ChestsModel.KeysCount);
        Assert.Contains("\"KeysCount\":3", game.World.Prefs.GetString("ChestsModel"));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_extra_keys_button_works_as_often_as_the_window_allows_and_zero_means_never(int perWindow, int presses)
    {
        var calls = 0;
        // The callback captures this variable, which gets its value only when Open returns. That
        // works because the callback runs on a tap, not while the window is being built.
        MetaFixture game = null!;
        (game, var window) = Open(3, perWindow, () =>
        {
            calls++;
            game.Models.ChestsModel.AddKey(3);
        });
        using var _ = game;
        Assert.Equal(perWindow > 0, window.getMoreKeysButton.Owner.ActiveSelf);
        // Four taps exceed the largest allowance of two, so the surplus ones must be ignored. With
        // two allowed, 3 + 2 * 3 = 9 keys reach all nine tiles; with one, six tiles; with none,
        // the first three.
        for (var i = 0; i < 4; i++) window.getMoreKeysButton.Tap();

        Assert.Equal(presses, calls);
        Assert.Equal(3 + 3 * presses, game.Models.ChestsModel.KeysCount);
        Assert.False(window.getMoreKeysButton.IsTappableInHierarchy);
        Assert.Equal(Math.Min(9, 3 + 3 * presses), Tappable(window).Count(t => t));
    }

    [Fact]
    public void A_skin_chest_shows_its_text_and_gives_the_skin()
    {
        // The fixture excludes "default" from random draws, which leaves "ranger" as the one skin
        // a chest can give; a second skin tile would fail Assert.Single.
        var (game, window) = Open(9, skins: ["default", "ranger"]);
        using var _ = game;
        foreach (var chest in window.allChestUI) chest.button.Tap();
        var skinTile = Assert.Single(window.allChestUI, c => c.text.Text == ChestInChestsUI.SkinText);
        Assert.Same(skinTile.skinSprite, skinTile.icon.Sprite);
        Assert.Contains("ranger", game.Models.SkinsModel.OwnedSkinIds!);
    }

    /// <summary>
    /// The record is removed before Show, which must then return without building tiles, spending
    /// keys or logging an error.
    /// </summary>
    [Fact]
    public void Without_the_chests_record_the_window_does_not_open_and_the_keys_stay()
    {
        using var game = new MetaFixture();
        game.Configs.ChestsConfig = null;
        game.Models.ChestsModel.AddKey(3);
        var window = ChestScreens.BuildWindow(game.Canvas);
        window.Show(game.Models, game.Configs, () => { });
        game.Step();
        Assert.False(window.IsShown);
        Assert.Empty(window.allChestUI);
        Assert.Equal(3, game.Models.ChestsModel.KeysCount);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// A second Show must not deal a new set of chests: the opened tile keeps its text, 9 - 1 = 8
    /// chests stay closed, and no button gets a second listener that would make one tap act twice.
    /// </summary>
    [Fact]
    public void Showing_the_open_window_again_keeps_its_chests_and_listeners()
    {
        var (game, window) = Open(3);
        using var _ = game;
        window.allChestUI[0].button.Tap();
        var text = window.allChestUI[0].text.Text;
        window.Show(game.Models, game.Configs, () => { });
        game.Step();
        Assert.Equal(9, window.allChestUI.Count);
        // Tiles already marked for destruction can still hang under the parent, so they are left
        // out of the count.
        Assert.Equal(9, window.chestsParent.Children.Count(c => !c.Owner.IsDestroying));
        Assert.Equal(text, window.allChestUI[0].text.Text);
        Assert.Equal(1, window.nextButton.ListenerCount);
        Assert.Equal(1, window.getMoreKeysButton.ListenerCount);
        Assert.Equal(8, window.ChestsLeftInWindow);
    }

    /// <summary>
    /// With one key held, Esc is refused; the first Enter spends the key on tile 0, and the second
    /// Enter finds no key left and takes the way out.
    /// </summary>
    [Fact]
    public void Enter_opens_the_next_chest_and_then_leaves_and_Esc_leaves_only_once_the_keys_are_spent()
    {
        var (game, window) = Open(1);
        using var _ = game;
        game.World.Keys.QueuePress(Key.Escape);
        game.Step();
        Assert.True(window.IsShown);
        game.World.Keys.QueuePress(Key.Enter);
        game.Step();
        Assert.True(window.allChestUI[0].isOpened);
        Assert.Equal(0, game.Models.ChestsModel.KeysCount);
        game.World.Keys.QueuePress(Key.Enter);
        game.Step();
        Assert.False(window.IsShown);
    }

    /// <summary>
    /// The arrays name slot indexes. Going from 1 to 3 keys fills slots 1 and 2; from 3 to 2
    /// empties slot 2; from 2 to 5 fills slot 2 alone, as the bar has three slots and the keys
    /// beyond them have nowhere to fly.
    /// </summary>
    [Theory]
    [InlineData(1, 3, new[] { 1, 2 }, new int[0])]
    [InlineData(3, 2, new int[0], new[] { 2 })]
    [InlineData(2, 5, new[] { 2 }, new int[0])]
    public void The_key_bar_flies_in_gained_keys_and_empties_spent_ones(int from, int to, int[] flying, int[] emptied)
    {
        using var game = new MetaFixture();
        game.Models.ChestsModel.AddKey(from);
        var bar = ChestScreens.BuildKeyBar(game.Canvas);
        bar.Show(game.Models);
        game.Step();

        if (to > from) game.Models.ChestsModel.AddKey(to - from);
        else for (var i = from; i > to; i--) game.Models.ChestsModel.SpentKey();

        // No frame is stepped between the change and these checks, so a gained key must already be
        // switched on and still stand at its starting point.
        for (var slot = 0; slot < bar.Keys.Count; slot++)
        {
            var key = bar.Keys[slot];
            var shown = key._enebledKey.Owner.ActiveSelf;
            Assert.Equal(slot < Math.Min(to, bar.Keys.Count), shown);
            var away = key._enebledKey.RectTransform.AnchoredPosition != Vector2.Zero;
            Assert.Equal(flying.Contains(slot), away);
            if (flying.Contains(slot)) Assert.Equal(key._giveKeyStartPoint.AnchoredPosition, key._enebledKey.RectTransform.AnchoredPosition);
            if (emptied.Contains(slot)) Assert.False(shown);
        }

        // The small margin carries the clock past the landing but not past the sparkle's life: one
        // sparkle per flown key is present now, and none after EffectSeconds more.
        game.StepSeconds(ThreeKeysTopUI.FlySeconds + 0.05f);
        Assert.All(bar.Keys, k => Assert.Equal(Vector2.Zero, k._enebledKey.RectTransform.AnchoredPosition));
        Assert.Equal(flying.Length, bar.Keys.Sum(k => k._enablingParticlesPosition.Children.Count(c => c.Owner.Name == "KeySparkle")));
        game.StepSeconds(ThreeKeysTopUI.EffectSeconds + 0.1f);
        Assert.Equal(0, bar.Keys.Sum(k => k._enablingParticlesPosition.Children.Count(c => c.Owner.Name == "KeySparkle")));
    }
}

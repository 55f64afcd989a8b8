/*
 * Runs the skins shop against real models, configs and prefs, covering prices, tile states, the
 * random purchase and the keyboard. Open has to come first in a test, because it fills the two
 * shared fields: it takes or makes a fixture, sets the coins, builds and shows the shop, and steps
 * a frame. Tests then change a model and call UpdateUI, or tap a button and step frames. The
 * purchase runs as a task across frames, so tests step the host until that task leaves Pending
 * before they read the final coins, skins and saved texts.
 */
using Engine;

namespace Game.Tests.Meta;

// Each test makes its fixture inside the method: xunit installs its own context around the method, and
// the shop's waits must poll on the world's posting queue.
public sealed class SkinsShopTests : IDisposable
{
    private MetaFixture _game = null!;
    private SkinsShopUI _shop = null!;

    /// <summary>
    /// The fixture is null if a test fails before Open has assigned it, and the null check keeps
    /// that first failure from being hidden by another.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Zero coins means the fixture's own balance is left alone. Coins are set before Show so that
    /// the first refresh already sees them.
    /// </summary>
    private void Open(MetaFixture? game = null, int coins = 0)
    {
        _game = game ?? new MetaFixture();
        if (coins != 0) _game.SetCoins(coins);
        _shop = ShopScreens.Build(_game.Canvas);
        _shop.Show(_game.Models, _game.Configs);
        _game.Step();
    }

    /// <summary>
    /// Throws when the id has no tile or more than one, so each lookup also checks that tiles are
    /// unique.
    /// </summary>
    private SkinsShopElementUI Tile(string id) => _shop.Tiles.Single(t => t.SkinId == id);

    private Sprite? Sprite(string name) => _game.World.Resources.LoadSprite(name);

    /// <summary>
    /// The number of random purchases made so far is the index into the prices: 2 picks the third
    /// entry, 1500, written without a thousands separator. Index 3 is past the end, and so is 0 in
    /// an empty list, and both read as max.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 200, 1500 }, 2, "1500")]
    [InlineData(new[] { 100, 200, 1500 }, 3, "max")]
    [InlineData(new int[0], 0, "max")]
    public void The_price_is_the_next_entry_of_the_progression_without_grouping_and_max_once_it_is_spent(int[] prices, int bought, string text)
    {
        Open(new MetaFixture(prices: prices));
        // Enough for any price in the rows, so whether the button is tappable depends only on a
        // next price existing.
        _game.SetCoins(100_000);
        _game.Models.SkinsModel.RandomOpenCount = bought;
        _shop.UpdateUI();

        Assert.Equal(text, _shop.price.Text);
        Assert.Equal(text != "max", _shop.buyRandomSkinButton.Tappable);
    }

    [Fact]
    public void The_buy_button_turns_tappable_at_the_next_refresh_once_the_coins_suffice()
    {
        Open(coins: 80);
        Assert.Equal("100", _shop.price.Text);
        Assert.False(_shop.buyRandomSkinButton.Tap());

        // 80 + 20 gives exactly the price of 100, so a balance equal to the price must be enough.
        // The model change is followed by an explicit refresh, which updates the button.
        _game.Models.CoinsModel.AddCoins(20);
        _shop.UpdateUI();
        Assert.True(_shop.buyRandomSkinButton.Tappable);
        Assert.True(_shop.buyRandomSkinButton.Tap());
        Assert.True(_shop.IsRouletting);
    }

    [Fact]
    public void Tiles_show_locked_closed_and_open_states_and_only_open_tiles_wear_their_skin_when_tapped()
    {
        // The skins cover the distinct cases: golden is unowned and excluded from the random draw,
        // so it shows the lock; scout is unowned but can be drawn, so it shows the question mark;
        // ranger and nosprite are opened below; default is worn from the start.
        Open(new MetaFixture(skins: ["default", "ranger", "scout", "golden", "nosprite"], excluded: ["default", "golden"]));
        _game.Configs.SkinCollection!.GetByID("nosprite")!.IconName = "no_such_sprite";
        _game.Models.SkinsModel.OpenNewSkin("ranger");
        _game.Models.SkinsModel.OpenNewSkin("nosprite");
        _shop.UpdateUI();
        _game.Step(3);

        Assert.Same(Sprite(BuiltInSprites.Lock), Tile("golden").icon.Sprite);
        Assert.Same(Sprite(BuiltInSprites.Question), Tile("scout").icon.Sprite);
        Assert.Same(Sprite("skin_ranger"), Tile("ranger").icon.Sprite);
        // An icon name without a sprite keeps the default icon.
        Assert.Same(Tile("nosprite").defaultIcon, Tile("nosprite").icon.Sprite);
        Assert.Equal(Tile("default").SelectionColor, Tile("default").outlineImage.Color);
        Assert.Equal(Color.White, Tile("ranger").outlineImage.Color);

        Assert.False(Tile("golden").button.Tap());
        Assert.False(Tile("scout").button.Tap());
        Assert.Equal("default", _game.Models.SkinsModel.ActiveSkinId);

        // No refresh or frame comes between this tap and the checks, so the tap itself has to wear
        // the skin, save it and recolour both the new and the previous tile.
        Assert.True(Tile("ranger").button.Tap());
        Assert.Equal("ranger", _game.Models.SkinsModel.ActiveSkinId);
        Assert.Contains("\"ActiveSkinId\":\"ranger\"", _game.World.Prefs.GetString("SkinsModel"));
        Assert.Equal(Tile("ranger").SelectionColor, Tile("ranger").outlineImage.Color);
        Assert.Equal(Color.White, Tile("default").outlineImage.Color);
        // A refresh does not flash the default icon over a loaded one.
        Assert.Same(Sprite("skin_ranger"), Tile("ranger").icon.Sprite);
    }

    [Fact]
    public void The_roulette_lights_six_times_over_twelve_entries_then_buys_wears_and_saves_the_skin()
    {
        // 150 coins pay the first price of 100 and leave 50, which is short of the second price of
        // 200. That is why the button is off again at the end.
        Open(coins: 150);
        var unowned = new[] { "ranger", "scout", "medic" };
        var lit = unowned.ToDictionary(id => id, _ => 0);
        // Counts highlights that have finished playing; other clips on the same animation add
        // nothing.
        foreach (var id in unowned) Tile(id).highlightAnim.ClipFinished += clip => lit[id] += clip == SkinsShopElementUI.HighlightClip ? 1 : 0;
        // Highlights asked of a tile so far: played through, playing, or queued behind those.
        int RequestsOf(string id) => lit[id] + Tile(id).highlightAnim.QueuedCount
            + (Tile(id).highlightAnim.CurrentClip == SkinsShopElementUI.HighlightClip ? 1 : 0);
        // A tile picked twice whose first highlight is over and whose second is playing counts as
        // 1 + 0 + 1 = 2. Counting requests rather than finished clips makes the total independent
        // of clip length.
        int Requests() => unowned.Sum(RequestsOf);

        Assert.True(_shop.buyRandomSkinButton.Tap());
        Assert.True(_shop.UiBlocker.ActiveSelf);
        // No frame has been stepped since the tap, so the first highlight is asked for at once and
        // only five waits separate it from the sixth.
        Assert.Equal(1, Requests());
        // Shared by both loops as a cap of 200 frames, so a stuck roulette ends in a failed
        // assertion instead of hanging the run.
        var frames = 0;
        while (Requests() < 6 && frames++ < 200) _game.Step();
        // 5 waits of 0.16 s lie between the first and the sixth highlight.
        Assert.InRange(frames * MetaFixture.Frame, 5 * SkinsShopUI.RouletteStepSeconds, 5 * SkinsShopUI.RouletteStepSeconds + 0.15f);
        // The skin is drawn only after the roulette: nothing bought yet.
        Assert.Equal(150, _game.Models.CoinsModel.CoinsCount);
        Assert.Equal(0, _game.Models.SkinsModel.RandomOpenCount);
        // Twelve entries shared by three unowned skins hold each of them four times, so even the
        // unluckiest six picks light one tile at most four times.
        Assert.All(unowned, id => Assert.InRange(RequestsOf(id), 0, 4));
        Assert.Equal(0, Tile("default").highlightAnim.QueuedCount);

        // No seventh highlight comes before the purchase.
        var most = 6;
        // The drop in coins marks the purchase, so the highest count seen up to that frame covers
        // the whole time before it.
        while (_game.Models.CoinsModel.CoinsCount == 150 && frames++ < 200)
        {
            _game.Step();
            most = Math.Max(most, Requests());
        }
        Assert.Equal(6, most);
        Assert.True(_game.Host.StepUntil(() => _shop.Roulette!.Status != Norrow.Wendry.TesselTasks.TesselTaskStatus.Pending, 120));
        // The draw is random, so the winner is read from the active skin and the remaining checks
        // follow that id.
        var bought = _game.Models.SkinsModel.ActiveSkinId!;
        Assert.Contains(bought, unowned);
        Assert.Equal(50, _game.Models.CoinsModel.CoinsCount);
        Assert.Equal(1, _game.Models.SkinsModel.RandomOpenCount);
        Assert.Contains(bought, _game.World.Prefs.GetString("SkinsModel"));
        Assert.Equal("{\"CoinsCount\":50}", _game.World.Prefs.GetString("CoinsModel"));
        Assert.False(_shop.UiBlocker.ActiveSelf);
        Assert.True(Tile(bought).particles!.IsAlive);
        Assert.Equal("200", _shop.price.Text);
        Assert.False(_shop.buyRandomSkinButton.Tappable);
        _game.Step(2);
        Assert.Same(Sprite("skin_" + bought), Tile(bought).icon.Sprite);
        Assert.Equal(Tile(bought).SelectionColor, Tile(bought).outlineImage.Color);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_shop_destroyed_mid_roulette_still_completes_and_saves_the_purchase_without_touching_its_tiles()
    {
        Open(coins: 100);
        // Copied so that the tiles can still be inspected after the shop is destroyed.
        var tiles = _shop.Tiles.ToArray();
        Assert.True(_shop.buyRandomSkinButton.Tap());
        // Well short of the 0.8 s the highlights need, so the shop goes while the roulette is
        // still running.
        _game.StepSeconds(0.3f);
        _shop.Owner.Destroy();
        _game.Step();
        Assert.All(tiles, t => Assert.True(t.IsDestroyed));
        // A snapshot of each tile's queue and current clip. It is compared again after the
        // purchase, and any highlight asked of a destroyed tile would change it.
        var queued = tiles.Select(t => (t.highlightAnim.QueuedCount, t.highlightAnim.CurrentClip)).ToArray();

        Assert.True(_game.Host.StepUntil(() => _shop.Roulette!.Status != Norrow.Wendry.TesselTasks.TesselTaskStatus.Pending, 120));
        // Leaving Pending could also mean a failure, so the task must have ended as Resolved.
        Assert.Equal(Norrow.Wendry.TesselTasks.TesselTaskStatus.Resolved, _shop.Roulette!.Status);
        Assert.Equal(0, _game.Models.CoinsModel.CoinsCount);
        // The starting skin plus the bought one. New skins are appended, so index 1 below is the
        // purchase.
        Assert.Equal(2, _game.Models.SkinsModel.OwnedSkinIds!.Count);
        Assert.Equal("{\"CoinsCount\":0}", _game.World.Prefs.GetString("CoinsModel"));
        Assert.Contains(_game.Models.SkinsModel.OwnedSkinIds[1], _game.World.Prefs.GetString("SkinsModel"));
        // The gone tiles were neither lit nor sparkled after the shop went.
        Assert.Equal(queued, tiles.Select(t => (t.highlightAnim.QueuedCount, t.highlightAnim.CurrentClip)).ToArray());
        Assert.All(tiles, t => Assert.False(t.particles!.IsAlive));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Showing_the_open_shop_again_refreshes_it_without_duplicating_tiles_or_listeners()
    {
        Open();
        _shop.Show(_game.Models, _game.Configs);
        _game.Step();
        Assert.Equal(4, _shop.Tiles.Count);
        // A tile that is being destroyed may still be listed as a child until the frame ends, so
        // those are left out of the count.
        Assert.Equal(4, _shop.itemsParent.Children.Count(c => !c.Owner.IsDestroying));
        Assert.Equal(1, _shop.buyRandomSkinButton.ListenerCount);
        Assert.Equal(1, _shop.closeButton.ListenerCount);
        Assert.Equal(1, _shop.Tiles[0].button.ListenerCount);

        Assert.True(_shop.closeButton.Tap());
        Assert.False(_shop.IsShown);
        _game.Step();
        Assert.Empty(_shop.itemsParent.Children);
        _shop.Show(_game.Models, _game.Configs);
        Assert.Equal(4, _shop.Tiles.Count);
        Assert.Equal(1, _shop.buyRandomSkinButton.ListenerCount);
    }

    [Fact]
    public void A_collection_without_skins_opens_an_empty_shop_at_max()
    {
        Open(new MetaFixture(skins: [], prices: []));
        Assert.Empty(_shop.Tiles);
        Assert.Equal("max", _shop.price.Text);
        // Goes one step further than an empty collection: with none at all, hiding and showing
        // must still work and read max.
        _game.Configs.SkinCollection = null;
        _shop.Hide();
        _shop.Show(_game.Models, _game.Configs);
        Assert.Equal("max", _shop.price.Text);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Enter_buys_and_Esc_closes_but_neither_acts_during_the_roulette()
    {
        Open(coins: 1000);
        _game.World.Keys.QueuePress(Key.Enter);
        _game.Step();
        Assert.True(_shop.IsRouletting);
        // Both keys are queued for the same frame while the roulette runs, and neither may have an
        // effect.
        _game.World.Keys.QueuePress(Key.Escape);
        _game.World.Keys.QueuePress(Key.Enter);
        _game.Step();
        Assert.True(_shop.IsShown);
        Assert.True(_game.Host.StepUntil(() => !_shop.IsRouletting, 120));
        // Extra frames after the roulette would let a held-back Enter buy again. 900 coins remain
        // after the first purchase and the next price is 200, so money would not stop it.
        _game.Step(3);
        Assert.Equal(1, _game.Models.SkinsModel.RandomOpenCount);

        _game.World.Keys.QueuePress(Key.Escape);
        _game.Step();
        Assert.False(_shop.IsShown);
    }
}

/*
 * These tests check two uses of the key map: the window's second page, which ranks letter
 * confusions and weak letter pairs, and the practice draw, which favours names holding a weak
 * pair. The first seeds a stored map into prefs before the game opens and reads the page as text.
 * The second builds its map in memory through the two trackers and counts draws from a seeded
 * random source.
 */
using Game.Tests.Battle;

namespace Game.Tests.History;

public sealed class MistakesPageTests
{
    private static string Config() => BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3)) });

    [Fact]
    public void The_second_page_of_your_keys_ranks_confusions_and_pairs_seen_often_enough_and_a_damaged_entry_is_dropped()
    {
        // The rows that must not show are "ab" at 2 of 50 (4%), "x", which is one letter and not a
        // pair, and "zz", which is null and must not stop the rest from loading.
        const string map = """
            {"Keys":{},"Mistakes":{"Confusions":{"r":{"e":14,"t":2},"o":{"i":5},"a":{"a":9,"7":4}},
            "Pairs":{"th":{"Expected":12,"Missed":5},"ck":{"Expected":4,"Missed":3},"ab":{"Expected":50,"Missed":2},"x":{"Expected":9,"Missed":9},"zz":null}}}
            """;
        using var game = new BattleFixture(Config(), beforeOpening: w => w.Prefs.SetString("KeyMapModel", map));
        game.ToMainScreen();
        Assert.True(game.Logic.KeyMapButton!.Tap());
        var view = game.Logic.KeyMapScreen!;
        Assert.False(view.MistakesPage!.ActiveSelf);
        game.Host.StepFrames(15);

        Assert.True(view.PageButton!.Tap());
        Assert.True(view.MistakesPage.ActiveSelf);
        // Twice for r->t is not a habit yet; a letter typed for itself or a non-letter is not a confusion.
        Assert.Equal("you type e for r: 14 times\nyou type i for o: 5 times", view.ConfusionsText!.Text);
        // The order follows the count missed, not the share: 5 of 12 (41.7%, shown as 42%) stands
        // above 3 of 4 (75%).
        Assert.Equal("th: 5 missed of 12 (42%)\nck: 3 missed of 4 (75%)", view.PairsText!.Text);

        Assert.True(view.PageButton.Tap());
        Assert.False(view.MistakesPage.ActiveSelf);
        game.Logic.KeyMapScreen!.Hide();
        Assert.True(game.Logic.KeyMapButton.Tap());
        // Hidden while on the first page and opened again, the window must start on the keys.
        Assert.False(view.MistakesPage.ActiveSelf);
    }

    [Fact]
    public void Practice_draws_names_holding_a_weak_pair_more_often_than_names_holding_only_its_letters()
    {
        using var game = new BattleFixture(Config());
        var map = game.Models.KeyMapModel;
        var level = new TypingTracker(KeyboardLayout.Characters);
        level.Start(0);
        // Every letter sure on its own, a little missed on average...
        foreach (var c in KeyboardLayout.Characters)
            for (var i = 0; i < 30; i++) level.Letter(c, c);
        for (var i = 0; i < 6; i++) level.Letter('w', 'q');
        map.Add(level.Keys);
        // ...but "k" after "c" missed half the time.
        var pairs = new ConfusionTracker(KeyboardLayout.Characters);
        // Even rounds type "l" where "k" was due, so the pair "ck" ends at 5 missed of 10.
        for (var i = 0; i < 10; i++) pairs.Letter(i % 2 == 0 ? 'l' : 'k', 'k', 'c');
        map.AddConfusions(pairs.TakeNotKept());

        // "kc" holds the same letters in the other order, so only "back" and "ckoo" count as hits.
        string[] names = ["back", "kc", "ckoo", "lamp", "dusk"];
        Assert.Equal(new[] { "ck" }, PracticeDraw.PairFactors(map).Keys);
        game.World.Random.Reseed(3);
        var ck = Enumerable.Range(0, 2000).Count(_ => names[PracticeDraw.PickIndex(names, game.World.Random, map)].Contains("ck"));
        // Uniform gives 2 in 5; the pair at several times the average rate weighs far more.
        Assert.InRange(ck / 2000.0, 0.7, 1.0);
    }
}

/*
 * Checks the draw that, in practice mode, favours enemy names containing the letters a player
 * misses most. PracticeDraw takes the weak letters from the key map, turns each into a factor, and
 * weighs names by the product of their letters' factors. The tests cover the arithmetic, the
 * effect on the built-in name lists and in real battles, and the rule that the draw stays plainly
 * uniform without practice. Reseeding the random source before each run is what makes two runs
 * comparable.
 */
using Engine;
using Game.Tests.Battle;

namespace Game.Tests.Typing;

public sealed class PracticeDrawTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with its own preferences and
    /// key map.
    /// </summary>
    private readonly ConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static readonly string[] Names = { "ant", "bee", "cat", "dog", "eel", "fox", "gnu", "hen", "quo", "qat" };

    /// <summary>Every letter asked a thousand times; <paramref name="weak"/> missed 150 times, the rest 36: three times the average rate.</summary>
    private KeyMapModel Map(string weak)
    {
        var map = _world.StartModels(new RemoteConfigsService()).KeyMapModel;
        map.Add(KeyboardLayout.Characters.ToDictionary(c => c, c => weak.Contains(c)
            ? new KeyTally { Right = 850, Missed = 150 }
            : new KeyTally { Right = 964, Missed = 36 }));
        // The weak letters raise the average they are measured against, so the setup is checked.
        // With three of them among 26 letters the average is 1278 / 26000, about 4.9%, and three
        // times that is just under their 15%.
        Assert.All(weak, c => Assert.True(map.Of(c).MissRate >= 3 * map.AverageMissRate()));
        return map;
    }

    /// <summary>Each letter's share of the letters of <paramref name="draws"/> names drawn from the built-in lists, a length at random each time.</summary>
    private Dictionary<char, double> Shares(KeyMapModel? practice, int draws)
    {
        var names = BuiltInConfig.Read().EnemiesNameConfigs!;
        // Covers lengths 2 to 16. Empty lists are left out because there would be no index to pick
        // from them.
        var lists = Enumerable.Range(2, 15).Select(names.GetNames).Where(l => l.Count > 0).ToList();
        var random = _world.World.Random;
        // Every call starts from the same seed, so the shares with and without practice are
        // repeatable and do not depend on what used the source before.
        random.Reseed(2027);
        var counts = new Dictionary<char, int>();
        var letters = 0;
        for (var i = 0; i < draws; i++)
        {
            var list = lists[random.Range(0, lists.Count)];
            foreach (var c in list[PracticeDraw.PickIndex(list, random, practice)])
            {
                counts[c] = counts.GetValueOrDefault(c) + 1;
                letters++;
            }
        }
        // Dividing by the letters drawn, not the names, keeps the shares comparable when practice
        // favours longer names. A letter that never came up has no key, and looking it up would
        // throw.
        return counts.ToDictionary(p => p.Key, p => p.Value / (double)letters);
    }

    [Theory]
    [InlineData("rcn")]
    [InlineData("e")]
    [InlineData("a")]
    public void A_letter_missed_at_three_times_the_average_rate_comes_up_at_least_twice_as_often_with_practice(string weak)
    {
        var without = Shares(null, 10_000);
        var with = Shares(Map(weak), 10_000);
        foreach (var c in weak)
            Assert.True(with[c] >= 2 * without[c], $"{c}: {with[c]:P1} of letters with practice, {without[c]:P1} without");
    }

    [Fact]
    public void Practice_leans_on_the_three_weakest_letters_ranked_and_missed_above_the_average()
    {
        var map = _world.StartModels(new RemoteConfigsService()).KeyMapModel;
        map.Add(new Dictionary<char, KeyTally>
        {
            ['q'] = new() { Right = 2, Missed = 8 },
            ['w'] = new() { Right = 5, Missed = 5 },
            ['e'] = new() { Right = 7, Missed = 3 },
            ['r'] = new() { Right = 9, Missed = 1 }, // below the average of 20 in 80
            ['t'] = new() { Right = 1, Missed = 3 }, // four asks: not ranked
            ['y'] = new() { Right = 36, Missed = 0 },
        });
        // The average is 20 missed of 80 asked, 25%, and includes t although t is not ranked. The
        // letters come back worst first: 80%, 50%, 30%.
        Assert.Equal(new[] { 'q', 'w', 'e' }, PracticeDraw.WeakLetters(map));
        var factors = PracticeDraw.Factors(map);
        // A factor is the cube of the letter's rate over the average: 0.8 / 0.25 = 3.2 gives about
        // 32.8 for q, and 0.5 / 0.25 = 2 gives 8 for w.
        Assert.Equal(Math.Pow(0.8 / 0.25, 3), factors['q'], 6);
        Assert.Equal(8, factors['w'], 6);
        // Each occurrence counts; letters not practised weigh nothing extra; a name weighs at most 20,000 times the plainest.
        Assert.Equal(640, PracticeDraw.Weight("waw", factors));
        // 10 is the weight of a name without weak letters, so "waw" above is 10 x 8 x 8 = 640.
        // Uncapped, "qqqq" would come to over 11 million.
        Assert.Equal(10, PracticeDraw.Weight("cat", factors));
        Assert.Equal(200_000, PracticeDraw.Weight("qqqq", factors));

        // The tallies add up, and the thousand right answers pull the average down to 30 in 1090.
        // That puts z at about 36 times the average, so the limit on the relative rate decides its
        // factor.
        map.Add(new Dictionary<char, KeyTally> { ['z'] = new() { Right = 0, Missed = 10 }, ['m'] = new() { Right = 1000 } });
        Assert.Equal(Math.Pow(PracticeDraw.MaxRelativeRate, 3), PracticeDraw.Factors(map)['z'], 6);
    }

    [Fact]
    public void With_practice_off_or_nothing_missed_the_draw_is_the_one_uniform_draw_of_the_same_seed()
    {
        var plain = new RandomSource(7);
        var uniform = Enumerable.Range(0, 200).Select(_ => plain.Range(0, Names.Length)).ToList();
        // Null stands for practice being off; the fresh model has practice on but no misses to
        // lean on.
        foreach (var practice in new[] { null, _world.StartModels(new RemoteConfigsService()).KeyMapModel })
        {
            _world.World.Random.Reseed(7);
            // The sequences match only if PickIndex takes exactly one number from the source per
            // pick. One extra draw would shift all the later ones.
            Assert.Equal(uniform, Enumerable.Range(0, 200).Select(_ => PracticeDraw.PickIndex(Names, _world.World.Random, practice)));
        }
    }

    [Fact]
    public void A_battle_with_practice_off_gets_the_same_names_whatever_the_key_map_says()
    {
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(3, (8, 0, 3)) },
            new[] { "ant", "bee", "cat", "dog", "eel", "fox", "gnu", "hen", "owl", "yak", "qat", "quo", "jaq" });
        string[] Names(string keyMap)
        {
            using var game = new BattleFixture(config, seed: 11, beforeOpening: w => w.Prefs.SetString("KeyMapModel", keyMap));
            game.ToMainScreen();
            return game.Level.Enemies.Select(e => e.Name).ToArray();
        }

        var missesQ = """{"Keys":{"q":{"Right":1,"Missed":30,"Wrong":0}}}""";
        Assert.Equal(Names("{}"), Names(missesQ));
        // Guards against the comparison above passing on two empty or nearly empty lists.
        Assert.True(Names("{}").Length >= 3);
    }

    [Fact]
    public void The_practice_switch_is_off_for_old_texts_and_stored_only_when_on()
    {
        _world.Prefs.SetString("GameSettingsModel", """{"SoundEnabled":true,"MusicEnabled":false,"VibroEnabled":true}""");
        var settings = _world.StartModels(new RemoteConfigsService()).GameSettingsModel;
        Assert.False(settings.PracticeMode);
        settings.ChangePractice(true);
        Assert.Equal("""{"SoundEnabled":true,"MusicEnabled":false,"VibroEnabled":true,"PracticeMode":true}""", _world.Prefs.GetString("GameSettingsModel", ""));
        settings.ChangePractice(false);
        // The field is left out again when the switch is off, so the text matches the old format
        // exactly.
        Assert.Equal("""{"SoundEnabled":true,"MusicEnabled":false,"VibroEnabled":true}""", _world.Prefs.GetString("GameSettingsModel", ""));
    }

    [Fact]
    public void The_settings_screen_has_a_practice_switch_that_starts_off()
    {
        using var game = new BattleFixture(BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3)) }));
        game.ToMainScreen();
        game.Logic.SettingsButton!.Tap();
        var row = game.Logic.SettingsScreen!.Owner.GetComponentsInChildren<RectTransform>(includeInactive: true).First(t => t.Owner.Name == "PRACTICE");
        var button = row.Owner.GetComponentInChildren<Button>()!;
        var caption = button.Owner.GetComponentInChildren<Label>()!;
        Assert.Equal("OFF", caption.Text);
        game.Host.StepFrames(20);
        Assert.True(button.Tap());
        Assert.True(game.Models.GameSettingsModel.PracticeMode);
        Assert.Equal("ON", caption.Text);
    }

    [Fact]
    public void In_battle_practice_mode_gives_the_zombies_far_more_names_with_the_missed_letter()
    {
        // Three of twenty-five names hold a q, each first letter once, so several q-names can walk at once.
        var names = new[] { "aqu", "bqa", "cqo", "dog", "eel", "fox", "gnu", "hen", "ink", "jam", "kit", "log", "map",
            "nut", "owl", "pen", "rat", "sun", "tin", "urn", "van", "wig", "xen", "yak", "zoo" };
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(3, (20, 0, 3)) }, names);
        int QNames(bool practice)
        {
            var count = 0;
            for (var seed = 1; seed <= 8; seed++)
            {
                using var game = new BattleFixture(config, seed, beforeOpening: w =>
                {
                    // q is missed 30 times in 40, against an average of 32 in 122, about 26%. e is
                    // at 2 in 42 and a at none, so q is the only letter practised.
                    w.Prefs.SetString("KeyMapModel", """{"Keys":{"q":{"Right":10,"Missed":30,"Wrong":0},"a":{"Right":40,"Missed":0,"Wrong":0},"e":{"Right":40,"Missed":2,"Wrong":0}}}""");
                    if (practice) w.Prefs.SetString("GameSettingsModel", """{"SoundEnabled":true,"MusicEnabled":true,"VibroEnabled":true,"PracticeMode":true}""");
                });
                game.ToMainScreen();
                count += game.Level.Enemies.Count(e => e.Name.Contains('q'));
                // The HUD names the letters practised (e is missed below the average, so only q).
                var line = game.Level.Hud.PracticeText!;
                Assert.Equal((practice, practice ? "PRACTICE: Q" : ""), (line.Owner.ActiveSelf, line.Text));
            }
            return count;
        }

        var off = QNames(false);
        var on = QNames(true);
        // Both runs use the same eight seeds. The second condition is needed because zero q-names
        // in both would satisfy the first.
        Assert.True(on >= 2 * off && on > 0, $"{on} q-names among the first zombies of 8 levels with practice, {off} without");
    }
}

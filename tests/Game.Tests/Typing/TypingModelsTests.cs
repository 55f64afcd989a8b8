/*
 * Checks how typing bests and the key map are stored, merged and read back, and how the results
 * panel words them. The tests share no state: each has its own ConfigWorld, whose preferences hold
 * the saved texts. Every call of Models() starts the models anew over those preferences, so a
 * second call stands for the next session and sees only what was saved. Tests of damaged texts
 * must therefore write them before they call Models().
 */
using Engine;

namespace Game.Tests.Typing;

public sealed class TypingModelsTests : IDisposable
{
    private readonly ConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    private PlayerModelService Models() => _world.StartModels(new RemoteConfigsService());

    [Fact]
    public void The_best_of_each_measure_is_kept_per_level_beaten_measure_by_measure_and_read_back()
    {
        var model = Models().TypingResultsModel;
        // The arguments are letters, right letters, seconds, longest run and words killed. This
        // play gives 90 / 100 = 0.9 accuracy and 90 letters a minute, and null comes back because
        // level 3 had no best yet.
        Assert.Null(model.Submit(3, new TypingResult(100, 90, 60, 20, 8)));
        // Less accurate at 0.8, but faster (80 letters in 30 seconds is 160 a minute) and with a
        // longer run. Submit returns the best as it stood before this play, so the panel can
        // compare against it.
        var before = model.Submit(3, new TypingResult(100, 80, 30, 25, 8));
        Assert.NotNull(before);
        Assert.Equal((0.9, 90.0, 20), (before!.Accuracy, before.LettersPerMinute, before.LongestRun));
        // Nothing typed: not a play to compare.
        model.Submit(3, new TypingResult(0, 0, 50, 0, 0));

        // Each measure keeps its own maximum: 0.9 from the first play, 160 and 25 from the second.
        // The empty play has to be left out because a result without letters has an accuracy of 1
        // and would replace the 0.9.
        var read = Models().TypingResultsModel.BestOf(3)!;
        Assert.Equal((0.9, 160.0, 25, 8), (read.Accuracy, read.LettersPerMinute, read.LongestRun, read.WordsKilled));
        Assert.Null(Models().TypingResultsModel.BestOf(4));
    }

    [Fact]
    public void The_panel_marks_what_was_beaten_and_shows_the_rest_against_the_best()
    {
        Models();
        var o = new SceneObject(_world.World, "Typing");
        var panel = o.AddComponent<TypingResultsPanel>();
        Label New(string n) => new SceneObject(_world.World, n, o.Transform).AddComponent<Label>();
        panel.Setup(Enumerable.Range(0, 4).Select(i => New("v" + i)).ToArray(), Enumerable.Range(0, 4).Select(i => New("b" + i)).ToArray());

        // 29 of 30 is 96.7%, shown as 97%, and 29 letters in 10 seconds make 174 a minute. Speed
        // and kills beat the best, accuracy falls short, and the run of 12 only equals it, which
        // does not count as beaten.
        panel.Show(new TypingResult(30, 29, 10, 12, 4), new TypingBest { Accuracy = 1, LettersPerMinute = 100, LongestRun = 12, WordsKilled = 3 });

        Assert.Equal(new[] { "97%", "174 / min", "12", "4" }, panel.Values.Select(l => l.Text));
        Assert.Equal("best 100%", panel.Bests[0].Text);
        Assert.Contains(TypingResultsPanel.NewBest, panel.Bests[1].Text);
        Assert.Contains("was 100", panel.Bests[1].Text);
        Assert.Equal("best 12", panel.Bests[2].Text);
        panel.Show(new TypingResult(3, 3, 1, 3, 1), null);
        Assert.All(panel.Bests, b => Assert.Equal("first play", b.Text));
        // A result without letters hides the whole panel object instead of showing zeros.
        panel.Show(new TypingResult(0, 0, 5, 0, 0), null);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void The_key_map_adds_up_across_sessions_and_ranks_by_the_rate_it_shows_once_a_letter_was_asked_enough()
    {
        var level = new TypingTracker(KeyboardLayout.Characters);
        level.Start(0);
        // The three wrong presses fall within one ask of q, so they make one miss, and the q that
        // ends that ask is not also counted as right. The next q is a fresh ask typed at once: q
        // has 1 right and 1 missed, w 2 wrong, a 1 wrong.
        foreach (var (typed, expected) in new[] { ('w', 'q'), ('w', 'q'), ('a', 'q'), ('q', 'q'), ('q', 'q'), ('e', 'e') })
            level.Letter(typed, expected);
        // Each Add goes through newly started models, so the doubled counts below show that the
        // second session added to the stored map and did not replace it.
        Models().KeyMapModel.Add(level.Keys);
        Models().KeyMapModel.Add(level.Keys);
        var map = Models().KeyMapModel;
        Assert.Equal((2, 2, 0), (map.Of('q').Right, map.Of('q').Missed, map.Of('q').Wrong));
        Assert.Equal((4, 2), (map.Of('w').Wrong, map.Of('a').Wrong));

        static KeyTally T(int right, int missed) => new() { Right = right, Missed = missed };
        // These are added to what is stored: e already has 2 right, so 93 more with 5 missed make
        // 5 of 100 asks. The letters w and a have only wrong presses and were never asked, so they
        // cannot be ranked.
        map.Add(new Dictionary<char, KeyTally>
        {
            ['q'] = T(0, 1),
            ['k'] = T(4, 6), // 60% of 10 asks
            ['z'] = T(1, 3), // 75%, but of 4 asks: not ranked yet
            ['d'] = T(9, 1),
            ['e'] = T(93, 5),
            ['y'] = T(20, 0),
        });
        // q: 3 missed of 5 asks, 60%, after k's 60% of 10; then d 10%, e 5%; y was never missed.
        Assert.Equal(new[] { 'k', 'q', 'd', 'e' }, map.MostMissed(5));
        // The argument is an upper limit: two are returned here, while asking for five above gave
        // the four that qualify.
        Assert.Equal(new[] { 'k', 'q' }, map.MostMissed(2));
    }

    /// <summary>
    /// 0.996 would round to 100 and 0.004 to 0, but those two texts are reserved for exactly 1 and
    /// exactly 0, so they show 99% and 1%. The half in 12.5% goes up to 13%.
    /// </summary>
    [Theory]
    [InlineData(20 / 23.0, "87%")]
    [InlineData(0.125, "13%")]
    [InlineData(0.996, "99%")]
    [InlineData(1.0, "100%")]
    [InlineData(0.004, "1%")]
    [InlineData(0.0, "0%")]
    public void Per_cents_are_rounded_to_the_nearest_with_100_and_0_kept_for_the_exact_ends(double fraction, string shown)
    {
        Assert.Equal(shown, TypingResultsPanel.Percent(fraction));
    }

    /// <summary>
    /// Pairs of a preference key and a text that fails in its own way: no JSON at all, a word where
    /// a number belongs, a list where an object belongs, and a readable object followed by extra
    /// text, which must not be accepted in part.
    /// </summary>
    public static TheoryData<string, string> BrokenTexts => new()
    {
        { "KeyMapModel", "not json" },
        { "KeyMapModel", """{"Keys":{"a":{"Right":"many"}}}""" },
        { "TypingResultsModel", """{"Levels":[1,2]}""" },
        { "TypingResultsModel", """{"Levels":{"1":{"Accuracy":0.5}}} trailing""" },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_stored_text_that_does_not_read_starts_empty_with_a_warning_and_leaves_coins_and_level_alone(string key, string text)
    {
        _world.Prefs.SetString("CoinsModel", """{"CoinsCount":250}""");
        _world.Prefs.SetString("LevelsModel", """{"CurLevel":7}""");
        _world.Prefs.SetString(key, text);

        var models = Models();

        // Both typing models are empty in every case: one because its text is broken, the other
        // because nothing was stored for it.
        Assert.Empty(models.KeyMapModel.Keys);
        Assert.Null(models.TypingResultsModel.BestOf(1));
        Assert.Equal((250, 7), (models.CoinsModel.CoinsCount, models.LevelsModel.CurLevel));
        Assert.Equal("""{"CoinsCount":250}""", _world.Prefs.GetString("CoinsModel", ""));
        Assert.Contains(_world.Warnings, w => w.Contains(key));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void A_broken_key_map_is_kept_aside_when_the_first_level_after_it_is_saved()
    {
        _world.Prefs.SetString("KeyMapModel", "{broken");
        var map = Models().KeyMapModel;
        map.Add(new Dictionary<char, KeyTally> { ['q'] = new KeyTally { Missed = 1 } });
        // The unreadable text is moved under the suffixed key, so saving the new map does not
        // destroy it.
        Assert.Equal("{broken", _world.Prefs.GetString("KeyMapModel" + BaseModel.BrokenKeySuffix, ""));
        Assert.Equal(1, Models().KeyMapModel.Of('q').Missed);
    }

    [Fact]
    public void Keys_off_the_keyboard_and_negative_counts_in_a_stored_map_are_dropped()
    {
        // Only q survives: 7 is no keyboard letter, ab is more than one character, and z has no
        // tally. Its negative miss count is read as 0 while its 3 right are kept.
        _world.Prefs.SetString("KeyMapModel", """{"Keys":{"7":{"Missed":4},"ab":{"Missed":1},"q":{"Right":3,"Missed":-2},"z":null}}""");
        var map = Models().KeyMapModel;
        Assert.Equal(new[] { "q" }, map.Keys.Keys);
        Assert.Equal((3, 0), (map.Of('q').Right, map.Of('q').Missed));
    }
}

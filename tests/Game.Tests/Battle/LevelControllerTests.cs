using System.Numerics;
using Engine;

namespace Game.Tests.Battle;

public sealed class LevelControllerTests
{
    private static string Levels(params object[] entries) => BattleFixture.Config(entries);

    /// <summary>Slow zombies keep still long enough for a test to look at them.</summary>
    private static string SlowLevels(params object[] entries) => BattleFixture.Config(entries, speed: 0.2f);

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(7, 2, 1)]
    [InlineData(12, 2, 2)]
    public void The_level_entry_is_the_level_number_modulo_the_entry_count(int level, int entry, int round)
    {
        // Entry i holds i + 1 crawlers, so the roster size names the entry (grown by the round past the last entry).
        var entries = Enumerable.Range(0, 5).Select(i => BattleFixture.Entry(1, (i + 1, 0, 3))).ToArray();
        using var game = new BattleFixture(Levels(entries), beforeOpening: w => w.Prefs.SetString("LevelsModel", $"{{\"CurLevel\":{level}}}"));
        game.ToMainScreen();
        Assert.Equal(round, game.Level.Round.Index);
        Assert.Equal(new LevelRound(round).Count(entry + 1), game.Level.Roster.Count);
    }

    [Theory]
    [InlineData(1, 15, 0)]
    [InlineData(15, 15, 0)]
    [InlineData(16, 15, 1)]
    [InlineData(30, 15, 1)]
    [InlineData(31, 15, 2)]
    [InlineData(0, 15, 0)]
    [InlineData(-4, 15, 0)]
    public void The_round_is_the_level_less_one_over_the_entries(int level, int entries, int round)
    {
        Assert.Equal(round, LevelRound.Of(level, entries).Index);
    }

    [Theory]
    // round, count, speed, name length (longest name 8): count and speed compound, names grow to the longest
    [InlineData(0, 4, 1.0, 3, 4, 1.0, 3)]
    [InlineData(1, 4, 1.0, 3, 5, 1.12, 4)]
    [InlineData(1, 2, 1.0, 7, 3, 1.12, 8)]
    [InlineData(1, 6, 0.6, 8, 8, 0.672, 8)]
    [InlineData(2, 4, 1.0, 7, 6, 1.2544, 8)]
    [InlineData(3, 200, 1.0, 12, 200, 1.404928, 12)]
    public void Each_round_makes_zombies_faster_more_numerous_and_longer_named(int round, int count, double speed, int length, int count2, double speed2, int length2)
    {
        var r = new LevelRound(round);
        Assert.Equal((count2, length2), (r.Count(count), r.NameLength(length, longestName: 8)));
        Assert.Equal(speed2, r.Speed((float)speed), 4);
        Assert.Equal(round == 0 ? null : $"ROUND {round + 1}", r.HudText);
        Assert.Equal(16, new LevelRound(30).NameLength(3, longestName: 40));
    }

    [Fact]
    public void Every_zombie_of_the_roster_is_made_while_the_level_loads_and_a_battle_makes_none()
    {
        // More zombies than ways: most come on in the middle of the battle.
        using var game = new BattleFixture(Levels(BattleFixture.Entry(1, (6, 0, 3), (5, 1, 4))));
        game.Play();
        var roster = game.Level.Roster.Count;
        Assert.True(game.Level.enemiesSpawned < roster);
        var holder = game.World.FindFirst<LevelController>()!.Enemies[0].Transform.Parent!;
        Assert.Equal(roster, holder.Children.Count);
        Assert.Equal(roster - game.Level.enemiesSpawned, game.Level.ReadyZombies);

        var killed = new List<Enemy>();
        while (game.Level.State == LevelStateType.Started) killed.Add(game.KillNext());

        Assert.Equal(LevelStateType.Completed, game.Level.State);
        Assert.Equal(roster, holder.Children.Count);
        Assert.Equal(0, game.Level.ReadyZombies);
        // Each one taken was dressed as it came on: a skin of its own, named for its spawn, and shown.
        Assert.All(killed, e => Assert.False(string.IsNullOrEmpty(e.GetComponent<FigureView>()!.Skin)));
        Assert.All(killed, e => Assert.True(e.Owner.ActiveSelf));
        Assert.Equal(roster - game.Level.UnfilledZombies, killed.Select(e => e.Owner).Distinct().Count());
    }

    [Fact]
    public void The_first_level_of_the_second_round_is_harder_than_the_first_and_says_its_round()
    {
        // Entries 0 and 1; levels 1 and 3 both play entry 1, level 3 in round 1. The longest name has 4 letters.
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(1, (2, 1, 3)), BattleFixture.Entry(1, (4, 0, 3)) }, speed: 0.4f);
        (int Count, float Speed, int Length, string? Hud, bool Shown) Look(int level)
        {
            using var game = new BattleFixture(config, beforeOpening: w => w.Prefs.SetString("LevelsModel", $"{{\"CurLevel\":{level}}}"));
            game.Play();
            var roster = game.Level.Roster;
            var round = game.Level.Hud.RoundText!;
            Assert.All(game.Level.Enemies, e => Assert.Equal(roster[0].nameLength, e.Name.Length));
            return (roster.Count, roster[0].speed, roster[0].nameLength, round.Text, round.Owner.ActiveInHierarchy);
        }

        Assert.Equal((4, 0.4f, 3, "", false), Look(1));
        var second = Look(3);
        Assert.Equal((5, 4, "ROUND 2", true), (second.Count, second.Length, second.Hud, second.Shown));
        Assert.Equal(0.4f * 1.12f, second.Speed, 4);
        // Round 2 would make them 5 letters long: no name is that long, so they stay at the longest.
        Assert.Equal((6, 4), (Look(5).Count, Look(5).Length));
    }

    [Fact]
    public void Start_spawns_beyond_the_free_near_ways_are_dropped_and_their_entries_placed_later_on_far_ways()
    {
        var near = LevelSceneLayout.NearWays;
        // Two more start zombies are asked for than there are near ways, so the surplus is certain
        // to find no free one.
        using var game = new BattleFixture(Levels(BattleFixture.Entry(0), BattleFixture.Entry(near + 2, (12, 0, 3))));
        game.ToMainScreen();
        var level = game.Level;
        // The near ways took three; the two surplus start spawns were lost, then the far ways filled.
        Assert.Equal(near + LevelSceneLayout.FarWays, level.enemiesSpawned);
        Assert.Equal(near, level.Enemies.Count(e => e.Way!.Type == WayType.Near));
        // The count of zombies left covers the whole roster, placed or not, so the lost spawns
        // must not lower it.
        Assert.Equal(12, level.enemiesLeft);

        // Every way is held, so the first kill's spawn attempt (a far way) is lost too; the entries wait
        // and are placed by later kills once zombies have moved on. None is skipped.
        game.Logic.MainScreen.PlayButton.Tap();
        game.KillNext();
        // The total stays the same after a kill: the dead zombie's replacement found no free way,
        // and its entry was not used up.
        Assert.Equal(near + LevelSceneLayout.FarWays, level.enemiesSpawned);
        while (level.State == LevelStateType.Started) game.KillNext();
        Assert.Equal(LevelStateType.Completed, level.State);
        // All twelve entries were placed in the end, so a lost spawn attempt only delays an entry.
        Assert.Equal(12, level.enemiesSpawned);
    }

    [Fact]
    public void A_hidden_plate_cannot_be_aimed_and_a_letter_that_starts_no_visible_name_does_nothing()
    {
        using var game = new BattleFixture(SlowLevels(BattleFixture.Entry(0), BattleFixture.Entry(1, (3, 0, 3))));
        game.Play();
        var far = game.Level.Enemies.First(e => e.Way!.Type == WayType.Far);
        var near = game.Level.Enemies.First(e => e.Way!.Type == WayType.Near);
        game.Host.Step();
        // Both preconditions matter: the far plate must be hidden and the near one shown, or the
        // letters typed below would prove nothing about visibility.
        Assert.False(far.IsNameVisible);
        Assert.True(near.IsNameVisible);

        // Living zombies have different first letters, so this letter can only mean the far zombie
        // and cannot aim at a near one by chance.
        game.Type(far.Name[..1]);
        Assert.Null(game.Level.CurrentEnemy);
        game.Type("q");
        Assert.Null(game.Level.CurrentEnemy);
        // A letter that aims at nothing is no miss: only wrong letters at an aimed zombie count.
        Assert.Equal(0, game.Level.MissedLetters);
        game.Type(near.Name[..1]);
        Assert.Same(near, game.Level.CurrentEnemy);
    }

    [Fact]
    public void A_miss_only_recolours_the_plate_and_the_next_right_letter_goes_on()
    {
        using var game = new BattleFixture(SlowLevels(BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3))));
        game.Play();
        var target = game.VisibleEnemy()!;
        game.Type(target.Name[..1]);
        Assert.Equal(0, game.Level.MissedLetters);
        // The first letter is already hit, so the next one expected is at index 1. Three
        // candidates make sure that one differs from it.
        var wrong = "qxz".First(c => c != target.Name[1]);
        game.Type(wrong.ToString());
        Assert.Equal(1, game.Level.MissedLetters);

        // The miss leaves the aim, the combo and the hit count as the first right letter set them.
        Assert.Same(target, game.Level.CurrentEnemy);
        Assert.Equal(1, game.Level.CurrentCombo);
        Assert.Equal(1, target.Hits);
        var letters = target.TextPlate.Letters.Select(l => l.RequireComponent<WorldText>().Color).ToArray();
        Assert.True(letters[1].R > 0.9f && letters[1].G < 0.5f, $"the mistyped letter shows red: {letters[1]}");
        // Only the letter at the mistyped position changes colour; the one after it stays white.
        Assert.Equal(Color.FromBytes(255, 255, 255), letters[2]);

        // Typing resumes at the letter that was missed, not at the start of the name.
        game.Type(target.Name[1..]);
        Assert.False(target.IsAlive);
        // Three letters of a type 0 zombie pay three coins, so the miss cost nothing.
        Assert.Equal(3, game.Models.CoinsModel.CoinsCount);
        Assert.Equal(1, game.Level.MissedLetters);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Backspace_lets_go_of_the_aimed_zombie_so_the_next_letter_aims_afresh(bool onScreenKey)
    {
        using var game = new BattleFixture(SlowLevels(BattleFixture.Entry(0), BattleFixture.Entry(2, (2, 0, 3))));
        game.Play();
        var visible = game.Level.Enemies.Where(e => e.IsNameVisible).ToArray();
        Assert.Equal(2, visible.Length);
        var (wrong, meant) = (visible[0], visible[1]);
        // Two letters make both the hit count and the combo non-zero, so the zeros checked after
        // the release show a real reset.
        game.Type(wrong.Name[..2]);
        Assert.Same(wrong, game.Level.CurrentEnemy);

        // Both routes must end in the same release: the keyboard's own drop-aim key, and Backspace
        // queued as physical input for the next step.
        if (onScreenKey) Assert.True(game.Logic.KeyboardScreen.Keyboard.PressPhysical(KeyboardScript.DropAimKey[0]));
        else game.World.Keys.QueuePress(Key.Backspace);
        game.Host.Step();

        Assert.Null(game.Level.CurrentEnemy);
        Assert.Equal(0, game.Level.CurrentCombo);
        Assert.Equal(0, wrong.Hits);
        Assert.False(wrong.TextPlate.IsSelected);
        Assert.All(wrong.TextPlate.Letters, l => Assert.Equal(Color.White, l.RequireComponent<WorldText>().Color));
        // Letting go is no miss, and with nothing aimed it does nothing at all.
        Assert.Equal(0, game.Level.MissedLetters);
        game.World.Keys.QueuePress(Key.Backspace);
        game.Host.Step();

        // Its first letter differs from the other zombie's, so the whole name only kills if the
        // old aim is really gone.
        game.Type(meant.Name);
        Assert.False(meant.IsAlive);
        Assert.True(wrong.IsAlive);
        // The full name is needed again, from its first letter, because letting go cleared the two
        // earlier hits.
        game.Type(wrong.Name);
        Assert.False(wrong.IsAlive);
    }

    [Fact]
    public void An_aimed_zombie_stays_the_target_when_its_plate_hides()
    {
        using var game = new BattleFixture(SlowLevels(BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 1, 4))));
        game.Play();
        var target = game.VisibleEnemy()!;
        game.Type(target.Name[..2]);
        // Looking away puts it off screen: its plate hides.
        var camera = game.Level.Camera.Transform;
        // The level camera looks along +Z, so a point ten units towards -Z turns it right round.
        camera.LookAt(camera.Position - new Vector3(0, 0, 10));
        game.Host.Step();
        Assert.False(target.IsNameVisible);

        // Visibility is needed to take aim, not to keep it: the last two letters still land on the
        // hidden target.
        game.Type(target.Name[2..]);
        Assert.False(target.IsAlive);
        // Four letters at two coins each for this type make 8.
        Assert.Equal(4 * 2, game.Models.CoinsModel.CoinsCount);
    }

    [Fact]
    public void After_the_level_is_won_keys_are_ignored_and_a_zombie_reaching_the_player_does_not_fail_it()
    {
        // The roster's only zombie dies; a zombie placed by hand then reaches the player, reported to the
        // controller as its own zombies are.
        using var game = new BattleFixture(Levels(BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3))));
        game.Play();
        var level = game.Level;
        game.KillNext();
        Assert.Equal(LevelStateType.Completed, level.State);
        var coins = game.Models.CoinsModel.CoinsCount;

        // With the level over, no letter may take aim or earn coins.
        game.Type("abcdefgh");
        Assert.Equal(coins, game.Models.CoinsModel.CoinsCount);
        Assert.Null(level.CurrentEnemy);

        var straggler = game.World.Instantiate(LevelScene.ZombieTemplate()).RequireComponent<Enemy>();
        // A way holds one zombie and refuses a second, so the straggler needs a near way with
        // nothing nested in it. Near ways lead to no further way, so its walk ends in the attack.
        var lastWay = game.World.FindAll<Way>().First(w => w.Type == WayType.Near && w.NestedEnemy == null);
        straggler.Initialize("zed", EnemyType.ZombieRunner, 2.4f, lastWay, level.Camera);
        straggler.OnLastWaypointReached += level.Enemy_OnOnLastWaypointReached;
        straggler.Move();
        Assert.True(game.Host.StepUntil(() => straggler.State == EnemyStateType.Attack, 600));
        // The controller was told of the arrival through the handler above, yet a won level must
        // stay won and keep its win screen.
        Assert.Equal(LevelStateType.Completed, level.State);
        Assert.True(game.Logic.WinScreen.IsShown);
        Assert.False(game.Logic.LoseScreen.IsShown);
    }

    [Fact]
    public void A_level_entry_without_zombies_counts_as_won_on_play_with_an_error_logged()
    {
        using var game = new BattleFixture(Levels(BattleFixture.Entry(0), BattleFixture.Entry(0)));
        game.ToMainScreen();
        game.Logic.MainScreen.PlayButton.Tap();
        // No step is made after the tap, so the empty roster has to be noticed within the start of
        // play itself.
        Assert.Equal(LevelStateType.Completed, game.Level.State);
        Assert.Contains(game.Errors, e => e.Contains("no zombies"));
        Assert.True(game.Logic.WinScreen.IsShown);
        // An empty entry moves the player on like a normal win, so it cannot hold up progress.
        Assert.Equal(2, game.Models.LevelsModel.CurLevel);
    }

    [Fact]
    public void More_start_zombies_than_the_roster_holds_spawn_the_roster_and_nothing_more()
    {
        using var game = new BattleFixture(Levels(BattleFixture.Entry(0), BattleFixture.Entry(3, (2, 0, 3))));
        game.ToMainScreen();
        // Three start zombies are asked for and two exist, so the smaller number decides.
        Assert.Equal(2, game.Level.enemiesSpawned);
        Assert.Equal(2, game.Level.Enemies.Count);
    }

    [Fact]
    public void A_round_lengthens_names_up_to_the_longest_words_of_the_active_pack()
    {
        // The configuration's names have at most four letters; the pack's words five and six.
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(1, (2, 0, 5)), BattleFixture.Entry(1, (2, 0, 5)) }, speed: 0.3f);
        var pack = new WordPack("test", "Test", "en", null, new[] { "apple", "bread", "cloud", "dancer", "eagles", "falcon" });
        using var game = new BattleFixture(config, beforeOpening: w =>
        {
            w.Prefs.SetString("LevelsModel", "{\"CurLevel\":3}");
            WordLibrary.Of(w).UseStartPack(pack);
        });
        game.ToMainScreen();
        Assert.All(game.Level.Roster, e => Assert.Equal(6, e.nameLength));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_names_run_out_the_error_is_logged_and_the_entry_is_skipped_so_the_level_can_end(bool development)
    {
        // Two names of length 3 share the first letter: only one can be alive at a time; length 5 has none.
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(2, (2, 0, 3), (1, 0, 5)) }, names: new[] { "ant", "axe" });
        var warnings = new List<string>();
        using var game = new BattleFixture(config, beforeOpening: w => w.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind == LogKind.Warning) warnings.Add(text);
        });
        // Set once the opening scene has chosen its logic, so a development build does not ask for a configuration first.
        game.World.App.IsDevelopmentBuild = development;
        game.ToMainScreen();
        var level = game.Level;
        Assert.Contains(game.Errors, e => e.StartsWith("Not enough names. Length: ", StringComparison.Ordinal));
        // The log, and in a development build the screen, say how many zombies the level holds and why.
        var why = Assert.Single(warnings, w => w.StartsWith("Level 1 holds 1 of its 3 zombies", StringComparison.Ordinal));
        Assert.Contains("too few different first letters", why);
        var shown = level.Hud.WarningText!;
        Assert.Equal(development, shown.Owner.ActiveSelf);
        Assert.Equal(development ? why : "", shown.Text);
        game.Logic.MainScreen.PlayButton.Tap();
        Assert.True(game.Host.StepUntil(() => level.State != LevelStateType.Started || game.VisibleEnemy() != null, 3000));
        while (level.State == LevelStateType.Started) game.KillNext();
        Assert.Equal(LevelStateType.Completed, level.State);
        Assert.True(level.Enemies.All(e => !e.IsAlive));
        Assert.Equal(0, level.enemiesLeft);
    }

    [Fact]
    public void A_roster_whose_later_entries_have_no_names_ends_once_its_named_zombie_is_killed()
    {
        // One zombie can be named; thirty more ask for a length no name has: more than the field's ways
        // try at the start, so some are still to come when the named one dies.
        var config = BattleFixture.Config(new[] { BattleFixture.Entry(0), BattleFixture.Entry(1, (1, 0, 3), (30, 0, 5)) }, names: new[] { "ant" });
        using var game = new BattleFixture(config);
        game.ToMainScreen();
        var level = game.Level;
        game.Logic.MainScreen.PlayButton.Tap();
        Assert.True(game.Host.StepUntil(() => game.VisibleEnemy() != null, 3000), "the named zombie never showed");
        game.KillNext();
        Assert.Equal(LevelStateType.Completed, level.State);
        Assert.Equal((0, 30), (level.enemiesLeft, level.UnfilledZombies));
    }

    [Fact]
    public void The_shuffle_keeps_every_roster_entry_whatever_the_comparison_answers()
    {
        using var world = new World();
        var random = new RandomSource(11);
        var list = Enumerable.Range(0, 50).ToList();
        LevelController.Shuffle(list, random);
        // Sorting the result gives back 0 to 49, so nothing was lost or doubled. The next check
        // shows that the order did change.
        Assert.Equal(Enumerable.Range(0, 50), list.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }
}

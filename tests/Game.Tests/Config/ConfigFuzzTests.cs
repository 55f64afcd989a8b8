using Engine;
using Game.Tests.Battle;
using Newtonsoft.Json;

/// <summary>
/// Seeded mutations of the shipped answer through the reader and the checks, and every answer they let
/// through played: none may crash the level set-up or the start. A longer run:
/// MORLISK_FUZZ_ROUNDS=200000 dotnet test tests/Game.Tests --filter ConfigFuzzTests
/// </summary>
public sealed class ConfigFuzzTests
{
    private static int Rounds(int normal) =>
        int.TryParse(Environment.GetEnvironmentVariable("MORLISK_FUZZ_ROUNDS"), out var rounds) && rounds > 0 ? rounds : normal;

    [Fact]
    public void No_mutated_answer_gets_past_the_checks_and_breaks_the_level_set_up()
    {
        var shipped = BuiltInConfig.Text();
        var random = new Random(1515);
        var rounds = Rounds(3000);
        var accepted = new List<string>();
        var refused = 0;
        for (var round = 0; round < rounds; round++)
        {
            var answer = ConfigMutator.Mutate(shipped, random);
            try
            {
                new RemoteConfigsService().ParceConfigCollection(answer);
                accepted.Add(answer);
            }
            catch (Exception e) when (e is JsonException or InvalidDataException)
            {
                refused++;
            }
        }
        Assert.True(refused > rounds / 10, $"only {refused} of {rounds} refused: the mutations are too tame");
        Assert.True(accepted.Count > rounds / 10, $"only {accepted.Count} of {rounds} accepted: the mutations are too wild");

        // Playing is the slow part: in the normal run, the answers whose battle records changed (up to
        // 150) and a few others, each on the level entry its change touched.
        var shippedRecords = RemoteConfigsService.ReadRecords(shipped);
        var battle = accepted.Where(a => BattleChanged(RemoteConfigsService.ReadRecords(a), shippedRecords)).ToList();
        var others = accepted.Except(battle).ToList();
        var played = rounds > 3000 ? battle : battle.Take(150).Concat(others.Take(20)).ToList();
        Assert.True(battle.Count > 20, $"only {battle.Count} accepted answers change the battle");
        foreach (var answer in played) PlaysWithoutCrashing(answer, ChangedLevel(RemoteConfigsService.ReadRecords(answer), shippedRecords, random));
    }

    private static string Json(object? record) => JsonConvert.SerializeObject(record);

    private static bool BattleChanged(ConfigRecords records, ConfigRecords shipped) =>
        Json(records.LevelsConfig) != Json(shipped.LevelsConfig) || Json(records.EnemyConfig) != Json(shipped.EnemyConfig)
        || Json(records.EnemiesNameConfigs) != Json(shipped.EnemiesNameConfigs);

    /// <summary>The number of a level whose entry differs from the shipped one, or any level.</summary>
    private static int ChangedLevel(ConfigRecords records, ConfigRecords shipped, Random random)
    {
        var levels = records.LevelsConfig?.levels ?? [];
        var before = shipped.LevelsConfig!.levels!;
        for (var i = 0; i < levels.Count; i++)
            if (i >= before.Count || Json(levels[i]) != Json(before[i])) return i;
        return random.Next(1, 40);
    }

    private static void PlaysWithoutCrashing(string answer, int level)
    {
        var failures = new List<string>();
        using var game = new BattleFixture(answer, beforeOpening: world =>
        {
            world.Prefs.SetString("LevelsModel", $"{{\"CurLevel\":{level}}}");
            world.Log.MessageLogged += (text, _, kind) =>
            {
                if (kind == LogKind.Exception || text.Contains("could not be set up", StringComparison.Ordinal)) failures.Add(text);
            };
        });
        game.ToMainScreen();
        game.Logic.MainScreen.PlayButton.Tap();
        game.Host.Step();
        var controller = game.Level;
        for (var kills = 0; kills < 40 && controller.State == LevelStateType.Started; kills++)
        {
            Enemy? target = null;
            if (!game.Host.StepUntil(() => controller.State != LevelStateType.Started || (target = game.VisibleEnemy()) != null, 3000)) break;
            if (target != null) game.Type(target.Name);
        }
        Assert.True(failures.Count == 0, $"level {level} of the answer\n{answer}\nfailed: {string.Join("\n", failures)}");
    }
}

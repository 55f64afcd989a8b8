using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench -- --filter '*'
// Before and after in one run: add --baseline-tree DIR, DIR an unpacked older tree of this repository
// (for example `git archive <commit> | tar -x -C DIR`). The same benchmark code is then built twice, once
// against DIR's engine, framework and game (job "Before", the baseline) and once against this tree ("After").
// The managed heap over many levels, headless: `-- levels-heap [LEVELS] [PAUSE,AT|-] [SAME-LEVEL]` (see Levels/LevelsHeap.cs).
if (args.Length > 0 && args[0] == "levels-heap")
    return Bench.Levels.LevelsHeap.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20,
        args.Length > 2 && args[2] != "-" ? args[2].Split(',').Select(int.Parse).ToHashSet() : null,
        args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 0);
var rest = new List<string>(args);
string? baselineTree = null;
var at = rest.IndexOf("--baseline-tree");
if (at >= 0)
{
    if (at + 1 >= rest.Count || !Directory.Exists(Path.Combine(rest[at + 1], "framework")))
    {
        Console.Error.WriteLine("--baseline-tree needs the folder of an unpacked tree of this repository");
        return 64;
    }
    baselineTree = Path.GetFullPath(rest[at + 1]);
    rest.RemoveRange(at, 2);
}

var config = DefaultConfig.Instance;
if (baselineTree == null)
{
    config = config.AddJob(Job.ShortRun);
}
else
{
    config = config
        .AddJob(Job.ShortRun.WithArguments([new MsBuildArgument($"/p:MorliskTree={baselineTree}")]).WithId("Before").AsBaseline())
        .AddJob(Job.ShortRun.WithId("After"));
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest.ToArray(), config);
return 0;

public partial class Program;

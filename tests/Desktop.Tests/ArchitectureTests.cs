/*
 * Checks the layering in both the project files of the source tree and the built assemblies. Root
 * finds the tree, Projects lists its project files and References reads what each one refers to;
 * Broken then judges a project reference by the numbers in Ranks. Raylib is looked for as a
 * package reference, as a name in source text and as a reference of an assembly. The file checks
 * need the tests to run from beneath the folder that holds Morlisk.sln.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Desktop.Tests;

/// <summary>
/// The arrows between the projects point down: engine, framework, game, drawing model, app (the
/// backend sits beside the drawing model and may use the game). Only the app (and the tools) talk
/// to Raylib; the app's own tests and benchmarks may too, since they exercise it.
/// </summary>
public sealed class ArchitectureTests
{
    // How far up each production project sits; a reference must go to a lower rank.
    private static readonly Dictionary<string, int> Ranks = new()
    {
        ["engine/Engine.csproj"] = 0,
        ["framework/Wendry.csproj"] = 1,
        ["game/Game.csproj"] = 2,
        ["drawing/Drawing.csproj"] = 3,
        ["backend/Backend.csproj"] = 3,
        ["app/Morlisk.Desktop.csproj"] = 4,
    };

    private static readonly string[] RaylibFree = ["engine", "framework", "game", "drawing", "backend"];

    /// <summary>
    /// Climbs from the test's output folder to the nearest ancestor holding Morlisk.sln, and throws
    /// when there is none.
    /// </summary>
    private static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Morlisk.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("Morlisk.sln not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Paths come back relative to the root with forward slashes, because they are looked up as
    /// keys in Ranks.
    /// </summary>
    private static IEnumerable<string> Projects(string root) =>
        Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .Where(p => !p.Split('/').Any(part => part is "bin" or "obj"));

    /// <summary>
    /// An Include is relative to its project's folder, so it is resolved from there and turned back
    /// into a root-relative path. $(MorliskTree) becomes the way up to the root: in
    /// game/Game.csproj that is .., so $(MorliskTree)/engine/Engine.csproj yields
    /// engine/Engine.csproj. For a package the path means nothing, and the caller reads Element
    /// instead.
    /// </summary>
    private static IEnumerable<(string To, XElement Element)> References(string root, string project, string kind) =>
        XDocument.Load(Path.Combine(root, project)).Descendants(kind)
            .Select(e => (Path.GetRelativePath(root, Path.GetFullPath(Path.Combine(root, Path.GetDirectoryName(project)!,
                (e.Attribute("Include")?.Value ?? "").Replace("$(MorliskTree)", Path.GetRelativePath(Path.Combine(root, Path.GetDirectoryName(project)!), root))))).Replace('\\', '/'), e));

    /// <summary>The rule a project reference breaks, or null.</summary>
    internal static string? Broken(string from, string to)
    {
        var production = Ranks.TryGetValue(from, out var fromRank);
        // The target is judged first, so even a test project, which has no rank, may refer only to
        // ranked projects.
        if (!Ranks.TryGetValue(to, out var toRank)) return $"{from} references {to}, which is no production project";
        if (!production) return null;
        // Rank 3 against 2 would refuse this pair anyway; testing it earlier gives it its own
        // message, which the theory below expects.
        if (from.StartsWith("game/", StringComparison.Ordinal) && to.StartsWith("backend/", StringComparison.Ordinal)) return $"the game references the backend";
        // Equal ranks are refused too: backend and drawing are both 3, so neither may refer to the
        // other.
        return toRank < fromRank ? null : $"{from} references {to}, which is not below it";
    }

    [Theory]
    [InlineData("game/Game.csproj", "engine/Engine.csproj", null)]
    [InlineData("backend/Backend.csproj", "game/Game.csproj", null)]
    [InlineData("tests/Game.Tests/Game.Tests.csproj", "game/Game.csproj", null)]
    [InlineData("engine/Engine.csproj", "game/Game.csproj", "not below it")]
    [InlineData("drawing/Drawing.csproj", "app/Morlisk.Desktop.csproj", "not below it")]
    [InlineData("game/Game.csproj", "backend/Backend.csproj", "the game references the backend")]
    [InlineData("app/Morlisk.Desktop.csproj", "tests/Game.Tests/Game.Tests.csproj", "no production project")]
    public void The_reference_rule_tells_a_downward_reference_from_one_that_points_up(string from, string to, string? broken)
    {
        var found = Broken(from, to);
        if (broken == null) Assert.Null(found);
        else Assert.Contains(broken, found);
    }

    [Fact]
    public void Every_project_reference_in_the_tree_points_down()
    {
        var root = Root;
        var projects = Projects(root).ToList();
        // Each ranked path must exist in the tree; otherwise a moved project would lose its rank,
        // and Broken would stop comparing its references by height.
        Assert.Superset(Ranks.Keys.ToHashSet(), projects.ToHashSet());
        var broken = projects.SelectMany(p => References(root, p, "ProjectReference").Select(r => Broken(p, r.To))).OfType<string>().ToList();
        Assert.Empty(broken);
    }

    [Fact]
    public void Only_the_app_and_the_tools_reference_raylib()
    {
        var root = Root;
        var packages = Projects(root).Where(p => RaylibFree.Any(d => p.StartsWith(d + "/", StringComparison.Ordinal)))
            .Where(p => References(root, p, "PackageReference").Any(r => r.Element.Attribute("Include")?.Value == "Raylib-cs")).ToList();
        Assert.Empty(packages);

        // Searches the whole text, comments included: Raylib.DrawText is caught, while Raylib-cs
        // is not.
        var code = new Regex(@"\b(Raylib_cs|Rlgl)\b|\bRaylib\.[A-Z]");
        var sources = RaylibFree.SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Where(f => code.IsMatch(File.ReadAllText(f))).Select(f => Path.GetRelativePath(root, f)).ToList();
        Assert.Empty(sources);
    }

    // The compiler keeps a reference only where a type of it is used, so these are the types' dependencies.
    [Theory]
    [InlineData("Engine", "Wendry,Game,Morlisk.Drawing,Morlisk,Morlisk.Backend,Raylib-cs")]
    [InlineData("Wendry", "Game,Morlisk.Drawing,Morlisk,Morlisk.Backend,Raylib-cs")]
    [InlineData("Game", "Morlisk.Drawing,Morlisk,Morlisk.Backend,Raylib-cs")]
    [InlineData("Morlisk.Drawing", "Morlisk,Morlisk.Backend,Raylib-cs")]
    public void No_type_of_a_layer_uses_one_above_it_or_raylib(string assembly, string above)
    {
        var used = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!).ToHashSet();
        // Whole names are compared, so a use of Morlisk.Drawing is not mistaken for one of
        // Morlisk.
        var wrong = above.Split(',').Where(used.Contains).ToList();
        Assert.True(wrong.Count == 0, $"{assembly} uses {string.Join(", ", wrong)}");
    }
}

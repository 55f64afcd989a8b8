namespace Engine;

/// <summary>
/// Scenes by name. Loading replaces every loaded scene, except the objects kept across loads,
/// with a fresh one built by the registered builder. An asynchronous load is carried out in the
/// frame step after the call, right after the posting queue drains.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(string Name, EngineOperation<Scene> Op)> _pending = new();

    internal SceneManager(World world)
    {
        _world = world;
        KeptScene = new Scene("KeptAcrossLoads") { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    /// <summary>New objects are made in this scene.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene KeptScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Raised once per load, after the new scene was built.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads at once: the old scenes are destroyed and the new one built inside this call.</summary>
    public Scene Load(string name)
    {
        var builder = BuilderOf(name);
        foreach (var old in _loaded.ToArray()) Unload(old);
        var scene = new Scene(name);
        _loaded.Add(scene);
        ActiveScene = scene;
        builder(scene);
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads on a later frame; the operation completes when the scene is built.</summary>
    public EngineOperation<Scene> LoadAsync(string name)
    {
        BuilderOf(name);
        var op = new EngineOperation<Scene>();
        _pending.Add((name, op));
        return op;
    }

    /// <summary>Keeps a root object (a child takes its root along) out of scene replacement.</summary>
    public void Keep(SceneObject o)
    {
        var root = o;
        while (root.Transform.Parent != null) root = root.Transform.Parent.Owner;
        root.MoveToScene(KeptScene);
    }

    /// <summary>
    /// The same roots as <see cref="AllRoots"/>, copied into <paramref name="into"/> (cleared first):
    /// for walks that run every frame, which then make no garbage.
    /// </summary>
    public void CopyRoots(List<SceneObject> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(KeptScene.Roots);
        for (var i = 0; i < _loaded.Count; i++) into.AddRange(_loaded[i].Roots);
    }

    /// <summary>Every root of the loaded scenes and the kept scene.</summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in KeptScene.Roots.ToArray()) yield return r;
        foreach (var s in _loaded.ToArray())
        {
            foreach (var r in s.Roots.ToArray()) yield return r;
        }
    }

    internal void RunPendingLoads()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (name, op) in batch)
        {
            var scene = Load(name);
            op.Complete(scene);
        }
    }

    private Action<Scene> BuilderOf(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));

    private void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            root.Destroy();
            root.FinishDestroy();
        }
        _world.DropFinishedDestroys();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
    }
}

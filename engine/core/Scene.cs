/*
 * Tracks a scene's root objects and loaded flag; SceneObject updates the roots as parents change,
 * and SceneManager sets the flag.
 */
namespace Engine;

/// <summary>A loaded scene: the root objects it owns.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        // Adding a root twice has no effect, so walks visit it once.
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    public override string ToString() => Name;
}

namespace Engine;

/// <summary>
/// A node of the scene graph: a name, an active flag, a transform and components. It lives in the
/// scene that was active when it was made (or in its parent's scene) until destroyed.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Behaviour> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private long _activeStamp = -1;

    public SceneObject(World world, string name = "Object", Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.Owner.Scene ?? world.Scenes.ActiveScene;
        Scene.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, keepWorld: false);
    }

    /// <summary>Makes an object in the current world.</summary>
    public SceneObject(string name = "Object", Transform? parent = null) : this(World.Current, name, parent) { }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public ReadOnlyItems<Behaviour> Components => new(_components);

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Active itself and under active parents. Asked for every component twice a frame, so the walk up
    /// the parents is remembered until anything in the world's hierarchy changes.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            var stamp = World.HierarchyStamp;
            if (_activeStamp != stamp)
            {
                _activeInHierarchy = _activeSelf && !IsDestroying && (Transform.Parent?.Owner.ActiveInHierarchy ?? true);
                _activeStamp = stamp;
            }
            return _activeInHierarchy;
        }
    }

    public bool IsDestroying { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        World.HierarchyChanged();
    }

    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Behaviour
    {
        if (IsDestroying) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        World.RegisterBehaviour(component);
        component.OnCreate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroying) return t;
        }
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroying) yield return t;
        }
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var c in child.Owner.GetComponentsInChildren<T>(includeInactive)) yield return c;
        }
    }

    /// <summary>Destroys the object, its components and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroying) return;
        MarkDestroying();
        World.ScheduleDestroy(this);
    }

    /// <summary>Keeps this root object alive when other scenes load.</summary>
    public void KeepAcrossLoads() => World.Scenes.Keep(this);

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        World.HierarchyChanged();
        var parent = Transform.Parent;
        if (parent == null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            MoveToScene(parent.Owner.Scene);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent == null)
        {
            Scene.RemoveRoot(this);
            scene.AddRoot(this);
        }
        Scene = scene;
        foreach (var c in Transform.Children) c.Owner.MoveToScene(scene);
    }

    private void MarkDestroying()
    {
        IsDestroying = true;
        World.HierarchyChanged();
        foreach (var c in _components) c.MarkDestroying();
        foreach (var child in Transform.Children) child.Owner.MarkDestroying();
    }

    /// <summary>The end-of-frame pass: callbacks children first, then unlink.</summary>
    internal void FinishDestroy()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.Owner.FinishDestroy();
        foreach (var c in _components.ToArray()) World.FinishDestroy(c);
        IsDestroyed = true;
        if (Transform.Parent != null) Transform.Parent.DetachChild(Transform);
        else Scene.RemoveRoot(this);
    }

    internal void RemoveComponent(Behaviour c) => _components.Remove(c);
}

using Engine;

namespace Morlisk.Drawing;

/// <summary>
/// What the world pass draws this frame, gathered in one walk of the active scene graph instead of
/// one search per kind. Objects under a canvas belong to the screen UI and are left out.
/// </summary>
internal sealed class RenderList
{
    public List<PropView> Props { get; } = new();
    public List<FigureView> Figures { get; } = new();
    public List<SpriteRenderer> Sprites { get; } = new();
    public List<WorldText> Texts { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    public List<OverlayPlate> Plates { get; } = new();

    private readonly List<SceneObject> _roots = new();

    public void Gather(World world)
    {
        Props.Clear();
        Figures.Clear();
        Sprites.Clear();
        Texts.Clear();
        Particles.Clear();
        Plates.Clear();
        world.Scenes.CopyRoots(_roots);
        foreach (var root in _roots) Visit(root);
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroying) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A canvas takes its whole subtree into the screen UI.
            if (c is Canvas) return;
            // An overlay plate draws its own objects, in screen space.
            if (c is OverlayPlate { Enabled: true, IsDestroying: false } plate)
            {
                Plates.Add(plate);
                return;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroying) continue;
            switch (c)
            {
                case PropView p: Props.Add(p); break;
                case FigureView f: Figures.Add(f); break;
                case SpriteRenderer s: Sprites.Add(s); break;
                case WorldText t: Texts.Add(t); break;
                case ParticleSystem p: Particles.Add(p); break;
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].Owner);
    }
}

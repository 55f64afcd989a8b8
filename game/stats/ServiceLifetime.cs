using Engine;

/// <summary>How the long-lived services keep their objects across scene loads.</summary>
internal static class ServiceLifetime
{
    /// <summary>
    /// Keeps a root object only. Under a scene logic the logic decides: one that does not keep itself takes
    /// its services down with its scene (keeping a child would keep the whole logic with it).
    /// </summary>
    public static void KeepIfRoot(SceneObject owner)
    {
        if (owner.Transform.Parent == null) owner.KeepAcrossLoads();
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera looking along its object's forward (+Z), left-handed: +X is right on
/// screen, +Y up. Screen points are pixels with the origin at the bottom left; viewport points
/// run 0..1. The z of either is the depth in front of the camera (negative behind it).
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.3f;

    public float FarPlane { get; set; } = 1000f;

    /// <summary>The camera the renderer draws through and game code projects with.</summary>
    public bool IsMain { get; set; } = true;

    public Color Background { get; set; } = new(0.2f, 0.3f, 0.4f);

    public float Aspect => World.Screen.Aspect;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathF.PI / 180f, Aspect, NearPlane, FarPlane);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3((clip.X / clip.W + 1f) * 0.5f, (clip.Y / clip.W + 1f) * 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * World.Screen.Width, v.Y * World.Screen.Height, v.Z);
    }

    /// <summary>The world point at <paramref name="depth"/> in front of the camera under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndcX = screen.X / World.Screen.Width * 2f - 1f;
        var ndcY = screen.Y / World.Screen.Height * 2f - 1f;
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * tanHalf * Aspect * screen.Z, ndcY * tanHalf * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    protected internal override void OnCreate() => World.Cameras.Add(this);

    protected internal override void OnDestroyed() => World.Cameras.Remove(this);

    /// <summary>The main camera of the loaded scenes: the first marked main, else the first one.</summary>
    /// <remarks>
    /// Asked by every camera-facing plate every frame, so it must not walk the scene: the world keeps
    /// its cameras in a list. With one live camera, the usual case, that is the answer; with several,
    /// "first" means first in the scene's order, which only the walk knows.
    /// </remarks>
    public static Camera? MainOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Camera? live = null;
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (!cameras[i].IsActiveAndEnabled) continue;
            if (live != null) return MainByWalk(world);
            live = cameras[i];
        }
        return live;
    }

    private static Camera? MainByWalk(World world)
    {
        Camera? first = null;
        foreach (var c in world.FindAll<Camera>())
        {
            if (!c.Enabled) continue;
            if (c.IsMain) return c;
            first ??= c;
        }
        return first;
    }
}

using Engine;

namespace Morlisk.Drawing.Scenes;

/// <summary>Turns its object to look at the main camera after everything has moved, so plates read straight on.</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void OnLateUpdate()
    {
        if (Camera.MainOf(World) is { } cam) Transform.LookAt(cam.Transform.Position);
    }
}

using System.Numerics;
using Engine;

namespace Morlisk.Drawing.Scenes;

/// <summary>Holds a pointer down on its button for a while now and then, through the real pointer queue, to show the pressed look.</summary>
public sealed class PressLoop : Behaviour
{
    public float Period { get; set; } = 1.6f;

    public float Hold { get; set; } = 0.7f;

    private float _t;
    private bool _down;

    protected override void OnUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt?.Canvas is not { } canvas) return;
        _t = (_t + World.Clock.DeltaTime) % Period;
        var shouldHold = _t < Hold;
        if (shouldHold == _down) return;
        _down = shouldHold;
        var at = canvas.CanvasToScreenPoint(Vector2.Transform(rt.LocalRect.Center, rt.LocalToCanvas));
        if (_down) World.Pointer.QueueDown(at, pointerId: 7);
        else World.Pointer.QueueUp(at, pointerId: 7);
    }
}

using Engine;

/// <summary>
/// Keeps the whole width of the battlefield in view: on a window narrower than the designed 9 by 16
/// the camera's (vertical) field of view widens until it shows as much across as the designed one.
/// </summary>
public sealed class BattleCameraFit : Behaviour
{
    public const float DesignedAspect = 9f / 16f;

    private Camera _camera = null!;
    private float _designedFieldOfView;

    public void Setup(Camera camera)
    {
        _camera = camera;
        _designedFieldOfView = camera.FieldOfView;
        Fit();
    }

    protected override void OnUpdate() => Fit();

    /// <summary>The vertical field of view, in degrees, that shows the designed width on a screen of <paramref name="aspect"/>.</summary>
    public static float FieldOfViewFor(float designed, float aspect)
    {
        if (!(aspect > 0) || aspect >= DesignedAspect) return designed;
        var halfAcross = MathF.Tan(designed * MathF.PI / 360f) * DesignedAspect;
        return Math.Min(150f, 2f * MathF.Atan(halfAcross / aspect) * 180f / MathF.PI);
    }

    private void Fit() => _camera.FieldOfView = FieldOfViewFor(_designedFieldOfView, World.Screen.Aspect);
}

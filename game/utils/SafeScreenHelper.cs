using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// Sits on each screen canvas: keeps every canvas on one reference resolution and fits an optional
/// inner panel to the screen's safe area. The first registered helper watches the screen and
/// announces orientation and resolution changes.
/// </summary>
/// <remarks>
/// The shared state belongs to the world the helpers live in (the static members read the current
/// world's), so helpers left behind in a disposed world cannot keep the watch from a new one.
/// </remarks>
public sealed class SafeScreenHelper : Behaviour
{
    private static readonly ConditionalWeakTable<World, SharedState> States = new();

    private RectTransform? _safeAreaTransform;
    private Canvas? _canvas;
    private CanvasScaler? _scaler;
    private RectTransform? _rectTransform;
    private SharedState? _shared;

    public static event Action? onOrientationChange
    {
        add => Current.OrientationChanged += value;
        remove => Current.OrientationChanged -= value;
    }

    public static event Action? onResolutionChange
    {
        add => Current.ResolutionChanged += value;
        remove => Current.ResolutionChanged -= value;
    }

    /// <summary>Set from the first orientation (mobile) or resolution (other platforms) change seen.</summary>
    public static bool isLandscape => Current.IsLandscape;

    /// <summary>The panel fitted to the safe area; set up with the scene, optional.</summary>
    public RectTransform? SafeAreaTransform
    {
        get => _safeAreaTransform;
        set => _safeAreaTransform = value;
    }

    private static SharedState Current => For(World.Current);

    /// <summary>
    /// Remembers the camera for canvases that have none. The engine's screen canvases are drawn in
    /// screen space without a camera, so no canvas takes it.
    /// </summary>
    public static void SetAllCanvasCamera(Camera? cam) => Current.WantedCanvasCamera = cam;

    public static void SetAllReferenceResolutions(Vector2 newReferenceResolution)
    {
        if (!(newReferenceResolution.X > 0) || !(newReferenceResolution.Y > 0) || !float.IsFinite(newReferenceResolution.X) || !float.IsFinite(newReferenceResolution.Y))
            throw new ArgumentOutOfRangeException(nameof(newReferenceResolution), newReferenceResolution, "A reference resolution needs a positive width and height.");
        var state = Current;
        if (SameVector(newReferenceResolution, state.WantedReferenceResolution)) return;
        state.WantedReferenceResolution = newReferenceResolution;
        foreach (var helper in state.Helpers.ToArray()) helper.UpdateReferenceResolution();
    }

    /// <summary>The size of the first helper's canvas, in canvas units.</summary>
    public static Vector2 CanvasSize()
    {
        var first = Current.Helpers.FirstOrDefault()
                    ?? throw new InvalidOperationException("No SafeScreenHelper is alive to measure a canvas.");
        return first._rectTransform?.Size ?? first._canvas?.Size ?? Vector2.Zero;
    }

    /// <summary>The size of the first safe-area panel in helper order; the canvas size when none has one.</summary>
    public static Vector2 SafeAreaSize()
    {
        foreach (var helper in Current.Helpers)
        {
            if (helper._safeAreaTransform != null) return helper._safeAreaTransform.Size;
        }
        return CanvasSize();
    }

    public static Vector2 GetReferenceResolution() => Current.WantedReferenceResolution;

    protected override void OnCreate()
    {
        _shared = For(World);
        if (!_shared.Helpers.Contains(this)) _shared.Helpers.Add(this);
        _canvas = GetComponent<Canvas>();
        _scaler = GetComponent<CanvasScaler>();
        _rectTransform = GetComponent<RectTransform>();
        UpdateReferenceResolution();
        if (_shared.ScreenChangeVarsInitialized) return;
        var screen = World.Screen;
        _shared.LastOrientation = screen.Orientation;
        _shared.LastResolution = new Vector2(screen.Width, screen.Height);
        _shared.LastSafeArea = screen.SafeArea.Size;
        _shared.ScreenChangeVarsInitialized = true;
    }

    protected override void OnStart() => ApplySafeArea();

    protected override void OnUpdate()
    {
        var shared = _shared!;
        if (shared.Helpers.Count == 0 || shared.Helpers[0] != this) return;
        var screen = World.Screen;
        if (shared.Mobile)
        {
            if (screen.Orientation != shared.LastOrientation) OrientationChange(shared, screen);
            if (!SameVector(screen.SafeArea.Size, shared.LastSafeArea)) SafeAreaChange(shared, screen);
        }
        else if (!SameVector(new Vector2(screen.Width, screen.Height), shared.LastResolution))
        {
            ResolutionChange(shared, screen);
        }
    }

    protected override void OnDestroyed() => _shared?.Helpers.Remove(this);

    /// <summary>
    /// Phones watch the orientation and the safe area, other platforms the resolution. The engine runs
    /// on desktops only so far; a phone host (and a test) says so here.
    /// </summary>
    internal static void TreatAsMobile(World world, bool mobile) => For(world).Mobile = mobile;

    private static SharedState For(World world) => States.GetValue(world, _ => new SharedState());

    // The engine's vector equality: closer than 1e-5 counts as the same.
    private static bool SameVector(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    private static void OrientationChange(SharedState shared, ScreenInfo screen)
    {
        shared.LastOrientation = screen.Orientation;
        shared.LastResolution = new Vector2(screen.Width, screen.Height);
        shared.IsLandscape = screen.Orientation == ScreenOrientation.Landscape;
        shared.RaiseOrientationChanged();
    }

    private static void ResolutionChange(SharedState shared, ScreenInfo screen)
    {
        var resolution = new Vector2(screen.Width, screen.Height);
        if (SameVector(resolution, shared.LastResolution)) return;
        shared.LastResolution = resolution;
        shared.IsLandscape = screen.Height < screen.Width;
        shared.RaiseResolutionChanged();
    }

    private static void SafeAreaChange(SharedState shared, ScreenInfo screen)
    {
        if (SameVector(screen.SafeArea.Size, shared.LastSafeArea)) return;
        shared.LastSafeArea = screen.SafeArea.Size;
        foreach (var helper in shared.Helpers.ToArray()) helper.ApplySafeArea();
    }

    private void ApplySafeArea()
    {
        if (_safeAreaTransform == null || _canvas == null) return;
        var safe = World.Screen.SafeArea;
        var pixels = _canvas.Size * _canvas.ScaleFactor;
        if (!(pixels.X > 0) || !(pixels.Y > 0)) return;
        _safeAreaTransform.AnchorMin = new Vector2(safe.X / pixels.X, safe.Y / pixels.Y);
        _safeAreaTransform.AnchorMax = new Vector2(safe.XMax / pixels.X, safe.YMax / pixels.Y);
    }

    private void UpdateReferenceResolution()
    {
        var wanted = _shared!.WantedReferenceResolution;
        if (_scaler != null && !SameVector(_scaler.ReferenceResolution, wanted)) _scaler.ReferenceResolution = wanted;
    }

    private sealed class SharedState
    {
        public readonly List<SafeScreenHelper> Helpers = new();

        public bool ScreenChangeVarsInitialized;

        // Not yet determined until the first helper records it.
        public ScreenOrientation? LastOrientation;

        public Vector2 LastResolution;

        public Vector2 LastSafeArea;

        public Vector2 WantedReferenceResolution = new(1080, 1920);

        public Camera? WantedCanvasCamera;

        public bool IsLandscape;

        public bool Mobile;

        public event Action? OrientationChanged;

        public event Action? ResolutionChanged;

        public void RaiseOrientationChanged() => OrientationChanged?.Invoke();

        public void RaiseResolutionChanged() => ResolutionChanged?.Invoke();
    }
}

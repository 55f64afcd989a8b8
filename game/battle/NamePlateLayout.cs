using System.Numerics;
using Engine;

/// <summary>
/// Lays the battle's name plates out on the screen every frame, after the plates have decided
/// whether they show: each at its zombie's head, its letters never smaller than a minimum that grows
/// as the zombie nears, none covering another (<see cref="PlateLayout"/>), all inside the part of
/// the screen the keyboard and the HUD leave free, and the aimed plate on top.
/// </summary>
public sealed class NamePlateLayout : Behaviour
{
    /// <summary>The smallest letters, as a share of the screen's shorter side: at the far end of the ways and close by.</summary>
    public const float FarLetterShare = 0.045f;
    public const float NearLetterShare = 0.065f;

    /// <summary>Distance from the camera at which a zombie counts as close (the end of the near ways).</summary>
    public const float NearDistance = 9f;

    /// <summary>A plate wider than this share of the free area first shrinks its letters to the minimum.</summary>
    public const float UsualWidthShare = 0.5f;

    private const int AimedOrder = 1000;

    private (int Width, int Height) _laidOutFor;

    private LevelController _level = null!;
    private PlateSlot[] _slots = new PlateSlot[16];
    private EnemyTextPlate[] _plates = new EnemyTextPlate[16];

    public void Setup(LevelController level) => _level = level;

    /// <summary>The free part of the screen the last layout used, in pixels.</summary>
    public Rect Area { get; private set; }

    protected override void OnLateUpdate() => Layout();

    public void Layout()
    {
        if (_level == null || IsDestroying) return;
        var camera = _level.Camera;
        if (camera == null) return;
        var screen = World.Screen;
        Area = FreeArea();
        var resized = (screen.Width, screen.Height) != _laidOutFor;
        _laidOutFor = (screen.Width, screen.Height);
        var shortSide = MathF.Max(1, MathF.Min(screen.Width, screen.Height));
        var pixelsPerUnitAtOne = screen.Height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var count = 0;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var enemies = _level.Enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            var plate = enemy.TextPlate;
            var overlay = plate.Overlay;
            if (overlay == null) continue;
            // Shown or hidden for this frame before it is placed.
            plate.UpdatePlate();
            // Behind the menu the names would only crowd its texts; nothing can be typed yet anyway.
            if (_level.State == LevelStateType.Preload) continue;
            overlay.Shown = false;
            if (!enemy.IsAlive || (!plate.IsActive && plate.Transform.LocalScale.X <= 0.001f)) continue;
            var world = plate.Transform.Position;
            var p = camera.WorldToScreenPoint(world);
            if (p.Z <= 0) continue;
            var distance = Vector3.Distance(camera.Transform.Position, world);
            var letterPx = LetterHeight(plate, enemy.Name, p.Z, distance, shortSide, pixelsPerUnitAtOne, Area.Width);
            if (count == _slots.Length)
            {
                Array.Resize(ref _slots, count * 2);
                Array.Resize(ref _plates, count * 2);
            }
            // A place kept from before the window changed shape is in the old window's pixels.
            var previous = _plates[count] == plate && overlay.ScreenRect.Width > 0 && !resized ? overlay.ScreenRect.Min : (Vector2?)null;
            _plates[count] = plate;
            _slots[count] = new PlateSlot
            {
                Anchor = new Vector2(p.X, p.Y),
                Size = PlateSize(enemy.Name, letterPx),
                Depth = distance,
                Aimed = _level.CurrentEnemy == enemy,
                Previous = previous,
            };
            overlay.LetterHeight = letterPx;
            count++;
        }
        PlateLayout.Arrange(_slots, count, Area, MathF.Max(2, shortSide * 0.006f));
        for (var i = 0; i < count; i++)
        {
            ref var s = ref _slots[i];
            var overlay = _plates[i].Overlay;
            // The plate may have been clamped narrower than its letters want: they shrink to fit.
            var fit = MathF.Min(s.Placed.Width / MathF.Max(1, s.Size.X), s.Placed.Height / MathF.Max(1, s.Size.Y));
            if (fit < 1) overlay.LetterHeight *= fit;
            overlay.ScreenRect = s.Placed;
            overlay.LeaderTo = s.Moved ? s.Anchor : null;
            overlay.Order = s.Aimed ? AimedOrder : AimedOrder - 1 - (int)MathF.Min(AimedOrder - 2, s.Depth * 10);
            overlay.Shown = true;
        }
        for (var i = count; i < _plates.Length && _plates[i] != null; i++) _plates[i] = null!;
    }

    /// <summary>The plate's size in pixels for a name at a letter height: the text with a margin.</summary>
    public Vector2 PlateSize(string name, float letterPx) =>
        new(World.TextMetrics.Width(name, letterPx) + letterPx * 1.1f, letterPx * 1.5f);

    /// <summary>
    /// The letter height: as the camera shows it, but never under the minimum for the distance; a
    /// name too long for the usual width first gives up size down to that minimum, then the plate
    /// widens, and it is never wider than the free area.
    /// </summary>
    private float LetterHeight(EnemyTextPlate plate, string name, float depth, float distance, float shortSide, float pixelsPerUnitAtOne, float areaWidth)
    {
        var characterSize = plate.Letters.Count > 0 ? plate.Letters[0].RequireComponent<WorldText>().CharacterSize : 0.4f;
        var projected = characterSize * pixelsPerUnitAtOne / MathF.Max(0.01f, depth);
        var t = Math.Clamp((plate.ShowDistance - distance) / MathF.Max(0.01f, plate.ShowDistance - NearDistance), 0, 1);
        t = t * t * (3 - 2 * t);
        // The player's text size raises the letters and their minimum alike.
        var scale = MathF.Max(1f, World.TextScale);
        var minimum = shortSide * (FarLetterShare + (NearLetterShare - FarLetterShare) * t) * scale;
        var px = MathF.Max(projected * scale, minimum);
        var usual = areaWidth * UsualWidthShare;
        var width = PlateSize(name, px).X;
        if (width > usual) px = MathF.Max(minimum, px * usual / width);
        width = PlateSize(name, px).X;
        if (width > areaWidth) px *= areaWidth / width;
        return px;
    }

    /// <summary>The screen less the safe area's margins, the keyboard, the HUD and the coin counter.</summary>
    private Rect FreeArea()
    {
        var screen = World.Screen;
        var area = Intersect(new Rect(0, 0, screen.Width, screen.Height), screen.SafeArea);
        if (_level.KeyboardScreen is { } keyboard && keyboard.Owner.ActiveInHierarchy && keyboard.Keyboard?.Panel is { ActiveInHierarchy: true } panel)
            area = Cut(area, panel.RequireComponent<RectTransform>().ScreenRect);
        if (_level.Hud is { } hud && hud.Owner.ActiveInHierarchy && hud.Owner.GetComponent<RectTransform>() is { } hudRect)
            area = Cut(area, hudRect.ScreenRect);
        if (_level.CoinsCounter is { } coins && coins.Owner.ActiveInHierarchy && coins.Owner.GetComponent<RectTransform>() is { } coinsRect)
            area = Cut(area, coinsRect.ScreenRect);
        return area;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X > min.X && max.Y > min.Y ? Rect.FromMinMax(min, max) : a;
    }

    /// <summary>The area less a cover: of the four cuts along the cover's edges, the one that keeps the most.</summary>
    public static Rect Cut(Rect area, Rect cover)
    {
        if (cover.X >= area.XMax || cover.XMax <= area.X || cover.Y >= area.YMax || cover.YMax <= area.Y) return area;
        Span<Rect> cuts =
        [
            Rect.FromMinMax(area.Min, new Vector2(area.XMax, cover.Y)),
            Rect.FromMinMax(new Vector2(area.X, cover.YMax), area.Max),
            Rect.FromMinMax(area.Min, new Vector2(cover.X, area.YMax)),
            Rect.FromMinMax(new Vector2(cover.XMax, area.Y), area.Max),
        ];
        var best = area;
        var bestSize = -1f;
        foreach (var c in cuts)
        {
            var size = MathF.Max(0, c.Width) * MathF.Max(0, c.Height);
            if (size > bestSize)
            {
                best = c;
                bestSize = size;
            }
        }
        // Nothing is left beside the cover (it covers the whole screen): plates still need a place.
        return bestSize > 0 ? best : area;
    }
}

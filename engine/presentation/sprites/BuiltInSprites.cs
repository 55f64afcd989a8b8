namespace Engine;

/// <summary>
/// The sprites the game draws with, painted by code at start-up and registered by name in the
/// world's built-in resources: sliced widgets (buttons, keys, panels, plates), icons (coins, chests,
/// keys, lock, gift) and one icon per skin ("skin_" + id).
/// </summary>
public static class BuiltInSprites
{
    public const string Panel = "panel";
    public const string PanelDark = "panel_dark";
    public const string ButtonGreen = "button_green";
    public const string ButtonBlue = "button_blue";
    public const string ButtonOrange = "button_orange";
    public const string ButtonRed = "button_red";
    public const string ButtonPurple = "button_purple";
    public const string ButtonGrey = "button_grey";
    public const string KeyCap = "key_cap";
    public const string KeyCapPressed = "key_cap_pressed";
    public const string Plate = "plate";

    // The name plates' fills, top to bottom, over which their letters must read; under a sheen of
    // white at PlateSheenAlpha near the top.
    public static readonly Color PlateTop = new(0.12f, 0.13f, 0.19f, 0.98f);
    public static readonly Color PlateBottom = new(0.05f, 0.05f, 0.09f, 0.98f);
    public static readonly Color PlateSelectedTop = new(0.2f, 0.12f, 0.05f, 0.98f);
    public static readonly Color PlateSelectedBottom = new(0.07f, 0.04f, 0.02f, 0.98f);
    public const float PlateSheenAlpha = 0.06f;

    public const string PlateSelected = "plate_selected";
    public const string RoundedRect = "rounded_rect";
    public const string RoundedFrame = "rounded_frame";
    public const string Tile = "tile";
    public const string Coin = "coin";
    public const string ChestClosed = "chest_closed";
    public const string ChestCoins = "chest_coins";
    public const string ChestSkin = "chest_skin";
    public const string Key = "key";
    public const string KeyEmpty = "key_empty";
    public const string Lock = "lock";
    public const string Question = "question";
    public const string Gift = "gift";
    public const string Star = "star";
    public const string Gear = "gear";
    public const string Spinner = "spinner";
    public const string SoftCircle = "soft_circle";
    public const string Circle = "circle";
    public const string Shadow = "shadow";
    public const string White = "white";

    /// <summary>The skins of the shipped configuration; any other id gets an icon of its own colours.</summary>
    public static readonly IReadOnlyList<string> KnownSkins = SkinIcons.Known;

    public static string SkinIconName(string skinId) => "skin_" + skinId;

    /// <summary>Paints every built-in sprite and the icons of <paramref name="skinIds"/> (the known skins when none) into the world's resources.</summary>
    public static IReadOnlyList<string> RegisterAll(World world, IEnumerable<string>? skinIds = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var names = new List<string>();
        foreach (var sprite in All(skinIds))
        {
            world.Resources.RegisterSprite(sprite.Name, sprite);
            names.Add(sprite.Name);
        }
        return names;
    }

    /// <summary>
    /// Every built-in sprite and the icons of <paramref name="skinIds"/>. The fixed set and the known
    /// skins' icons are painted once per process and shared by every world (painting takes a good
    /// part of a second): treat their pixels as read-only.
    /// </summary>
    public static IEnumerable<Sprite> All(IEnumerable<string>? skinIds = null)
    {
        foreach (var sprite in Fixed.Value) yield return sprite;
        foreach (var id in (skinIds ?? KnownSkins).Distinct())
        {
            yield return KnownIcons.Value.TryGetValue(id, out var known) ? known : SkinIcon(id);
        }
    }

    private static readonly Func<Sprite>[] FixedPainters =
    [
        () => Widgets.Panel(Panel, new Color(1f, 0.98f, 0.94f), new Color(0.93f, 0.89f, 0.82f), new Color(0.42f, 0.3f, 0.24f)),
        () => Widgets.Panel(PanelDark, new Color(0.2f, 0.25f, 0.4f, 0.96f), new Color(0.11f, 0.13f, 0.24f, 0.96f), new Color(0.05f, 0.06f, 0.12f)),
        () => Widgets.Button(ButtonGreen, new Color(0.36f, 0.8f, 0.25f)),
        () => Widgets.Button(ButtonBlue, new Color(0.2f, 0.55f, 0.95f)),
        () => Widgets.Button(ButtonOrange, new Color(1f, 0.6f, 0.12f)),
        () => Widgets.Button(ButtonRed, new Color(0.92f, 0.26f, 0.24f)),
        () => Widgets.Button(ButtonPurple, new Color(0.6f, 0.35f, 0.9f)),
        () => Widgets.Button(ButtonGrey, new Color(0.6f, 0.63f, 0.68f)),
        () => Widgets.KeyCap(KeyCap, pressed: false),
        () => Widgets.KeyCap(KeyCapPressed, pressed: true),
        () => Widgets.Plate(Plate, PlateTop, PlateBottom, new Color(1f, 1f, 1f, 0.9f), 3.5f),
        () => Widgets.Plate(PlateSelected, PlateSelectedTop, PlateSelectedBottom, new Color(1f, 0.84f, 0.3f), 7f),
        () => Widgets.Rounded(RoundedRect, frameOnly: false),
        () => Widgets.Rounded(RoundedFrame, frameOnly: true),
        () => Widgets.Tile(Tile),
        () => Icons.Coin(Coin),
        () => Icons.Chest(ChestClosed, Icons.ChestContent.None),
        () => Icons.Chest(ChestCoins, Icons.ChestContent.Coins),
        () => Icons.Chest(ChestSkin, Icons.ChestContent.Skin),
        () => Icons.Key(Key, empty: false),
        () => Icons.Key(KeyEmpty, empty: true),
        () => Icons.Lock(Lock),
        () => Icons.Question(Question),
        () => Icons.Gift(Gift),
        () => Icons.Star(Star),
        () => Icons.Gear(Gear),
        () => Icons.Spinner(Spinner),
        () => Icons.SoftCircle(SoftCircle),
        () => Icons.HardCircle(Circle),
        () => Icons.Shadow(Shadow),
        () => Sprite.Solid(White, 4, 4, Color.White),
    ];

    // Lazy is thread-safe by default: test classes build worlds in parallel.
    private static readonly Lazy<Sprite[]> Fixed = new(() => PaintAll(FixedPainters));

    private static readonly Lazy<Dictionary<string, Sprite>> KnownIcons = new(() =>
    {
        var ids = SkinIcons.Known.ToArray();
        var icons = PaintAll(Array.ConvertAll(ids, id => (Func<Sprite>)(() => SkinIcon(id))));
        return ids.Zip(icons).ToDictionary(p => p.First, p => p.Second);
    });

    /// <summary>
    /// Starts painting the fixed set and the known skins' icons on the thread pool, so that it overlaps
    /// whatever the caller does next (opening the window); the first use waits for it to finish.
    /// </summary>
    public static void PaintAhead() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        _ = Fixed.Value;
        _ = KnownIcons.Value;
    });

    // Each sprite paints on its own: they are independent, so they are painted side by side. Each can
    // paint itself again, so its pixels need not stay in memory once it is drawn or while it is not.
    private static Sprite[] PaintAll(Func<Sprite>[] painters)
    {
        var sprites = new Sprite[painters.Length];
        Parallel.For(0, painters.Length, i => sprites[i] = painters[i]().RepaintedBy(painters[i]));
        return sprites;
    }

    /// <summary>
    /// The sprites a battle may first draw at any moment (a plate aimed at, a key pressed, a hit's
    /// sparks): <see cref="ReleasePixels"/> keeps theirs, so no battle frame paints.
    /// </summary>
    public static readonly IReadOnlySet<string> BattleSprites =
        new HashSet<string>([Plate, PlateSelected, KeyCap, KeyCapPressed, SoftCircle, Circle, Shadow, Coin, White], StringComparer.Ordinal);

    /// <summary>
    /// Lets go of the pixels the painted built-in sprites still hold (those not yet drawn, for a
    /// renderer that frees them as it uploads), but for the <see cref="BattleSprites"/>; each paints
    /// them again when they are next read. Not while another thread reads them.
    /// </summary>
    public static void ReleasePixels()
    {
        if (!Fixed.IsValueCreated || !KnownIcons.IsValueCreated) return;
        foreach (var sprite in Fixed.Value)
        {
            if (!BattleSprites.Contains(sprite.Name)) sprite.ReleasePixels();
        }
        foreach (var sprite in KnownIcons.Value.Values) sprite.ReleasePixels();
    }

    /// <summary>The icon of one skin, named <see cref="SkinIconName"/>, freshly painted.</summary>
    public static Sprite SkinIcon(string skinId)
    {
        ArgumentNullException.ThrowIfNull(skinId);
        return SkinIcons.Paint(SkinIconName(skinId), skinId);
    }
}

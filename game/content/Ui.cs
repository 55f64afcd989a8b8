/*
 * Wraps the creation of canvases, nodes, images, labels and buttons, so that a screen is written
 * as a list of names, anchors, sizes and offsets. Canvas makes a root; Node and Fill make placed
 * or stretched children; Image adds a sprite to an existing object, while Label and Button create
 * their own through Node. All of them return what they made for further changes, and none keeps
 * any state.
 */
using System.Numerics;
using Engine;

/// <summary>Small builders for screen content, so screens read as layouts rather than plumbing.</summary>
public static class Ui
{
    /// <summary>
    /// Portrait, 1080 wide and 1920 high. Sizes and offsets given to these builders are in its
    /// units, not in window pixels.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);


    public static readonly Color Ink = new(0.1f, 0.1f, 0.14f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);

    public static Canvas Canvas(World world, string name, int order, Transform? parent = null)
    {
        var o = new SceneObject(world, name, parent);
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        // Every screen is laid out inside the reference resolution: in any window shape all of it
        // stays on screen, and the spare width (landscape) or height (tall windows) is the edges'.
        scaler.Expand = true;
        // Only the scaler is added by hand; the canvas is expected to come with it, so this lookup
        // must stay after that AddComponent.
        var canvas = o.RequireComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// The node joins its parent's world, so the parent can't be null. A pivot left null is passed
    /// on for Place to settle.
    /// </summary>
    public static SceneObject Node(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var o = new SceneObject(parent.Owner.World, name, parent);
        o.AddComponent<RectTransform>().Place(anchor, size, position, pivot);
        return o;
    }

    /// <summary>
    /// The margins are insets from the parent's edges; negative ones make the node larger than its
    /// parent.
    /// </summary>
    public static SceneObject Fill(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = new SceneObject(parent.Owner.World, name, parent);
        o.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return o;
    }

    /// <summary>
    /// Images ignore presses unless the caller sets RaycastTarget again, so decoration laid over a
    /// button doesn't catch its clicks. No colour means white, which leaves the sprite untinted.
    /// </summary>
    public static Image Image(SceneObject o, string sprite, Color? color = null, bool sliced = true)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = o.World.Resources.LoadSprite(sprite);
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 box,
        Vector2 position = default, TextAlignment align = TextAlignment.Center, Color? outline = null, float outlineWidth = 0)
    {
        var o = Node(parent, name, anchor, box, position);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Bold = true;
        label.WordWrap = false;
        // Without an outline colour the width is ignored. With a colour but no width, the outline
        // is 6% of the letter size: 6 for size 100.
        if (outline is { } c)
        {
            label.OutlineColor = c;
            label.OutlineWidth = outlineWidth > 0 ? outlineWidth : size * 0.06f;
        }
        return label;
    }

    /// <summary>A sliced sprite button with a centred caption.</summary>
    public static Button Button(Transform parent, string name, string sprite, string caption, Vector2 anchor, Vector2 size,
        Vector2 position = default, float textSize = 72)
    {
        var o = Node(parent, name, anchor, size, position);
        var image = Image(o, sprite);
        image.RaycastTarget = true;
        var button = o.AddComponent<Button>();
        button.ClickSound = GameSounds.ButtonTap;
        // An empty caption adds no label, for buttons that bring their own content. Otherwise the
        // text box is 36 narrower than the button, 264 for a width of 300, but never less than
        // half of it, which decides for buttons under 72 wide.
        if (caption.Length > 0)
        {
            // A margin inside the button, which larger text keeps to.
            Label(o.Transform, "Caption", caption, textSize, Color.White, new Vector2(0.5f), new Vector2(MathF.Max(size.X * 0.5f, size.X - 36), size.Y), new Vector2(0, 6), outline: new Color(0, 0, 0, 0.45f));
        }
        return button;
    }
}

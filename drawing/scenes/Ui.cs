/*
 * Builds screen objects in code: each builder creates a new SceneObject with its components and
 * returns the one the caller goes on to configure. Canvas makes a root from a World, while the
 * other object builders hang theirs under a parent Transform and take the world from its owner, so
 * the parent has to exist first. Button is layered on Panel and Label, and Panel on Rect.
 */
using System.Numerics;
using Engine;

namespace Morlisk.Drawing.Scenes;

/// <summary>Small builders for the app's own screens: a scaled canvas, panels, labels and buttons.</summary>
public static class Ui
{
    public static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>A built-in sprite by name; a plain white one when it is missing, so a scene never fails on it.</summary>
    public static Sprite Sprite(World world, string name) =>
        world.Resources.LoadSprite(name) ?? Engine.Sprite.Solid(name, 4, 4, Color.White);

    public static Canvas Canvas(World world, string name = "Canvas", int order = 0)
    {
        var o = new SceneObject(world, name);
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        // This method adds no Canvas itself; it takes the one on the object once the scaler is
        // there, so keep this order.
        var canvas = o.RequireComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var o = new SceneObject(parent.Owner.World, name, parent);
        return o.AddComponent<RectTransform>().Place(anchor, size, position, pivot);
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Sprite? sprite, Color colour)
    {
        var image = Rect(parent, name, anchor, size, position).Owner.AddComponent<Image>();
        image.Sprite = sprite;
        // Slicing needs a border to cut along; a null or borderless sprite is drawn Simple.
        image.Type = sprite != null && !sprite.Border.IsNone ? ImageType.Sliced : ImageType.Simple;
        image.BorderScale = 1f;
        image.Color = colour;
        return image;
    }

    public static Label Label(Transform parent, string text, float size, Color colour, Vector2? anchor = null, Vector2? rectSize = null, Vector2 position = default, TextAlignment align = TextAlignment.Center)
    {
        var o = new SceneObject(parent.Owner.World, "Label", parent);
        var rt = o.AddComponent<RectTransform>();
        // Without an anchor the label stretches, and rectSize and position are ignored.
        if (anchor == null) rt.Stretch();
        else rt.Place(anchor.Value, rectSize ?? new Vector2(400, size * 1.4f), position);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.OutlineColor = new Color(0.08f, 0.06f, 0.1f, 0.95f);
        // The outline grows with the text but stays at least 2: size 56 gives 4, and sizes under
        // 28 give 2.
        label.OutlineWidth = Math.Max(2, size / 14);
        label.Alignment = align;
        return label;
    }

    public static Button Button(Transform parent, string text, Vector2 anchor, Vector2 size, Vector2 position, Sprite sprite, Color colour, float fontSize = 56)
    {
        var image = Panel(parent, text, anchor, size, position, sprite, colour);
        var button = image.Owner.AddComponent<Button>();
        // No anchor is passed, so the caption stretches with the button's own rectangle.
        Label(image.Transform, text, fontSize, Color.White);
        return button;
    }
}

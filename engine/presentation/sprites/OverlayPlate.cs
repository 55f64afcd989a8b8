using System.Numerics;

namespace Engine;

/// <summary>
/// A plate drawn in screen pixels over the world, after it and under the screen UI: its background
/// sprite and its letters (the <see cref="WorldText"/> objects under it, one character each) in a
/// row, at a rectangle the game lays out every frame. Its own objects are not drawn in the world
/// while it is enabled. The object's scale shows it growing in and shrinking away.
/// </summary>
public sealed class OverlayPlate : Behaviour
{
    private readonly List<WorldText> _letters = new();

    /// <summary>Whether the game laid the plate out this frame; a plate not laid out is not drawn.</summary>
    public bool Shown { get; set; }

    /// <summary>Where the plate is drawn, in screen pixels with the origin at the bottom left.</summary>
    public Rect ScreenRect { get; set; }

    /// <summary>The letters' height (the font size) in pixels.</summary>
    public float LetterHeight { get; set; } = 20f;

    /// <summary>A screen point the plate was moved away from, joined to it by a short line; null for none.</summary>
    public Vector2? LeaderTo { get; set; }

    /// <summary>Draw order among plates; higher on top.</summary>
    public int Order { get; set; }

    /// <summary>An extra offset in pixels (a shake), not part of the layout.</summary>
    public Vector2 Offset { get; set; }

    public SpriteRenderer? Background { get; set; }

    /// <summary>The frame of the background sprite in pixels per sprite border pixel.</summary>
    public float BorderScale { get; set; } = 0.5f;

    public IReadOnlyList<WorldText> Letters => _letters;

    public void AddLetter(WorldText letter) => _letters.Add(letter);

    public void ClearLetters() => _letters.Clear();

    /// <summary>Room for <paramref name="count"/> letters made now, so adding them later makes nothing.</summary>
    public void EnsureLetterRoom(int count) => _letters.EnsureCapacity(count);

    /// <summary>How far the plate has grown in: its object's scale.</summary>
    public float Scale => Transform.LocalScale.X;
}

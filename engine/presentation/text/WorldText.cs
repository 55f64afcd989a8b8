using System.Numerics;

namespace Engine;

/// <summary>
/// Text in the world (a text mesh) in the object's XY plane, anchored on the object. It reads the
/// right way round from in front of the object's +Z, so an object turned to look at the camera
/// shows it properly: characters run along the object's -X, which is the viewer's left to right.
/// Each character may have its own colour; with <see cref="Billboard"/> the renderer turns it to
/// the camera itself.
/// </summary>
public sealed class WorldText : Behaviour, ITintable
{
    private string _text = "";
    private Color?[] _letterColors = [];

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Array.Resize(ref _letterColors, _text.Length);
        }
    }

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness as a share of the character height; 0 draws none.</summary>
    public float OutlineWidth { get; set; } = 0.08f;

    /// <summary>Character height in world units.</summary>
    public float CharacterSize { get; set; } = 0.4f;

    /// <summary>Extra space between characters in world units.</summary>
    public float LetterSpacing { get; set; }

    public bool Bold { get; set; } = true;

    /// <summary>A bar under the letter in its own colour: a mark that does not rest on colour alone.</summary>
    public bool Underline { get; set; }

    public bool Billboard { get; set; }

    /// <summary>Draw order among world texts and sprites at the same depth; higher on top.</summary>
    public int SortingOrder { get; set; }

    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>The colour of character <paramref name="index"/>: its own when set, else <see cref="Color"/>.</summary>
    public Color LetterColor(int index) =>
        (uint)index < (uint)_letterColors.Length && _letterColors[index] is { } c ? c : Color;

    public void SetLetterColor(int index, Color? color)
    {
        if ((uint)index >= (uint)_letterColors.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The text has {_letterColors.Length} characters.");
        _letterColors[index] = color;
    }

    public void ClearLetterColors() => Array.Clear(_letterColors);
}

namespace Engine;

/// <summary>Anything drawn with one colour that a colour or alpha tween can drive.</summary>
public interface ITintable
{
    Color Color { get; set; }
}

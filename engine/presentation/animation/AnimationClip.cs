namespace Engine;

/// <summary>
/// A named clip for a <see cref="ClipPlayer"/>: a length and what it does to its object at each
/// moment (<see cref="Sample"/> gets the object and the progress 0..1).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<SceneObject, float>? sample = null, bool loops = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip needs a positive length.");
        Name = name;
        Length = length;
        Sample = sample;
        Loops = loops;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loops { get; }

    public Action<SceneObject, float>? Sample { get; }
}

namespace Engine;

/// <summary>
/// Renames and retimes the clips of some states of a controller, keeping its states and transitions:
/// a crawler and a runner share the zombie controller and differ only in their clips.
/// </summary>
public sealed class AnimatorOverrideSet
{
    private readonly Dictionary<string, AnimatorClipOverride> _clips = new(StringComparer.Ordinal);

    public AnimatorOverrideSet(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyDictionary<string, AnimatorClipOverride> Clips => _clips;

    public AnimatorOverrideSet Override(string state, string clip, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(state);
        ArgumentException.ThrowIfNullOrEmpty(clip);
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip needs a positive length.");
        _clips[state] = new AnimatorClipOverride(clip, length);
        return this;
    }

    public bool TryGet(string state, out AnimatorClipOverride clip) => _clips.TryGetValue(state, out clip);
}

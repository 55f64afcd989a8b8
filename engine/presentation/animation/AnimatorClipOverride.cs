namespace Engine;

/// <summary>A replacement clip for one state: its name (what the renderer poses) and its length in seconds.</summary>
public readonly record struct AnimatorClipOverride(string Clip, float Length);

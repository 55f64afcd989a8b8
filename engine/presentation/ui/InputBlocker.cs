namespace Engine;

/// <summary>
/// Swallows every pointer press over its rectangle while active, so nothing below reacts. With
/// <see cref="WholeScreen"/> it covers the screen whatever its rectangle.
/// </summary>
public sealed class InputBlocker : Behaviour
{
    public bool WholeScreen { get; set; } = true;

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }
}

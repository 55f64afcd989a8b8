namespace Engine;

/// <summary>What a pointer at one point reaches: <see cref="Button"/> when a button would react; otherwise <see cref="Caught"/> says whether UI swallowed it.</summary>
public readonly record struct UiHit(Button? Button, bool Caught)
{
    public static readonly UiHit Nothing = new(null, false);
}

namespace Engine;

/// <summary>
/// A tween of any value with an unclamped linear blend. Incremental loops fall out of the blend:
/// loop k at progress e is the blend at e + k, which starts where loop k - 1 ended.
/// </summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? _readStart;
    private readonly T _to;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _blend;
    private T _from;

    public ValueTween(Func<T>? readStart, T from, T to, float duration, Action<T> set, Func<T, T, float, T> blend)
        : base(duration)
    {
        _readStart = readStart;
        _from = from;
        _to = to;
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _blend = blend;
    }

    protected override void OnBegin()
    {
        if (_readStart != null) _from = _readStart();
    }

    protected override void Apply(float eased, int loop) => _set(_blend(_from, _to, eased + loop));
}

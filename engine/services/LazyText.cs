namespace Engine;

/// <summary>A preference text made the first time it is needed, on whichever thread needs it first.</summary>
public sealed class LazyText
{
    private readonly Lazy<string> _text;

    internal LazyText(Func<string> make) => _text = new Lazy<string>(make, LazyThreadSafetyMode.ExecutionAndPublication);

    public string Value => _text.Value;

    public override string ToString() => Value;
}

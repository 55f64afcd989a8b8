namespace Engine;

/// <summary>The engine's own wait: suspends a routine for a number of scaled seconds.</summary>
public sealed class SecondsWait : EngineInstruction
{
    public SecondsWait(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public override string ToString() => $"{nameof(SecondsWait)}({Seconds})";
}

namespace Engine;

/// <summary>
/// Asks the renderer to draw a figure of the catalogue on this object: its feet at the object's
/// position, facing its forward. The pose comes from the object's animator; without one, from
/// <see cref="State"/> and <see cref="StateTime"/>.
/// </summary>
public sealed class FigureView : Behaviour
{
    /// <summary>Which design of the renderer's catalogue; unset draws nothing.</summary>
    public FigureKey Design { get; set; }

    public string? Skin { get; set; }

    public string State { get; set; } = "idle";

    /// <summary>Normalised time of <see cref="State"/>, counting on past 1 for looping states.</summary>
    public float StateTime { get; set; }

    /// <summary>Seconds one play of the state takes, when no animator sets the time.</summary>
    public float StateLength { get; set; } = 1f;

    /// <summary>Offsets this figure's cycles from its neighbours'.</summary>
    public float Phase { get; set; }

    /// <summary>Plays <paramref name="state"/> from its start.</summary>
    public void Play(string state, float length = 1f)
    {
        State = state;
        StateTime = 0;
        StateLength = length;
    }

    protected internal override void OnUpdate()
    {
        if (StateLength > 0) StateTime += World.Clock.DeltaTime / StateLength;
    }
}

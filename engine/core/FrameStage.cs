namespace Engine;

/// <summary>Points of the frame step where engine systems (input routing, tweens) plug in.</summary>
public enum FrameStage
{
    /// <summary>First in the frame: input events queued by the host are routed.</summary>
    Input,

    /// <summary>After every per-frame callback and routine: tweens advance.</summary>
    Tweens,

    /// <summary>Last, after deferred destruction, before the host draws.</summary>
    EndOfFrame,
}

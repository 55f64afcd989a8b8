namespace Engine;

/// <summary>Base of the engine's own wait instructions that a routine can yield.</summary>
public abstract class EngineInstruction
{
}

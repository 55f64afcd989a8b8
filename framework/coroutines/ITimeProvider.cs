namespace Norrow.Wendry.Coroutines;

/// <summary>The clock coroutines run on: one <see cref="OnUpdate"/> per tick.</summary>
public interface ITimeProvider
{
    /// <summary>Seconds of the current tick.</summary>
    float deltaTime { get; }

    event Action OnUpdate;
}

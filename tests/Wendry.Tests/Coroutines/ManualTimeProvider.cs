using Norrow.Wendry.Coroutines;

namespace Wendry.Tests.Coroutines;

/// <summary>Ticks only when told to, a quarter second each unless set otherwise.</summary>
public sealed class ManualTimeProvider : ITimeProvider
{
    public float deltaTime { get; set; } = 0.25f;

    public event Action? OnUpdate;

    public bool HasListeners => OnUpdate != null;

    public void Tick(int count = 1)
    {
        for (var i = 0; i < count; i++) OnUpdate?.Invoke();
    }
}

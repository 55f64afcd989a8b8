using Game.Tests.Battle;

namespace Backend.Tests;

/// <summary>Steps a headless game while its requests are on a real socket, bounded in real time.</summary>
public static class GamePump
{
    /// <summary>Steps frames until <paramref name="done"/> holds; false after 20 s.</summary>
    public static bool Until(BattleFixture game, Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            game.Host.Step();
            if (done()) return true;
            SpinWait.SpinUntil(() => game.World.Queue.PendingCount > 0, TimeSpan.FromMilliseconds(20));
        }
        return false;
    }

    /// <summary>Steps until nothing is on the wire.</summary>
    public static void Settle(BattleFixture game) =>
        Assert.True(Until(game, () => game.World.Http.InFlightCount == 0 && game.World.Queue.PendingCount == 0), "requests still on the wire after 20 s");
}

namespace Engine.Tests.Services;

internal static class HttpWire
{
    /// <summary>Waits, within a bound, until the request's exchange on the wire is over and its completion posted.</summary>
    public static void WaitFor(EngineHttpRequest request)
    {
        if (request.Exchange != null) Assert.True(request.Exchange.Wait(TimeSpan.FromSeconds(20)), "the exchange did not finish");
    }
}

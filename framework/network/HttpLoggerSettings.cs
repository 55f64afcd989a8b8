namespace Norrow.Wendry.Network;

/// <summary>Bounds on what <see cref="HttpLogger"/> writes of response bodies.</summary>
public sealed class HttpLoggerSettings
{
    /// <summary>Longest response text, in characters, logged in full.</summary>
    public int MaxResponseLength { get; set; } = int.MaxValue;

    /// <summary>When it answers true for a response, its body is not logged.</summary>
    public Func<HttpResponseMessage, bool>? ShouldSuppressBodyPredicate { get; set; }
}

namespace Norrow.Wendry.Network;

/// <summary>Settings of an <see cref="EngineHttpConnection"/>.</summary>
public sealed record HttpSettings
{
    /// <summary>Offered to callers; nothing applies it by itself.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    public HttpSettings(TimeSpan? requestTimeout)
    {
        if (requestTimeout < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(requestTimeout), requestTimeout, "A time-out cannot be negative.");
        RequestTimeout = requestTimeout;
    }

    /// <summary>Absent: the connection sets none and the engine's default applies.</summary>
    public TimeSpan? RequestTimeout { get; }
}

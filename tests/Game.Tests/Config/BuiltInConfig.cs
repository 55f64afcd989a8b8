/// <summary>The configuration answer shipped inside the game.</summary>
internal static class BuiltInConfig
{
    public const string ResourcePrefix = "content.";

    public static string Text()
    {
        // Taken from the assembly that defines RemoteConfigsService, so the tests read the data
        // the game ships and not a copy of their own.
        var assembly = typeof(RemoteConfigsService).Assembly;
        using var stream = assembly.GetManifestResourceStream(ResourcePrefix + "config.json")
                           ?? throw new InvalidOperationException("The game carries no built-in config.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Parses into a new service on each call, so a test can apply another answer to it without
    /// disturbing other tests.
    /// </summary>
    public static RemoteConfigsService Read()
    {
        var service = new RemoteConfigsService();
        service.ParceConfigCollection(Text());
        return service;
    }
}

/// <summary>An answer of the configuration server; the built-in and the saved copies have the same form.</summary>
public sealed class ServerConfigsAnswer
{
    /// <summary>The records by a key the game does not use; each entry's own ident selects its record.</summary>
    public Dictionary<string, ServerConfig?>? data;
}

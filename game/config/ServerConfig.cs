/// <summary>One record of an answer, its JSON document carried as a string.</summary>
public sealed class ServerConfig
{
    public string? ident;

    /// <summary>Read and not checked.</summary>
    public string? projectIdent;

    public string? data;
}

/// <summary>The "main" record. The server sends it; the game keeps it but reads nothing from it.</summary>
public sealed class GameConfigs
{
}

namespace Engine;

/// <summary>The progress folder is locked by another running copy of the game.</summary>
public sealed class PrefsFolderInUseException : IOException
{
    public PrefsFolderInUseException(string folder, Exception inner)
        : base($"Another copy of the game is already running on the progress folder {folder}. Close it first, or give this one another folder (--prefs DIR).", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}

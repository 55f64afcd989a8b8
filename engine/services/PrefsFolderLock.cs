namespace Engine;

/// <summary>
/// An exclusive lock on a progress folder, held for the whole run, so that a second copy of the game
/// cannot tear the preference file or lose what the first one saves.
/// </summary>
/// <remarks>
/// The lock is the operating system's lock on the open file "prefs.lock", not the file's existence: a
/// process that is killed releases it with its handles, so a file left behind never blocks a start.
/// </remarks>
public sealed class PrefsFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private readonly FileStream _file;

    private PrefsFolderLock(FileStream file, string folder)
    {
        _file = file;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Takes the lock on <paramref name="folder"/>, creating the folder when needed.</summary>
    /// <exception cref="PrefsFolderInUseException">Another process (or another store of this one) holds it.</exception>
    public static PrefsFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        var path = Path.Combine(full, FileName);
        try
        {
            var file = OwnerOnlyFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
            // Who holds it, for a person looking at the folder; nothing reads it back.
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(pid);
            file.Flush();
            return new PrefsFolderLock(file, full);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new PrefsFolderInUseException(full, e);
        }
    }

    public void Dispose() => _file.Dispose();
}

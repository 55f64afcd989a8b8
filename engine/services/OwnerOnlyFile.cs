namespace Engine;

/// <summary>
/// Files of the progress folder that only their owner may read (mode 0600 on Unix): the preferences,
/// the device identifier and the folder's lock.
/// </summary>
internal static class OwnerOnlyFile
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Opens <paramref name="path"/> for writing, created readable by its owner only.</summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access = FileAccess.Write, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.None, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerReadWrite;
        return new FileStream(path, options);
    }

    /// <summary>Narrows a file written by an older build to its owner; a failure leaves it as it is.</summary>
    public static void Narrow(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if ((File.GetUnixFileMode(path) & ~OwnerReadWrite) != 0) File.SetUnixFileMode(path, File.GetUnixFileMode(path) & OwnerReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

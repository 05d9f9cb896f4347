namespace Quillmere.Platform;

/// <summary>
/// An advisory lock on the data folder, held for as long as the game runs, so that a second copy of the game started
/// on the same folder notices the first instead of overwriting its progress. The system drops it when the process
/// ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private int _fd;

    public string Folder { get; }
    /// <summary>This process holds the lock.</summary>
    public bool IsHeld => _fd >= 0;
    /// <summary>Another process holds it: the game is already running with this folder.</summary>
    public bool HeldElsewhere { get; }
    /// <summary>Why no lock could be taken when nobody else holds it (a file system without locks ...).</summary>
    public string? Problem { get; }

    private DataFolderLock(string folder, int fd, bool heldElsewhere, string? problem)
    {
        Folder = folder;
        _fd = fd;
        HeldElsewhere = heldElsewhere;
        Problem = problem;
    }

    /// <summary>Tries once, without waiting.</summary>
    public static DataFolderLock Take(string folder)
    {
        var result = Posix.TryLockDirectory(folder, out int fd, out string? problem);
        return new DataFolderLock(folder, fd, result == Posix.LockResult.HeldElsewhere,
            result == Posix.LockResult.Unsupported ? problem : null);
    }

    public void Dispose()
    {
        if (_fd < 0) return;
        Posix.Close(_fd);
        _fd = -1;
    }
}

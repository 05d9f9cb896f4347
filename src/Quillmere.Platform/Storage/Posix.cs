using System.Runtime.InteropServices;

namespace Quillmere.Platform;

/// <summary>The few system calls .NET does not offer: syncing a folder, and an advisory lock on one.</summary>
internal static partial class Posix
{
    private const int O_RDONLY = 0;
    // Children (ffmpeg, the link opener) must not inherit the folder handle, or they would keep the lock alive.
    private const int O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int EINTR = 4, EWOULDBLOCK = 11;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    internal static partial int Close(int fd);

    /// <summary>Makes a rename inside <paramref name="dir"/> durable. Elsewhere than Linux it does nothing.</summary>
    public static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Open(dir, O_RDONLY | O_CLOEXEC);
        if (fd < 0) throw Failure("open", dir);
        try
        {
            if (Fsync(fd) != 0) throw Failure("fsync", dir);
        }
        finally { Close(fd); }
    }

    public enum LockResult { Taken, HeldElsewhere, Unsupported }

    /// <summary>Takes an exclusive advisory lock on a folder without waiting. On success <paramref name="fd"/> holds
    /// the open folder; closing it releases the lock.</summary>
    public static LockResult TryLockDirectory(string dir, out int fd, out string? problem)
    {
        fd = -1;
        problem = null;
        if (!OperatingSystem.IsLinux()) { problem = "folder locks are only taken on Linux"; return LockResult.Unsupported; }
        int opened = Open(dir, O_RDONLY | O_CLOEXEC);
        if (opened < 0)
        {
            problem = Marshal.GetLastPInvokeErrorMessage();
            return LockResult.Unsupported;
        }
        int rc;
        do rc = Flock(opened, LOCK_EX | LOCK_NB); while (rc != 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (rc == 0) { fd = opened; return LockResult.Taken; }
        int errno = Marshal.GetLastPInvokeError();
        problem = Marshal.GetPInvokeErrorMessage(errno);
        Close(opened);
        return errno == EWOULDBLOCK ? LockResult.HeldElsewhere : LockResult.Unsupported;
    }

    private static IOException Failure(string call, string path) =>
        new($"{call} {path}: {Marshal.GetLastPInvokeErrorMessage()}");
}

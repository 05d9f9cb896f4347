namespace Quillmere.Tests.Storage;

/// <summary>A test about file permissions: the superuser reads and writes anything, so there it is skipped, and says so.</summary>
public sealed class NotAsSuperuserFactAttribute : FactAttribute
{
    public NotAsSuperuserFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "file permissions are tested on Linux";
        else if (EffectiveUserId() == "0") Skip = "running as the superuser, who is never refused a read";
    }

    // "Uid:\treal\teffective\tsaved\tfs"
    private static string? EffectiveUserId() =>
        File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal))
            ?.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(2);
}

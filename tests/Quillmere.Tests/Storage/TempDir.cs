/*
 * Gives a storage test its own folder under the system's temp path, with a GUID in the name so
 * that tests do not collide.
 */
namespace Quillmere.Tests.Storage;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmere-storage-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A test may have put a file where the folder was, and may fail before undoing it, so both
        // are handled.
        try { if (System.IO.File.Exists(Path)) System.IO.File.Delete(Path); else Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

using System.Collections.Concurrent;
using System.Text;
using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>
/// Drawn art and synthesised sounds kept in the data folder between runs, so a start reads them instead of making
/// them again. Each file carries the key of the build that made it and a hash of its contents: a file from another
/// build is made anew, and a damaged or cut-short one is noticed, logged and replaced, never used.
/// Reads and writes run on workers; what happened waits in <see cref="Notes"/> for the main thread's log.
/// </summary>
public sealed class ContentCache
{
    public const string FolderName = "cache";
    /// <summary>Bumped when the layout of the files changes.</summary>
    private const int FormatVersion = 2;
    private const uint Magic = 0x43434D51; // "QMCC"

    private readonly string _folder;
    private readonly string _key;

    /// <summary>The key of this build: the layout's version and the identity of the code that makes the content.</summary>
    public static string BuildKey { get; } = $"{FormatVersion}/{typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId}";

    public ContentCache(string folder, string? key = null)
    {
        _folder = folder;
        _key = key ?? BuildKey;
    }

    /// <summary>The cache in a data folder's own sub-folder.</summary>
    public static ContentCache InDataFolder(string dataDir) => new(Path.Combine(dataDir, FolderName));

    /// <summary>What the cache did, for the log: level and line.</summary>
    public ConcurrentQueue<(LogLevel Level, string Line)> Notes { get; } = new();

    public string PathOf(string file) => Path.Combine(_folder, file);

    /// <summary>Hands to the main thread's log whatever the workers noted.</summary>
    public void DrainTo(GameLog log)
    {
        while (Notes.TryDequeue(out var note)) log.Write(note.Level, note.Line);
    }

    private void Note(LogLevel level, string line) => Notes.Enqueue((level, line));

    private readonly ConcurrentBag<Task> _writes = new();

    /// <summary>Writes on a worker (see <see cref="Write"/>); <see cref="WaitForWrites"/> lets them finish at exit.</summary>
    public void WriteLater(string file, Action<BinaryWriter> encode) => _writes.Add(Task.Run(() => Write(file, encode)));

    /// <summary>Writes once <paramref name="made"/> has succeeded; counted as under way from now on.</summary>
    public void WriteAfter(Task made, string file, Func<Action<BinaryWriter>> encoder) =>
        _writes.Add(made.ContinueWith(t => { if (t.IsCompletedSuccessfully) Write(file, encoder()); }, TaskScheduler.Default));

    /// <summary>Waits up to <paramref name="timeout"/> for the writes under way; false if some are still going.</summary>
    public bool WaitForWrites(TimeSpan timeout) => Task.WaitAll(_writes.ToArray(), timeout);

    /// <summary>The decoded contents of <paramref name="file"/>, or null (noted why) when it is missing, from
    /// another build, cut short or damaged. The decoder reads exactly what its writer wrote.</summary>
    public T? TryRead<T>(string file, Func<BinaryReader, T> decode) where T : class => TryRead(file, (CacheReading r) => decode(r.Body));

    /// <summary>As the other <see cref="TryRead{T}(string, Func{BinaryReader, T})"/>, with a decoder that may leave
    /// samples in the file, to be read from it later (<see cref="CacheReading.LeaveSamples"/>). The file then stays
    /// open for as long as those are kept.</summary>
    public T? TryRead<T>(string file, Func<CacheReading, T> decode) where T : class
    {
        string path = PathOf(file);
        if (!File.Exists(path)) return null;
        FileStream? fs = null;
        bool keep = false;
        try
        {
            // Unbuffered, as it may be kept open; the reading goes through a buffer of its own, not disposed, as that
            // would close the file. A file renamed over it meanwhile leaves this one as it was.
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 0);
            var buffered = new BufferedStream(fs, 1 << 16);
            var head = new BinaryReader(buffered, Encoding.UTF8, leaveOpen: true);
            if (fs.Length < 4 || head.ReadUInt32() != Magic) return Damaged<T>(file, "not a content cache file");
            string key = head.ReadString();
            if (key != _key)
            {
                Note(LogLevel.Info, $"content cache {file} was made by another build of the game: making it anew");
                return null;
            }
            long payload = head.ReadInt64();
            long start = buffered.Position, expected = start + payload + HashingStream.HashSize;
            if (payload < 0 || fs.Length != expected)
                return Damaged<T>(file, $"{fs.Length} bytes where {expected} were written");
            T value;
            byte[] hash;
            using (var hashing = new HashingStream(buffered))
            using (var body = new BinaryReader(hashing, Encoding.UTF8, leaveOpen: true))
            {
                var reading = new CacheReading(body, hashing, fs, start);
                value = decode(reading);
                if (hashing.Count != payload) return Damaged<T>(file, "its contents do not match their length");
                hash = hashing.Hash();
                keep = reading.LeftSamples;
            }
            var stored = new byte[HashingStream.HashSize];
            buffered.ReadExactly(stored);
            if (!stored.AsSpan().SequenceEqual(hash)) { keep = false; return Damaged<T>(file, "its hash does not match its contents"); }
            return value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                       or ArgumentException or OverflowException or FormatException)
        {
            keep = false;
            return Damaged<T>(file, e.Message);
        }
        finally
        {
            if (!keep) fs?.Dispose();
        }
    }

    private T? Damaged<T>(string file, string why) where T : class
    {
        Note(LogLevel.Error, $"content cache {file} is damaged ({why}): making it anew");
        return null;
    }

    /// <summary>Writes <paramref name="file"/> whole under a temporary name and renames it into place, so a reader
    /// never meets half of it. A failure is noted; the game goes on without the cache.</summary>
    public void Write(string file, Action<BinaryWriter> encode)
    {
        string path = PathOf(file), temp = path + ".part";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                var head = new BinaryWriter(fs, Encoding.UTF8, leaveOpen: true);
                head.Write(Magic);
                head.Write(_key);
                long lengthAt = fs.Position;
                head.Write(0L);
                head.Flush();
                byte[] hash;
                long payload;
                using (var hashing = new HashingStream(fs))
                using (var body = new BinaryWriter(hashing, Encoding.UTF8, leaveOpen: true))
                {
                    encode(body);
                    body.Flush();
                    payload = hashing.Count;
                    hash = hashing.Hash();
                }
                fs.Write(hash);
                fs.Position = lengthAt;
                head.Write(payload);
                head.Flush();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            Note(LogLevel.Error, $"content cache {file} could not be written ({e.Message}); the next start makes it again");
        }
    }
}

using System.Text;

namespace Quillmere.Platform;

/// <summary>
/// Appends whole lines (UTF-8 without a byte-order mark, each ending in "\n") to a file that is moved to
/// "&lt;name&gt;.1" once it would grow past a limit, so at most one old file is kept.
/// A write that fails is cut back off the file, so a full disk leaves no torn line; the lines stay queued (up to a
/// limit, oldest dropped first) and go out with the next append that gets through. A file found without a final
/// newline (a crash, another writer) gets one before the first new line. Not thread-safe: callers lock.
/// </summary>
public sealed class LineFile : IDisposable
{
    public const long DefaultRotateAtBytes = 1 << 20;
    /// <summary>Most bytes held back while the file cannot be written.</summary>
    public const int MaxQueuedBytes = 64 * 1024;

    private readonly Func<string, Stream> _open;
    private readonly bool _keepOpen;
    private readonly Queue<byte[]> _queued = new();
    private int _queuedBytes;
    private Stream? _stream;
    private long _length;
    private byte[] _chunk = new byte[1024];

    /// <param name="open">Opens the file for reading and writing; tests pass a stream that fails.</param>
    /// <param name="keepOpen">False closes the file after each append (files written rarely).</param>
    public LineFile(string path, long rotateAtBytes = DefaultRotateAtBytes, bool keepOpen = true, Func<string, Stream>? open = null)
    {
        Path = path;
        RotateAtBytes = rotateAtBytes;
        _keepOpen = keepOpen;
        _open = open ?? OpenFile;
    }

    public string Path { get; }
    public long RotateAtBytes { get; }
    /// <summary>True from a failed write until a write gets through again.</summary>
    public bool Failing { get; private set; }
    /// <summary>Why the last write failed.</summary>
    public string? LastError { get; private set; }
    /// <summary>Lines given up because the queue was full while the file could not be written.</summary>
    public long DroppedLines { get; private set; }
    public int QueuedLines => _queued.Count;

    /// <summary>Queues <paramref name="line"/> and writes everything queued; false when the file could not be written.</summary>
    public bool Append(string line)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        bytes[^1] = (byte)'\n';
        Enqueue(bytes);
        return WriteQueued();
    }

    /// <summary>Tries again to write what is queued; true when nothing is left waiting.</summary>
    public bool WriteQueued()
    {
        if (_queued.Count == 0) return true;
        try
        {
            while (_queued.Count > 0)
            {
                EnsureOpen();
                if (_length > 0 && _length + _queued.Peek().Length > RotateAtBytes) { Rotate(); continue; }
                int n = TakeChunk();
                WriteWhole(_stream!, _chunk, n);
                for (int taken = 0; taken < n;) { var b = _queued.Dequeue(); taken += b.Length; _queuedBytes -= b.Length; }
            }
            Failing = false;
            LastError = null;
            if (!_keepOpen) Close();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                      or ArgumentException or System.Security.SecurityException)
        {
            Failing = true;
            LastError = e.Message;
            Close();
            return false;
        }
    }

    public void Dispose()
    {
        WriteQueued();
        Close();
    }

    private void Enqueue(byte[] bytes)
    {
        _queued.Enqueue(bytes);
        _queuedBytes += bytes.Length;
        while (_queuedBytes > MaxQueuedBytes && _queued.Count > 1)
        {
            _queuedBytes -= _queued.Dequeue().Length;
            DroppedLines++;
        }
    }

    /// <summary>Copies queued lines into one buffer, as many as fit before the rotation limit (at least one).</summary>
    private int TakeChunk()
    {
        int n = 0;
        foreach (var b in _queued)
        {
            if (n > 0 && _length + n + b.Length > RotateAtBytes) break;
            if (_chunk.Length < n + b.Length) Array.Resize(ref _chunk, Math.Max(_chunk.Length * 2, n + b.Length));
            b.CopyTo(_chunk, n);
            n += b.Length;
        }
        return n;
    }

    /// <summary>One write; on failure what did get written is cut off again, so the file ends on a whole line.</summary>
    private void WriteWhole(Stream s, byte[] buffer, int count)
    {
        try
        {
            s.Write(buffer, 0, count);
            s.Flush();
            _length += count;
        }
        catch (IOException)
        {
            try { if (s.CanSeek) s.SetLength(_length); }
            catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException) { }
            // If that failed too, the next open still ends the torn line before writing on.
            throw;
        }
    }

    private void EnsureOpen()
    {
        if (_stream != null) return;
        var s = _open(Path);
        try
        {
            _length = s.CanSeek ? s.Length : 0;
            if (_length > 0)
            {
                s.Seek(_length - 1, SeekOrigin.Begin);
                if (s.ReadByte() != '\n') WriteWhole(s, [(byte)'\n'], 1);
            }
            _stream = s;
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    private void Rotate()
    {
        Close();
        MoveAside();
    }

    private void MoveAside() => File.Move(Path, Path + ".1", overwrite: true);

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }

    private static Stream OpenFile(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
}

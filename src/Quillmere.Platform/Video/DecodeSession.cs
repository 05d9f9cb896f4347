/*
 * Turns one clip into RGBA frames and 16-bit sound by running ffmpeg as child processes and
 * reading their pipes. Start queues Run on the thread pool; it probes the clip, builds the corner
 * mask, starts the decoders under the lock and gives each output its own reader thread.
 * ReadPictures blocks once the queue is full, and that in turn stalls ffmpeg on its full pipe. The
 * consumer takes buffers from Frames and returns them through Recycle. Failures never reach the
 * consumer as exceptions: it polls Error and Ended. Dispose takes the same lock as the launch.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillmere.Platform;

/// <summary>
/// One clip being decoded: the probe, an ffmpeg for the pictures read by a thread into a small bounded queue, and
/// an ffmpeg for the sound read by a thread into a PCM stream. Everything here runs off the main thread; the player
/// takes frames from <see cref="Frames"/>. Disposing ends both programs by their ids.
/// </summary>
internal sealed class DecodeSession : IDisposable
{
    /// <summary>Frames decoded ahead: enough to cover a hiccup, few enough to keep memory small.</summary>
    public const int QueueFrames = 3;
    /// <summary>Larger pictures are refused: a promotional clip needs no more, and frames are held in memory.</summary>
    public const int MaxSide = 2048;

    private readonly VideoTools _tools;
    private readonly string _path;
    private readonly float _cornerRadius;
    /// <summary>
    /// Cancelled only by Dispose, so it also serves as the disposed flag.
    /// </summary>
    private readonly CancellationTokenSource _cts = new();
    private readonly ConcurrentBag<byte[]> _pool = new();
    /// <summary>
    /// Makes launching the decoders and disposing exclude each other.
    /// </summary>
    private readonly object _lock = new();
    private Process? _video, _sound;
    /// <summary>
    /// Byte offsets of alpha values within a frame; filled before the picture thread starts and
    /// only read after that.
    /// </summary>
    private (int index, byte alpha)[] _mask = Array.Empty<(int, byte)>();
    private volatile string? _error;
    private volatile VideoInfo? _info;
    private volatile bool _ended;
    private string? _lastStderr;

    public BlockingCollection<byte[]> Frames { get; } = new(QueueFrames);
    public PcmStream? Sound { get; private set; }
    /// <summary>
    /// Set before the picture thread starts, so whoever has taken a frame finds this non-null, and
    /// Sound already assigned.
    /// </summary>
    public VideoInfo? Info => _info;
    public string? Error => _error;
    /// <summary>The picture decoder stopped producing (it exited or failed).</summary>
    public bool Ended => _ended;

    public DecodeSession(VideoTools tools, string path, float cornerRadius)
    {
        _tools = tools; _path = path; _cornerRadius = cornerRadius;
    }

    /// <summary>
    /// Call once per session: a second run would overwrite the process fields, and Dispose would
    /// then miss the first pair.
    /// </summary>
    public void Start() => Task.Run(Run);

    private void Run()
    {
        var token = _cts.Token;
        try
        {
            if (!File.Exists(_path)) { Fail($"no video file at {_path}"); return; }
            var info = VideoProbe.Run(_tools, _path, token, out var why);
            // A failed probe still returns a record, with zero sizes, so the reason is what tells
            // failure from success.
            if (why != null) { Fail(why); return; }
            if (info.Width > MaxSide || info.Height > MaxSide) { Fail($"video of {info.Width}x{info.Height} is too large"); return; }
            _mask = CornerMask(info.Width, info.Height, _cornerRadius);
            PcmStream? sound = info.HasSound ? new PcmStream() : null;
            Stream pictures;
            Stream? soundOut = null;
            lock (_lock)
            {
                // Dispose may have run during the probe. Checking inside the lock ensures no
                // decoder starts after Dispose has already ended them.
                if (token.IsCancellationRequested) return;
                _video = ChildProcesses.Start(_tools.Ffmpeg, PictureArgs());
                if (sound != null) _sound = ChildProcesses.Start(_tools.Ffmpeg, SoundArgs());
                Sound = sound;
                // Taken while the processes surely live: a stop may dispose them at any moment after the lock.
                pictures = _video.StandardOutput.BaseStream;
                // Both error pipes are read to their end, because a decoder would block once an
                // unread pipe filled up.
                Drain(_video.StandardError, isPicture: true);
                if (_sound != null)
                {
                    soundOut = _sound.StandardOutput.BaseStream;
                    Drain(_sound.StandardError, isPicture: false);
                }
            }
            _info = info;
            StartThread("video frames", () => ReadPictures(pictures, info, token));
            if (soundOut != null) StartThread("video sound", () => ReadSound(soundOut, sound!));
        }
        catch (System.ComponentModel.Win32Exception e) { Fail($"the video decoder ({_tools.Ffprobe}, {_tools.Ffmpeg}) could not be started: {e.Message}"); }
        catch (Exception e) when (e is IOException or InvalidOperationException) { if (!token.IsCancellationRequested) Fail(e.Message); }
    }

    /// <summary>
    /// Raw output has no headers between pictures, so frames are told apart only by their byte
    /// count. The input loops without end; stopping a clip that should not loop is left to the
    /// player.
    /// </summary>
    private IEnumerable<string> PictureArgs() =>
        new[] { "-hide_banner", "-loglevel", "error" }.Concat(VideoTools.InputOptions(_path, loop: true))
            .Concat(new[] { "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" });

    private IEnumerable<string> SoundArgs() =>
        new[] { "-hide_banner", "-loglevel", "error" }.Concat(VideoTools.InputOptions(_path, loop: true))
            .Concat(new[] { "-vn", "-f", "s16le", "-ac", "2", "-ar", PcmStream.SampleRate.ToString(), "pipe:1" });

    // A reader thread must never throw: an exception there would end the whole game.
    private static void StartThread(string name, Action body) =>
        new Thread(() => { try { body(); } catch (Exception) { } }) { IsBackground = true, Name = name }.Start();

    private void Drain(StreamReader stderr, bool isPicture)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                string? line;
                while ((line = await stderr.ReadLineAsync().ConfigureAwait(false)) != null)
                    if (isPicture && line.Trim().Length > 0) _lastStderr = line.Trim();
            }
            catch (Exception) { }
        });
    }

    private void ReadPictures(Stream output, VideoInfo info, CancellationToken token)
    {
        // Four bytes a pixel: a 640x360 clip gives 921,600 bytes a frame.
        int size = info.Width * info.Height * 4;
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (!_pool.TryTake(out var frame) || frame.Length != size) frame = new byte[size];
                // False means the stream ended; a partly filled last frame is dropped.
                if (!ReadFull(output, frame)) break;
                foreach (var (i, a) in _mask) frame[i] = a;
                // Waits while QueueFrames frames are queued; cancelling the token breaks the wait
                // with OperationCanceledException.
                Frames.Add(frame, token);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        // An error is recorded only if nothing is left in the queue at this point. It is written
        // before _ended, so a caller that sees Ended also sees the error.
        if (!token.IsCancellationRequested && _error == null && Frames.Count == 0)
            _error = _lastStderr ?? "the video could not be decoded";
        _ended = true;
    }

    /// <summary>
    /// A pipe may return fewer bytes than asked for, so reading repeats until the buffer is full.
    /// </summary>
    private static bool ReadFull(Stream s, byte[] buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = s.Read(buffer, got, buffer.Length - got);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    private static void ReadSound(Stream output, PcmStream sound)
    {
        var bytes = new byte[8192];
        // A read can end in the middle of a 16-bit sample. After 4097 bytes, 4096 are written and
        // the odd one moves to the front, where the next read continues at index 1.
        int carry = 0;
        try
        {
            while (true)
            {
                int n = output.Read(bytes, carry, bytes.Length - carry);
                if (n == 0) break;
                n += carry;
                int whole = n - n % 2;
                if (!sound.Write(MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, whole)))) break;
                carry = n - whole;
                if (carry > 0) bytes[0] = bytes[whole];
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    /// <summary>Pixels of the four corners outside a rounded rectangle, with their coverage as alpha.</summary>
    internal static (int, byte)[] CornerMask(int w, int h, float radiusOfHeight)
    {
        // For a 200x100 picture and a share of 0.1 the radius is 10 pixels; the clamp stops it at
        // half the shorter side.
        float r = Math.Clamp(radiusOfHeight, 0f, 0.5f) * Math.Min(w, h);
        int ri = (int)MathF.Ceiling(r);
        if (ri <= 0) return Array.Empty<(int, byte)>();
        var list = new List<(int, byte)>();
        for (int y = 0; y < ri; y++)
            for (int x = 0; x < ri; x++)
            {
                float dx = r - (x + 0.5f), dy = r - (y + 0.5f);
                // Coverage falls from 1 to 0 across one pixel around the arc. With radius 10, the
                // centre of pixel (3, 2) lies 9.92 from the arc's centre, giving cover 0.575 and
                // alpha 146.
                float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (cover >= 1f) continue;
                byte a = (byte)(cover * 255);
                // One corner is computed and mirrored to the other three; the +3 picks the alpha
                // byte of each pixel.
                foreach (var (px, py) in new[] { (x, y), (w - 1 - x, y), (x, h - 1 - y), (w - 1 - x, h - 1 - y) })
                    list.Add(((py * w + px) * 4 + 3, a));
            }
        return list.ToArray();
    }

    /// <summary>Gives a shown frame's buffer back to the reader.</summary>
    public void Recycle(byte[] frame)
    {
        // Buffers beyond five are left to the garbage collector. The caller must not touch a frame
        // after handing it back, since the reader overwrites it.
        if (_pool.Count < QueueFrames + 2) _pool.Add(frame);
    }

    private void Fail(string why)
    {
        _error = why;
        _ended = true;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_cts.IsCancellationRequested) return;
            // Cancelling ends a probe still running and releases a reader waiting on the full
            // queue. Ending the processes then closes the pipes the readers wait on.
            _cts.Cancel();
            Sound?.Close();
            ChildProcesses.End(_video);
            ChildProcesses.End(_sound);
        }
    }
}

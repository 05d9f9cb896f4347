namespace Quillmere.Platform;

public enum WebRequestKind { Text, Bytes, File, Image, Check }

/// <summary>
/// One GET request. A sequence yields it and resumes once <see cref="IsDone"/>; the result (text, bytes, file or
/// picture) or the <see cref="Error"/> is published at the start of a frame, so it never changes mid-frame.
/// </summary>
public sealed class WebRequest : IWaitable
{
    private string? _error, _text;
    private byte[]? _bytes;
    private Sprite? _image;
    private long _received;
    private readonly CancellationToken _sceneToken;
    internal readonly CancellationTokenSource Cancel;
    internal bool AbortedByCaller;

    public string Url { get; }
    public WebRequestKind Kind { get; }
    public WebLimits Limits { get; }
    /// <summary>For <see cref="WebRequestKind.File"/>: where the body lands once it arrived whole.</summary>
    public string? TargetPath { get; }

    /// <summary>True from the start of the frame after the request ended, whichever way.</summary>
    public bool IsDone { get; private set; }
    /// <summary>Why it failed, or null; read it once <see cref="IsDone"/>.</summary>
    public string? Error => IsDone ? _error : null;
    public bool Succeeded => IsDone && _error == null;
    public string Text => IsDone ? _text ?? "" : "";
    public byte[] Bytes => IsDone ? _bytes ?? Array.Empty<byte>() : Array.Empty<byte>();
    public Sprite? Image => IsDone ? _image : null;
    /// <summary>Body bytes received so far (any thread may read it).</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    internal WebRequest(string url, WebRequestKind kind, WebLimits limits, string? targetPath, CancellationToken sceneToken)
    {
        Url = url; Kind = kind; Limits = limits; TargetPath = targetPath;
        _sceneToken = sceneToken;
        Cancel = CancellationTokenSource.CreateLinkedTokenSource(sceneToken);
    }

    /// <summary>Stops the transfer; the request then ends with an error (a download keeps the earlier file).</summary>
    public void Abort()
    {
        if (IsDone) return;
        AbortedByCaller = true;
        Cancel.Cancel();
    }

    /// <summary>Cancelled by its own time limit, not by the caller or the scene ending.</summary>
    internal bool TimedOut => Cancel.IsCancellationRequested && !AbortedByCaller && !_sceneToken.IsCancellationRequested;

    internal void AddReceived(long n) => Interlocked.Add(ref _received, n);

    // Set on the worker before the request is queued for publication; read by the game only after IsDone.
    internal void SetText(string text) => _text = text;
    internal void SetBytes(byte[] bytes) => _bytes = bytes;
    internal void SetImage(Sprite image) => _image = image;
    internal void SetError(string error) => _error = error;

    internal void Publish()
    {
        IsDone = true;
        Cancel.Dispose();
    }

    public override string ToString() => $"GET {Url}" + (IsDone ? _error == null ? " ok" : " failed: " + _error : " ...");
}

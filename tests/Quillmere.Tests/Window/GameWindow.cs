using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using SkiaSharp;

namespace Quillmere.Tests.Window;

/// <summary>
/// The desktop game running in its own window on a test X server, driven from outside like a player: real mouse
/// clicks and key presses through xdotool, and captures of the window through xwd whenever the test wants one.
/// Positions are in canvas pixels of the 540x960 window (y up, as the interface is laid out).
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int Width = 540, Height = 960;
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(20);

    private readonly XServer _x;
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly string _shots;
    public string Id { get; }
    public string DataDir { get; }

    /// <param name="shots">Folder that keeps every capture, so a failure can be looked at.</param>
    public GameWindow(XServer x, string dataDir, string shots, params string[] args) : this(x, dataDir, shots, null, args) { }

    /// <param name="environment">Variables set for the game on top of the test's own (HOME for a pictures folder ...).</param>
    public GameWindow(XServer x, string dataDir, string shots, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        _x = x;
        DataDir = dataDir;
        _shots = shots;
        Directory.CreateDirectory(shots);
        var psi = new ProcessStartInfo(DesktopProcess.DotnetPath())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // A fixed-length run: the game steps 1/60 s per frame and does not wait for focus no window manager gives.
        foreach (var a in new[] { DesktopProcess.DesktopDll, "--data-dir", dataDir, "--frames", "20000" }.Concat(args))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["XDG_CONFIG_HOME"] = SilentSound();
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Id = x.XDoTool("search", "--sync", "--name", "^Quillmere$").Split('\n')[0].Trim();
    }

    public string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>The game's process id, to signal it as a desktop would.</summary>
    public int ProcessId => _process.Id;

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>Screen (y down) from canvas (y up); the window is exactly the play area.</summary>
    private static (string, string) ToWindow(float x, float y) =>
        (((int)MathF.Round(x)).ToString(), ((int)MathF.Round(Height - y)).ToString());

    /// <summary>Press, hold for about 150 ms, release: raylib misses a press and release inside one frame, and on a
    /// loaded machine a frame can take longer than a short hold.</summary>
    public void Click(float canvasX, float canvasY)
    {
        var (wx, wy) = ToWindow(canvasX, canvasY);
        _x.XDoTool("mousemove", "--window", Id, wx, wy, "mousedown", "1", "sleep", "0.15", "mouseup", "1");
    }

    /// <summary>
    /// Clicks a button and waits for what it brings. A click the game never saw (a frame outlasting the hold on a
    /// loaded machine) is given up to two more tries, each only once the window has shown nothing new for a while.
    /// </summary>
    public Screen ClickFor(float canvasX, float canvasY, string name, Func<Screen, bool> shows, TimeSpan? timeout = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            Click(canvasX, canvasY);
            try { return WaitFor(name, shows, attempt < 3 ? TimeSpan.FromSeconds(8) : timeout); }
            catch (Xunit.Sdk.XunitException) when (attempt < 3 && !_process.HasExited) { }
        }
    }

    public void Key(string key) => _x.XDoTool("keydown", "--window", Id, key, "sleep", "0.05", "keyup", "--window", Id, key);

    /// <summary>A finger drag: press, move in small steps a frame or so apart, release.</summary>
    public void Swipe(float fromX, float fromY, float toX, float toY, int steps = 12)
    {
        var args = new List<string>();
        var (sx, sy) = ToWindow(fromX, fromY);
        args.AddRange(new[] { "mousemove", "--window", Id, sx, sy, "mousedown", "1", "sleep", "0.05" });
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            var (mx, my) = ToWindow(fromX + (toX - fromX) * t, fromY + (toY - fromY) * t);
            args.AddRange(new[] { "mousemove", "--window", Id, mx, my, "sleep", "0.02" });
        }
        args.AddRange(new[] { "sleep", "0.05", "mouseup", "1" });
        _x.XDoTool(args.ToArray());
    }

    private int _captures;

    /// <summary>What the window shows now, kept as a PNG under the shots folder.</summary>
    public Screen Capture(string name)
    {
        var s = TryCapture(name, out string error);
        Assert.True(s != null, $"xwd failed: {error}");
        return s!;
    }

    /// <summary>A capture, or null while the window cannot be read yet (not yet mapped, say).</summary>
    private Screen? TryCapture(string name, out string error)
    {
        var xwd = DesktopProcess.FindOnPath("xwd");
        Assert.True(xwd != null, "xwd is not installed (apt-get install -y x11-apps); the tour tests capture the window with it");
        var psi = new ProcessStartInfo(xwd!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-silent", "-id", Id, "-display", _x.Display }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var bytes = new MemoryStream();
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        error = err.Result;
        if (p.ExitCode != 0) return null;
        string file = Path.Combine(_shots, $"{++_captures:D3}-{name}.png");
        using (var bitmap = Xwd.Decode(bytes.ToArray()))
        using (var fs = File.Create(file))
            bitmap.Encode(fs, SKEncodedImageFormat.Png, 0);
        return new Screen(file);
    }

    /// <summary>Captures until the window passes the test; fails with the last capture's name and the game's output.</summary>
    public Screen WaitFor(string name, Func<Screen, bool> shows, TimeSpan? timeout = null)
    {
        Screen? found = null;
        string error = "";
        bool failed = false; // the last capture, which xwd refuses while the window is not on screen
        bool came = Poll.Within(() =>
        {
            Assert.False(_process.HasExited, $"the game ended while waiting for {name}:\n{Output}");
            var s = TryCapture(name, out error);
            failed = s == null;
            if (s != null && shows(s)) { found = s; return true; }
            s?.Dispose();
            return false;
        }, timeout ?? DefaultWait);
        if (!came) Assert.Fail($"the window never showed {name} (see {_shots}){(failed ? ": xwd failed: " + error : "")}:\n{Output}");
        return found!;
    }

    /// <summary>
    /// Captures until the change from one capture to the next (of a button's fill, of a region's pixels) is within
    /// the tolerance and the window passes the test: a pop-in or a snap has come to rest.
    /// </summary>
    public Screen WaitForSettled(string name, Func<Screen, Screen, float> change, float tolerance,
        Func<Screen, bool>? shows = null, TimeSpan? timeout = null)
    {
        Screen? previous = null;
        try
        {
            return WaitFor(name, s =>
            {
                bool still = previous != null && change(previous, s) <= tolerance && (shows == null || shows(s));
                if (still) return true;
                previous?.Dispose();
                previous = s.Copy();
                return false;
            }, timeout);
        }
        finally { previous?.Dispose(); }
    }

    /// <summary>Polls the saved preferences until a key has a value.</summary>
    public void WaitForPref(string key, int value, TimeSpan? timeout = null)
    {
        string file = Path.Combine(DataDir, "prefs.json");
        Poll.Until(() => ReadPref(file, key) == value, timeout ?? DefaultWait,
            () => $"{key} never became {value} in {file}: {(File.Exists(file) ? File.ReadAllText(file) : "no file")}");
    }

    public static int? ReadPref(string file, string key)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException) { return null; }
    }

    public string Log => File.Exists(Path.Combine(DataDir, "quillmere.log"))
        ? File.ReadAllText(Path.Combine(DataDir, "quillmere.log")) : "";

    /// <summary>A data folder whose preferences say the lessons were played, so runs start without them.</summary>
    public static string SeasonedDataDir(string dir)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"IsFirstTime\": 1 }\n");
        return dir;
    }

    /// <summary>Where tours keep their captures: $QUILLMERE_ARTIFACTS, else artifacts/tours in the checkout.</summary>
    public static string ArtifactsDir(string tour)
    {
        var root = Environment.GetEnvironmentVariable("QUILLMERE_ARTIFACTS");
        if (string.IsNullOrEmpty(root))
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillmere.slnx"))) dir = dir.Parent;
            root = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "tours");
        }
        var path = Path.Combine(root, tour);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
        return path;
    }

    private static string SilentSound()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillmere-test-xdg-config");
        Directory.CreateDirectory(Path.Combine(dir, "alsa"));
        File.WriteAllText(Path.Combine(dir, "alsa", "asoundrc"), "pcm.!default { type null }\n");
        return dir;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); _process.WaitForExit(10000); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

/// <summary>Reads the X window dump format xwd writes (true-colour, 24 or 32 bits a pixel).</summary>
internal static class Xwd
{
    public static SKBitmap Decode(byte[] b)
    {
        uint U(int i) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(i * 4, 4));
        int headerSize = (int)U(0), width = (int)U(4), height = (int)U(5);
        bool lsb = U(7) == 0;
        int bitsPerPixel = (int)U(11), bytesPerLine = (int)U(12), colours = (int)U(19);
        uint red = U(14), green = U(15), blue = U(16);
        Assert.True(bitsPerPixel is 24 or 32, $"xwd wrote {bitsPerPixel} bits a pixel; only true colour is read");
        int data = headerSize + colours * 12, step = bitsPerPixel / 8;
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        var rgba = new byte[width * height * 4];
        int rs = System.Numerics.BitOperations.TrailingZeroCount(red), gs = System.Numerics.BitOperations.TrailingZeroCount(green),
            bs = System.Numerics.BitOperations.TrailingZeroCount(blue);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int at = data + y * bytesPerLine + x * step, o = (y * width + x) * 4;
            uint v = 0;
            for (int k = 0; k < step; k++) v |= (uint)b[at + k] << (lsb ? 8 * k : 8 * (step - 1 - k));
            rgba[o] = (byte)((v & red) >> rs);
            rgba[o + 1] = (byte)((v & green) >> gs);
            rgba[o + 2] = (byte)((v & blue) >> bs);
            rgba[o + 3] = 255;
        }
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        return bitmap;
    }
}

/*
 * Makes small H.264 clips by running ffmpeg and reads Linux's /proc to tell which decoder
 * processes still live. Make builds a clip on the first request for a shape and returns the same
 * path afterwards; it relies on Run, which turns a failing exit code into an exception carrying
 * the tool's error text. The clips share one temp folder named after the process id, removed when
 * the process exits.
 */
using System.Diagnostics;

namespace Quillmere.Tests.Video;

/// <summary>Short clips made on the spot with ffmpeg's test sources, cached per process by their shape.</summary>
internal static class TestClips
{
    private static readonly string Dir = Path.Combine(Path.GetTempPath(), "quillmere-clips-" + Environment.ProcessId);
    private static readonly object Lock = new();

    static TestClips()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(Dir)) Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    /// <summary>A testsrc2 picture (and a 440 Hz tone when <paramref name="sound"/>) of the given size and length.</summary>
    public static string Make(int w = 160, int h = 90, int fps = 10, double seconds = 1, bool sound = true)
    {
        string path = Path.Combine(Dir, $"clip-{w}x{h}-{fps}-{seconds}-{(sound ? "s" : "n")}.mp4");
        lock (Lock)
        {
            if (File.Exists(path)) return path;
            Directory.CreateDirectory(Dir);
            var args = new List<string> { "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc2=size={w}x{h}:rate={fps}" };
            if (sound) args.AddRange(new[] { "-f", "lavfi", "-i", "sine=frequency=440" });
            args.AddRange(new[] { "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "-c:v", "libx264", "-pix_fmt", "yuv420p" });
            if (sound) args.AddRange(new[] { "-c:a", "aac" });
            // Encoding goes to a side file that is moved into place only after ffmpeg succeeds, so
            // a file at the cached path is a finished clip. If Run throws, nothing is cached and
            // the next call encodes again.
            string tmp = path + ".tmp.mp4";
            args.Add(tmp);
            Run("ffmpeg", args);
            File.Move(tmp, path, overwrite: true);
            return path;
        }
    }

    public static void Run(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Drain the error pipe before waiting: a child blocked on a full pipe would never exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {err}");
    }

    /// <summary>True when the process with this id is gone (or only a reaped-pending zombie).</summary>
    public static bool IsGone(int pid)
    {
        string stat = $"/proc/{pid}/stat";
        if (!File.Exists(stat)) return true;
        try
        {
            var text = File.ReadAllText(stat);
            // The program name stands in parentheses and may itself contain ')', so the last one
            // ends it. In "123 (ffmpeg) Z 1" it is at index 11 and the state letter at 13.
            int close = text.LastIndexOf(')');
            return close > 0 && text.Length > close + 2 && text[close + 2] == 'Z';
        }
        catch (IOException) { return true; }
    }

    /// <summary>Live ffmpeg or ffprobe processes whose parent is this test process.</summary>
    public static List<int> OurDecoders()
    {
        var mine = new List<int>();
        int self = Environment.ProcessId;
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var text = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = text.IndexOf('('), close = text.LastIndexOf(')');
                string comm = text[(open + 1)..close];
                // After the name come the state and then the parent's id. A process that ends
                // between the listing and the read throws and is skipped.
                var rest = text[(close + 2)..].Split(' ');
                if (rest[0] != "Z" && int.Parse(rest[1]) == self && comm.StartsWith("ff")) mine.Add(pid);
            }
            catch (Exception) { }
        }
        return mine;
    }
}

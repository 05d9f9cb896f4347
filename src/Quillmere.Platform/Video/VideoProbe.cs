/*
 * Runs ffprobe on a clip and turns its key=value lines into a VideoInfo. Run starts the process,
 * waits for it within a time limit and passes the text to Parse, which keeps the first picture
 * stream and notes any sound. Failures found here come back through the error text beside an empty
 * record, while a program that cannot be started throws to the caller.
 */
using System.Globalization;

namespace Quillmere.Platform;

/// <summary>What the probe found in a clip.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, long FrameCount, bool HasSound);

/// <summary>Reads a clip's size, frame rate, length and whether it has sound, with ffprobe.</summary>
internal static class VideoProbe
{
    /// <summary>A probe reads only the header; one taking longer is stuck.</summary>
    private const int ProbeTimeoutMs = 10_000;

    public static VideoInfo Run(VideoTools tools, string path, CancellationToken token, out string? error)
    {
        error = null;
        // The protocol and format limits are written out here rather than taken from
        // VideoTools.InputOptions, so a change there has to be repeated here.
        var args = new List<string> { "-v", "error", "-protocol_whitelist", "file", "-format_whitelist",
            VideoTools.FormatWhitelist, "-show_entries", "stream=codec_type,width,height,avg_frame_rate,nb_frames",
            "-of", "default=noprint_wrappers=1", "file:" + path };
        var p = ChildProcesses.Start(tools.Ffprobe, args);
        // A player stopped while probing ends the probe too, rather than waiting for it.
        using var stop = token.Register(() => ChildProcesses.End(p));
        try
        {
            // Both reads begin before the wait; otherwise ffprobe could block on a full pipe and
            // never exit.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            // A timeout and a cancelled token give the same error; the finally block ends a
            // process that is still running.
            if (!p.WaitForExit(ProbeTimeoutMs) || token.IsCancellationRequested) { error = "the probe did not finish"; return Empty; }
            string outText = stdout.GetAwaiter().GetResult(), errText = stderr.GetAwaiter().GetResult();
            if (p.ExitCode != 0) { error = FirstLine(errText) ?? $"ffprobe exited with {p.ExitCode}"; return Empty; }
            var info = Parse(outText);
            if (info == null) error = "no picture in the file";
            return info ?? Empty;
        }
        finally { ChildProcesses.End(p); }
    }

    private static readonly VideoInfo Empty = new(0, 0, 0, 0, false);

    private static string? FirstLine(string s)
    {
        foreach (var line in s.Split('\n')) if (line.Trim().Length > 0) return line.Trim();
        return null;
    }

    /// <summary>The first picture stream's entries, and whether any sound stream follows.</summary>
    internal static VideoInfo? Parse(string text)
    {
        // Relies on codec_type coming before the other entries of its stream, since that line
        // decides whether the following ones count.
        string? type = null;
        int w = 0, h = 0; double fps = 0; long frames = 0;
        bool haveVideo = false, sound = false, inFirstVideo = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            string key = line[..eq], value = line[(eq + 1)..];
            if (key == "codec_type")
            {
                type = value;
                if (type == "audio") sound = true;
                inFirstVideo = type == "video" && !haveVideo;
                if (inFirstVideo) haveVideo = true;
                continue;
            }
            if (!inFirstVideo) continue;
            switch (key)
            {
                case "width": int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out w); break;
                case "height": int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out h); break;
                // A value that is not plain digits, such as "N/A", leaves the count at 0, and the
                // player then does not stop the clip by count.
                case "nb_frames": long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames); break;
                case "avg_frame_rate": fps = Rate(value); break;
            }
        }
        if (!haveVideo || w <= 0 || h <= 0) return null;
        if (fps <= 0 || fps > 240) fps = 30; // a clip without a usable rate plays at the common one
        return new VideoInfo(w, h, fps, frames, sound);
    }

    private static double Rate(string v)
    {
        var parts = v.Split('/');
        // "30000/1001" gives about 29.97. "0/0" fails the divisor test, then fails as a plain
        // number too, and returns 0, which Parse replaces with 30.
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0) return n / d;
        return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : 0;
    }
}

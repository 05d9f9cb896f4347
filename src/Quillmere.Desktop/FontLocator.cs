using System.Diagnostics;
using System.IO.Pipes;
using Microsoft.Win32.SafeHandles;

namespace Quillmere.Desktop;

/// <summary>Finds a TrueType file for the interface font: fontconfig first, then the usual install paths.</summary>
internal static class FontLocator
{
    private static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts", "/usr/local/share/fonts",
    };

    public static string? Find(bool bold)
    {
        var fromFontconfig = AskFontconfig(bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans");
        if (fromFontconfig != null) return fromFontconfig;
        string file = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        foreach (var dir in Folders)
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var stdout = Task.Run(() => ReadAll(p));
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            if (!stdout.Wait(5000)) return null; // something it started holds the pipe open
            var path = stdout.Result.Trim();
            // raylib reads TrueType and OpenType only; fontconfig may offer a bitmap font instead.
            bool usable = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && usable && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or AggregateException)
        {
            return null; // no fontconfig on this machine
        }
    }

    /// <summary>The command's output, read with plain reads of the pipe: reading it as the pipe stream does runs on
    /// the socket libraries, which would then stay loaded for the rest of the game for one short answer.</summary>
    private static string ReadAll(Process p)
    {
        var pipe = ((PipeStream)p.StandardOutput.BaseStream).SafePipeHandle;
        using var file = new FileStream(new SafeFileHandle(pipe.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, 1);
        using var reader = new StreamReader(file);
        return reader.ReadToEnd();
    }
}

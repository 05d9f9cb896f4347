using System.Diagnostics;

namespace Quillmere.Platform;

/// <summary>
/// Puts a picture on the desktop clipboard with wl-copy (Wayland) or xclip (X11) when one is installed. The tool
/// runs in the foreground serving the clipboard until the next copy or until the game ends, when it is ended by its
/// process id; no shell is involved and the file path is one argument.
/// </summary>
public sealed class Clipboard : IDisposable
{
    private readonly object _lock = new();
    private Process? _serving;

    /// <summary>Environment lookups; tests replace them.</summary>
    public Func<string, string?> Env = Environment.GetEnvironmentVariable;
    /// <summary>Starts a tool; tests replace it.</summary>
    public Func<ProcessStartInfo, Process?> Start = Process.Start;

    /// <summary>The process serving the clipboard now, if any.</summary>
    public int? ServingProcessId { get { lock (_lock) return _serving is { HasExited: false } p ? p.Id : null; } }

    /// <summary>Copies the PNG at <paramref name="pngPath"/>; returns the tool used, or null when there is none.</summary>
    public string? CopyImage(string pngPath) => Copy("image/png", () => File.ReadAllBytes(pngPath), pngPath);

    /// <summary>Copies a line of text; returns the tool used, or null when there is none.</summary>
    public string? CopyText(string text) => Copy("text/plain;charset=utf-8", () => System.Text.Encoding.UTF8.GetBytes(text), null);

    // xclip reads a file when given one, else its input, like wl-copy.
    private string? Copy(string type, Func<byte[]> content, string? file)
    {
        ProcessStartInfo info;
        byte[]? stdin = null;
        if (!string.IsNullOrEmpty(Env("WAYLAND_DISPLAY")) && FindTool("wl-copy") is { } wl)
        {
            info = new ProcessStartInfo(wl) { RedirectStandardInput = true };
            foreach (var a in new[] { "--foreground", "--type", type }) info.ArgumentList.Add(a);
            stdin = content();
        }
        else if (!string.IsNullOrEmpty(Env("DISPLAY")) && FindTool("xclip") is { } xclip)
        {
            info = new ProcessStartInfo(xclip);
            foreach (var a in new[] { "-quiet", "-selection", "clipboard", "-t", type }) info.ArgumentList.Add(a);
            if (file != null) { info.ArgumentList.Add("-i"); info.ArgumentList.Add(file); }
            else { info.RedirectStandardInput = true; stdin = content(); }
            info.RedirectStandardOutput = true; // its chatter stays out of the game's console
            info.RedirectStandardError = true;
        }
        else return null;
        info.UseShellExecute = false;
        info.CreateNoWindow = true;

        lock (_lock)
        {
            EndServing();
            // Null only from a recording stand-in: nothing to serve or feed then.
            var p = Start(info);
            _serving = p;
            if (p != null && info.RedirectStandardOutput)
            {
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
            }
            if (p != null && stdin != null)
            {
                p.StandardInput.BaseStream.Write(stdin);
                p.StandardInput.Close();
            }
        }
        return Path.GetFileName(info.FileName);
    }

    private string? FindTool(string name)
    {
        foreach (var dir in (Env("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private void EndServing()
    {
        if (_serving == null) return;
        try { if (!_serving.HasExited) { _serving.Kill(); _serving.WaitForExit(1000); } }
        catch (InvalidOperationException) { }
        _serving.Dispose();
        _serving = null;
    }

    public void Dispose()
    {
        lock (_lock) EndServing();
    }
}

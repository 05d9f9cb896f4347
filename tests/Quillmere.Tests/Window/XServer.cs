using System.Diagnostics;

namespace Quillmere.Tests.Window;

/// <summary>A virtual X server of our own, for tests that drive the window from outside with xdotool.</summary>
internal sealed class XServer : IDisposable
{
    private readonly Process _process;
    public string Display { get; }

    public XServer()
    {
        var xvfb = DesktopProcess.FindOnPath("Xvfb");
        Assert.True(xvfb != null, "Xvfb is not installed (apt-get install -y xvfb); the window tests need it");
        var psi = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd picks a free display and writes its number to us.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            Assert.Fail("Xvfb did not report a display");
        }
        Display = ":" + line.Result!.Trim();
    }

    /// <summary>Runs xdotool on this display; fails the test when it is not installed or fails.</summary>
    public string XDoTool(params string[] args)
    {
        var tool = DesktopProcess.FindOnPath("xdotool");
        Assert.True(tool != null, "xdotool is not installed (apt-get install -y xdotool); the input test needs it");
        var r = DesktopProcess.Start(tool!, args, new Dictionary<string, string?> { ["DISPLAY"] = Display });
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {r}");
        return r.Stdout;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); _process.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

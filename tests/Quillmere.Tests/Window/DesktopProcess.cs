using System.Diagnostics;
using System.Reflection;

namespace Quillmere.Tests.Window;

/// <summary>Window tests start real processes and share one X server number space: run them one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop program";
}

/// <summary>Starts the built desktop program, under a virtual X server when it opens a window.</summary>
internal static class DesktopProcess
{
    // A 2,400-frame run at 60 fps is 40 s on a quiet machine; a loaded one with a software renderer takes a few times that.
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(6);

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    public static string DesktopDll
    {
        get
        {
            var path = typeof(DesktopProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "QuillmereDesktopDll")?.Value;
            Assert.False(string.IsNullOrEmpty(path), "the test assembly does not say where the desktop program is built");
            Assert.True(File.Exists(path), $"the desktop program is not built at {path}; build Quillmere.slnx first");
            return path!;
        }
    }

    /// <summary>Runs the program without a display (for runs that must end before a window opens).</summary>
    public static Result Run(params string[] args) => Start("dotnet", Prepend(DesktopDll, args), null);

    /// <summary>Runs the program under xvfb-run; fails the test when Xvfb is not installed.</summary>
    public static Result RunInWindow(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var xvfbRun = FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null, "xvfb-run is not installed (apt-get install -y xvfb); the window tests need it");
        var all = new List<string> { "-a", "-s", "-screen 0 1280x1024x24", DotnetPath(), DesktopDll };
        all.AddRange(args);
        return Start(xvfbRun!, all, env);
    }

    public static Result Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env)
    {
        var psi = new ProcessStartInfo(file == "dotnet" ? DotnetPath() : file)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A silent sound device, so a machine without a sound card behaves like one with.
        psi.Environment["XDG_CONFIG_HOME"] = SilentAlsaConfig.Value;
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} {string.Join(' ', args)} did not finish within {Timeout.TotalMinutes} minutes");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    internal static readonly Lazy<string> SilentAlsaConfig = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillmere-test-xdg-config");
        Directory.CreateDirectory(Path.Combine(dir, "alsa"));
        File.WriteAllText(Path.Combine(dir, "alsa", "asoundrc"), "pcm.!default { type null }\n");
        return dir;
    });

    public static string DotnetPath()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return FindOnPath("dotnet") ?? "dotnet";
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static IEnumerable<string> Prepend(string first, string[] rest) => new[] { first }.Concat(rest);
}

/// <summary>A temporary folder removed at the end of the test.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmere-window-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public string this[string name] => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

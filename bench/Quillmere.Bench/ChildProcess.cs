using System.Diagnostics;
using System.Reflection;

namespace Quillmere.Bench;

/// <summary>Programs the window benchmarks start: the game itself, or this benchmark in its bare-window mode.
/// Started without a shell; ended by their own id.</summary>
public static class ChildProcess
{
    private static string Here => AppContext.BaseDirectory;

    /// <summary>The folder whose Quillmere.dll the window benchmarks start: the game's own build (in Release compiled
    /// ahead of time, as its project does), unless `--game DIR` names another (a published build, say).</summary>
    public static string GameFolder { get; set; } =
        typeof(ChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "QuillmereGameFolder").Value!;

    public static ProcessStartInfo Game(params string[] args) => Dotnet(Path.Combine(GameFolder, "Quillmere.dll"), args);

    /// <summary>The bare window that presents one frame, the cold start's peer.</summary>
    public static ProcessStartInfo BareFrame() => Dotnet(Path.Combine(Here, "Quillmere.BareFrame.dll"), []);

    public static ProcessStartInfo Bench(params string[] args) => Dotnet(Path.Combine(Here, "Quillmere.Bench.dll"), args);

    private static ProcessStartInfo Dotnet(string dll, string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") == null)
            Console.Error.WriteLine("note: XDG_CONFIG_HOME is not set; without a sound device the audio is skipped");
        return psi;
    }

    /// <summary>The dotnet program running this benchmark. Started through `dotnet run`, the benchmark may be its own
    /// launcher, which would take the game's dll for an argument of its own.</summary>
    private static string DotnetHost =>
        Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";

    public static void End(Process p)
    {
        try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();
    }

    /// <summary>Resident memory in bytes, from /proc; 0 once the process is gone.</summary>
    public static long ResidentBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        }
        catch (IOException) { }
        return 0;
    }

    /// <summary>CPU time of the process's main thread in nanoseconds (schedstat), or -1.</summary>
    public static long MainThreadCpuNs(int pid)
    {
        try
        {
            var text = File.ReadAllText($"/proc/{pid}/task/{pid}/schedstat");
            return long.Parse(text.Split(' ')[0]);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { return -1; }
    }
}

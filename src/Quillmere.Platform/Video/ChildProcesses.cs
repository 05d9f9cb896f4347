using System.Diagnostics;

namespace Quillmere.Platform;

/// <summary>
/// Every helper program the game started and has not yet ended. Each is ended by its own id; whatever is still
/// running when the process exits is ended then, so no decoder outlives the game.
/// </summary>
public static class ChildProcesses
{
    private static readonly HashSet<Process> Running = new();

    static ChildProcesses()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
    }

    /// <summary>Starts a program with its arguments passed one by one (never through a shell) and keeps track of it.</summary>
    public static Process Start(string program, IEnumerable<string> args, bool readStdout = true)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false, CreateNoWindow = true,
            RedirectStandardOutput = readStdout, RedirectStandardError = true, RedirectStandardInput = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi };
        lock (Running)
        {
            p.Start();
            Running.Add(p);
        }
        return p;
    }

    /// <summary>Ends the program by its id (if it still runs) and forgets it.</summary>
    public static void End(Process? p)
    {
        if (p == null) return;
        lock (Running) Running.Remove(p);
        try
        {
            if (!p.HasExited) Process.GetProcessById(p.Id).Kill();
        }
        catch (ArgumentException) { }            // already gone
        catch (InvalidOperationException) { }    // never started or already reaped
        catch (System.ComponentModel.Win32Exception) { }
        p.Dispose();
    }

    /// <summary>Ids of the programs still tracked.</summary>
    public static int[] Ids()
    {
        lock (Running) return Running.Select(p => { try { return p.Id; } catch (InvalidOperationException) { return 0; } }).Where(i => i > 0).ToArray();
    }

    public static void EndAll()
    {
        Process[] all;
        lock (Running) all = Running.ToArray();
        foreach (var p in all) End(p);
    }
}

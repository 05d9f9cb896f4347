using System.Diagnostics;
using System.Runtime;

namespace Quillmere.Platform;

/// <summary>
/// Timestamps of a start's steps, from any thread, for `--trace-start`: when each step ended after the process
/// started, on which thread, and how much compiling the runtime had done by then. Off unless switched on, and then
/// a handful of lines per start.
/// </summary>
public static class StartTrace
{
    public readonly record struct Mark(string Step, double Ms, bool MainThread, double JitMs, double ThreadJitMs, long JitMethods, int Assemblies);

    private static readonly List<Mark> _marks = new();
    private static readonly long _origin = Stopwatch.GetTimestamp();
    private static int _mainThread = -1;
    private static int _assemblies;
    private static double _processToOrigin = double.NaN;

    public static bool Enabled { get; private set; }

    /// <summary>Switches tracing on; call first thing, on the main thread.</summary>
    public static void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        _mainThread = Environment.CurrentManagedThreadId;
        _assemblies = AppDomain.CurrentDomain.GetAssemblies().Length;
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref _assemblies);
        // How long the process ran before this class was first touched: the host and the runtime starting.
        using var self = Process.GetCurrentProcess();
        _processToOrigin = (DateTime.Now - self.StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;
        Note("runtime started, Main entered");
    }

    public static void Note(string step)
    {
        if (!Enabled) return;
        var mark = new Mark(step, _processToOrigin + Stopwatch.GetElapsedTime(_origin).TotalMilliseconds,
            Environment.CurrentManagedThreadId == _mainThread, JitInfo.GetCompilationTime().TotalMilliseconds,
            JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds, JitInfo.GetCompiledMethodCount(), Volatile.Read(ref _assemblies));
        lock (_marks) _marks.Add(mark);
    }

    /// <summary>The marks so far, in the order they happened, and forgets them.</summary>
    public static List<Mark> Take()
    {
        lock (_marks)
        {
            var all = _marks.OrderBy(m => m.Ms).ToList();
            _marks.Clear();
            return all;
        }
    }

    /// <summary>One log line per mark: "start: STEP at N ms (main|worker), JIT N ms (N ms on this thread) for N
    /// methods, N assemblies".</summary>
    public static void WriteTo(GameLog log)
    {
        foreach (var m in Take())
            log.Info($"start: {m.Step} at {m.Ms:F1} ms ({(m.MainThread ? "main" : "worker")}), " +
                     $"JIT {m.JitMs:F0} ms ({m.ThreadJitMs:F0} ms on this thread) for {m.JitMethods} methods, {m.Assemblies} assemblies");
    }
}

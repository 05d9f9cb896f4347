/*
 * Picks a mode by the first argument and returns that mode's exit code.
 */
using BenchmarkDotNet.Running;

namespace Quillmere.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "play": return PlayFigures.Run(args[1..]);
            case "alloc-guard": return AllocationGuard.Run(args[1..]);
            case "cold-start": return WindowFigures.ColdStart(args[1..]);
            case "memory": return WindowFigures.Memory(args[1..]);
            case "bare-window": return BareWindow.Run(args[1..]);
            case "renderer": return RendererFigures.Run(args[1..]);
            case "startup": return StartupFigures.Run(args[1..]);
            default:
                // Reached with no arguments too, as FirstOrDefault then gives null; the arguments
                // go on whole, while the named modes get them without their first word.
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}

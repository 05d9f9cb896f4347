using System.Diagnostics;
using Quillmere.Platform;

namespace Quillmere.Tests.Web;

/// <summary>Steps a scene until a condition holds, giving background work a moment between frames. The limit is
/// generous: on a loaded machine a loopback download can take many seconds.</summary>
internal static class Eventually
{
    public static void Step(Scene scene, Func<bool> done, double seconds = 60, float dt = 1f / 60f)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"condition not met after {seconds} s");
            scene.Step(dt);
            if (!done()) Thread.Yield();
        }
    }

    public static void Step(HeadlessGame game, Func<bool> done, double seconds = 60, string what = "the condition")
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} not met after {seconds} s; the game's last lines:\n" + LastLines(game));
            game.Step();
            if (!done()) Thread.Yield();
        }
    }

    // A wait that runs out on a loaded machine is seldom seen twice: what the game said last is the clue.
    private static string LastLines(HeadlessGame game)
    {
        return string.Join("\n", game.LogLines.TakeLast(20));
    }
}

/*
 * Lets the autopilot play 40 simulated seconds and prints the character's state every half second,
 * then the game's log. It asserts nothing, so it fails only when something throws; its use is the
 * output.
 */
using Quillmere.Game;
using Xunit.Abstractions;

namespace Quillmere.Tests.Run;

public class SmokeProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var g = HeadlessGame.Create(seed: 1);
        g.SetStoredInt("IsFirstTime", 1);
        var bot = g.StartAutopilot();
        var gm = g.Find<GameManager>();
        g.Step();
        var pm = gm._player!;
        for (int i = 0; i < 60 * 40; i++)
        {
            g.Step();
            if (i % 30 == 0) output.WriteLine($"t={i/60f:F1} pos={pm.Node.Position} grounded={pm.isGrounded} dash={pm.didDash} score={gm._score} lvl={gm.lvl} playing={gm._isPlaying} dead={gm._isDead} taps={bot.Taps} vel={pm.body?.Velocity}");
        }
        foreach (var l in g.LogLines) output.WriteLine(l);
    }
}

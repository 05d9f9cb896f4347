using Quillmere.Content;
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Audio;

/// <summary>
/// The output bus: what the game really plays at its loudest moments, summed as the device sums it, must come out
/// under -1 dBFS; and quiet sound must pass untouched.
/// </summary>
public class AudioBusTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Rate = 44100;

    /// <summary>The plays recorded around the first play of a clip, in a run the autopilot plays to a level finish.</summary>
    private static (List<AudioPlay> plays, double at) Moment(Func<SoundLibrary, AudioClip> clip, int seed)
    {
        using var g = RunHelpers.Veteran(seed: seed);
        var rec = (RecordingAudioOutput)g.Scene.GetAudioOutput();
        var gm = g.Game();
        var target = clip(SoundLibrary.Shared);
        g.StartAutopilot();
        g.StepUntil(() => rec.PlaysOf(target).Count > 0 && gm._isLevelFinished || rec.PlaysOf(target).Count > 0 && target != SoundLibrary.Shared.FinishLine, 60 * 90);
        g.StepSeconds(3f); // let everything the moment sets off start
        return (rec.Plays.ToList(), rec.PlaysOf(target)[0].Time);
    }

    private static float[] Limited(float[] mono)
    {
        var bus = new AudioBus(Rate, 1);
        var buf = mono.Concat(new float[bus.Limiter.Latency]).ToArray();
        bus.Process(buf);
        return buf;
    }

    public static TheoryData<string> Moments() => new() { "dash landing", "level finish" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_loudest_moments_stay_under_minus_1_dBFS_on_the_bus(string moment)
    {
        var lib = SoundLibrary.Shared;
        var (plays, at) = moment == "dash landing" ? Moment(l => l.DashImpact, 4) : Moment(l => l.FinishLine, 4);
        // From a little before the moment (the finish pillar's fireworks start as the character lands on it) on.
        var raw = AudioBus.Mix(plays, at - 2, 4.5, Rate);
        if (moment == "level finish")
        {
            // The finish sets off the finish line, fireworks at triple volume, and the landing's own sounds.
            var near = plays.Where(p => p.Time > at - 2 && p.Time < at + 2.5).Select(p => p.Clip).ToList();
            Assert.Contains(lib.FinishLine, near);
            Assert.Contains(lib.Fireworks, near);
        }
        else Assert.Contains(plays, p => Math.Abs(p.Time - at) < 0.02 && lib.GroundSounds.Contains(p.Clip));
        float before = AudioBus.PeakDb(raw);
        Assert.True(before > AudioBus.CeilingDb, $"the {moment} sums to only {before:0.0} dBFS: the fixture does not test the limiter");
        float after = AudioBus.PeakDb(Limited(raw));
        output.WriteLine($"{moment}: {before:0.00} dBFS summed, {after:0.00} dBFS on the bus");
        Assert.True(after <= AudioBus.CeilingDb + 0.01f, $"the {moment} reaches {after:0.00} dBFS on the bus (raw {before:0.0})");
    }

    [Fact]
    public void Sound_under_the_ceiling_passes_unchanged_but_for_the_headroom_and_the_look_ahead()
    {
        var sine = Enumerable.Range(0, Rate / 2).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        var outp = Limited(sine);
        int lag = new AudioBus(Rate, 1).Limiter.Latency;
        for (int i = 0; i < sine.Length; i++)
            Assert.Equal(sine[i] * AudioBus.Headroom, outp[i + lag], 5);
    }

    [Fact]
    public void A_sudden_peak_is_met_by_a_smooth_ramp_that_is_down_in_time_and_recovers()
    {
        // Quiet, then a burst four times over full scale, then quiet again.
        int n = Rate;
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = (i >= Rate / 4 && i < Rate / 4 + 400 ? 4f : 0.2f) * (i % 2 == 0 ? 1 : -1);
        var limiter = new PeakLimiter(Rate, 1);
        var gains = new float[n];
        var buf = x.ToArray();
        for (int i = 0; i < n; i++) { limiter.Process(buf.AsSpan(i, 1)); gains[i] = limiter.CurrentGain; }
        Assert.True(buf.Max(MathF.Abs) <= limiter.Ceiling + 1e-6f);
        // No jump: the gain falls over at least the look-ahead, never by more than its share in one frame.
        float biggestStep = 0;
        for (int i = 1; i < n; i++) biggestStep = MathF.Max(biggestStep, gains[i - 1] - gains[i]);
        Assert.True(biggestStep <= 1f / limiter.Latency + 1e-4f, $"the gain dropped {biggestStep:0.000} in one frame");
        // Half a second later the quiet part is back at full gain.
        Assert.True(gains[^1] > 0.99f);
        // Stereo frames share one gain: a peak on the left lowers the right as much.
        var st = new PeakLimiter(Rate, 2);
        var frames = new float[2 * 2000];
        for (int i = 0; i < 2000; i++) { frames[2 * i] = i > 1000 ? 3f : 0.1f; frames[2 * i + 1] = 0.1f; }
        st.Process(frames);
        Assert.True(frames[2 * 1999 + 1] < 0.05f);
    }
}

using Quillmere.Platform;

namespace Quillmere.Tests.Audio;

/// <summary>
/// The one-shot mixer the window plays through: what it sums must be what the game asked for, as
/// <see cref="AudioBus.Mix"/> sums the same plays, whatever size of buffer the device pulls, and the voices it keeps
/// must be the ones still sounding.
/// </summary>
public class VoiceMixerTests
{
    private const int Rate = 44100;
    /// <summary>Half a 16-bit step at the loudest gain used, plus the rounding of the float sums.</summary>
    private const float Tolerance = 2e-4f;

    private static AudioClip Tone(string name, int length, float hz, float level = 0.6f)
    {
        var s = new float[length];
        for (int i = 0; i < length; i++) s[i] = level * MathF.Sin(i * 2 * MathF.PI * hz / Rate) * (1 - i / (float)length);
        return new AudioClip(name, Rate, s);
    }

    /// <summary>Mixes <paramref name="frames"/> frames in pulls of <paramref name="chunk"/>, calling
    /// <paramref name="between"/> with the frame each pull starts at.</summary>
    private static float[] Pull(VoiceMixer mixer, int frames, int chunk, Action<int>? between = null)
    {
        var all = new float[frames];
        for (int at = 0; at < frames; at += chunk)
        {
            between?.Invoke(at);
            mixer.Mix(all.AsSpan(at, Math.Min(chunk, frames - at)));
        }
        return all;
    }

    private static void AssertClose(float[] expected, float[] actual, int upTo, string what)
    {
        for (int i = 0; i < upTo; i++)
            if (MathF.Abs(expected[i] - actual[i]) > Tolerance)
                Assert.Fail($"{what}: frame {i} is {actual[i]:0.00000}, the device sum {expected[i]:0.00000}");
    }

    public static TheoryData<float, float, int> Plays() => new()
    {
        { 1f, 1f, 441 },
        { 0.7f, 1.25f, 1024 },   // a raised pitch reads the clip faster
        { 1.4f, 0.8f, 1 },       // a loud one-shot, lowered, pulled a frame at a time
        { 0.5f, 1f, 997 },       // pulls that end between samples of a raised clip elsewhere
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_voice_sounds_as_the_device_sum_of_its_play_and_ends_with_its_clip(float gain, float pitch, int chunk)
    {
        var clip = Tone("blip", 4000, 660);
        var mixer = new VoiceMixer(Rate);
        mixer.Play(1, VoiceMixer.ToPcm16(clip.Samples), Rate, gain, pitch);
        int heard = (int)(clip.SampleCount / pitch);
        var mixed = Pull(mixer, heard + 2000, chunk);

        var expected = AudioBus.Mix([new AudioPlay(1, clip, gain, pitch, false, 0)], 0, (heard + 2000) / (double)Rate, Rate);
        AssertClose(expected, mixed, heard - 2, $"gain {gain}, pitch {pitch}");
        Assert.All(mixed[(heard + 2)..], s => Assert.Equal(0f, s));
        Assert.True(mixer.IsPlaying(1), "ended before the frame took the news");
        mixer.Update();
        Assert.False(mixer.IsPlaying(1));
        Assert.Equal(0, mixer.LiveCount);
    }

    [Fact]
    public void Plays_stops_and_changes_take_effect_from_the_next_pull()
    {
        var a = Tone("a", 30000, 440);
        var b = Tone("b", 30000, 550);
        var (pa, pb) = (VoiceMixer.ToPcm16(a.Samples), VoiceMixer.ToPcm16(b.Samples));
        var mixer = new VoiceMixer(Rate);
        const int chunk = 512;
        // a from the start; b from the 4th pull; a louder from the 8th, higher from the 12th; a stopped at the 20th.
        var mixed = Pull(mixer, 40 * chunk, chunk, at =>
        {
            switch (at / chunk)
            {
                case 0: mixer.Play(1, pa, Rate, 0.5f, 1f); break;
                case 4: mixer.Play(2, pb, Rate, 0.8f, 1f); break;
                case 8: mixer.SetGain(1, 1.2f); break;
                case 12: mixer.SetPitch(1, 1.5f); break;
                case 20: mixer.Stop(1); break;
            }
        });

        var ra = new float[40 * chunk];
        double pos = 0;
        for (int i = 0; i < 20 * chunk; i++)
        {
            float g = i < 8 * chunk ? 0.5f : 1.2f;
            int k = (int)pos;
            float frac = (float)(pos - k);
            ra[i] = (a.Samples[k] + (a.Samples[k + 1] - a.Samples[k]) * frac) * g;
            pos += i < 12 * chunk ? 1 : 1.5;
        }
        var rb = AudioBus.Mix([new AudioPlay(2, b, 0.8f, 1f, false, 4 * chunk / (double)Rate)], 0, 40 * chunk / (double)Rate, Rate);
        AssertClose(ra.Zip(rb, (x, y) => x + y).ToArray(), mixed, 40 * chunk, "two voices");
        Assert.False(mixer.IsPlaying(1));
        Assert.True(mixer.IsPlaying(2));
        mixer.SetGain(1, 1f); // a stopped voice is left alone
        mixer.Stop(1);
        Assert.Equal(1, mixer.LiveCount);
    }

    [Fact]
    public void A_clip_sounds_at_most_eight_times_and_all_clips_at_most_thirty_two_the_oldest_giving_way()
    {
        var mixer = new VoiceMixer(Rate);
        var one = VoiceMixer.ToPcm16(Tone("one", 20000, 300).Samples);
        for (int v = 1; v <= VoiceMixer.MaxPerClip + 2; v++) mixer.Play(v, one, Rate, 0.1f, 1f);
        Assert.False(mixer.IsPlaying(1));
        Assert.False(mixer.IsPlaying(2));
        Assert.All(Enumerable.Range(3, VoiceMixer.MaxPerClip), v => Assert.True(mixer.IsPlaying(v)));
        var eight = Pull(mixer, 1000, 250);
        var single = Pull(Started(one), 1000, 250);
        AssertClose(single.Select(s => s * VoiceMixer.MaxPerClip).ToArray(), eight, 1000, "eight plays of one clip");

        // Other clips fill up to the cap; then the oldest voice of all gives way, whatever its clip.
        int next = VoiceMixer.MaxPerClip + 3;
        while (mixer.LiveCount < VoiceMixer.MaxVoices)
            mixer.Play(next++, VoiceMixer.ToPcm16(Tone("c" + next, 20000, 200).Samples), Rate, 0.1f, 1f);
        mixer.Play(next, VoiceMixer.ToPcm16(Tone("last", 20000, 200).Samples), Rate, 0.1f, 1f);
        Assert.Equal(VoiceMixer.MaxVoices, mixer.LiveCount);
        Assert.False(mixer.IsPlaying(3));
        Assert.True(mixer.IsPlaying(4));
        Assert.True(mixer.IsPlaying(next));
        Pull(mixer, 100, 100);
        mixer.Update();
        Assert.Equal(VoiceMixer.MaxVoices, mixer.LiveCount); // all still sounding: none was dropped for want of a slot
    }

    [Fact]
    public void Changes_asked_faster_than_the_device_pulls_wait_their_turn_in_order()
    {
        var pcm = VoiceMixer.ToPcm16(Tone("tap", 3000, 500).Samples);
        var mixer = new VoiceMixer(Rate);
        // Far more than the hand-over holds: every play but the last is stopped again before any pull.
        const int plays = 400;
        for (int v = 1; v <= plays; v++)
        {
            mixer.Play(v, pcm, Rate, 0.5f, 1f);
            if (v < plays) mixer.Stop(v);
        }
        Assert.Equal(1, mixer.LiveCount);
        // A pull takes what the hand-over holds; each frame sends on what waited. The last play comes through
        // whole, after every stop asked before it, in a pull of its own.
        const int chunk = 256;
        var heard = Pull(mixer, 40 * chunk, chunk, _ => mixer.Update());
        int from = Array.FindIndex(heard, x => x != 0f) / chunk * chunk;
        Assert.InRange(from, chunk, 10 * chunk);
        Assert.All(heard[..from], x => Assert.Equal(0f, x));
        var alone = new VoiceMixer(Rate);
        alone.Play(1, pcm, Rate, 0.5f, 1f);
        AssertClose(Pull(alone, 4000, chunk), heard[from..], 4000, "the last play, once the rest had gone through");
        mixer.Update();
        Assert.Equal(0, mixer.LiveCount);
    }

    private static VoiceMixer Started(short[] pcm)
    {
        var m = new VoiceMixer(Rate);
        m.Play(1, pcm, Rate, 0.1f, 1f);
        return m;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, short.MaxValue)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(1.5f, short.MaxValue)]   // a synthesised overshoot is clipped, not wrapped round
    [InlineData(-3f, -short.MaxValue)]
    [InlineData(0.25f, 8192)]
    public void Samples_are_held_as_16_bit_clipped_to_full_scale(float sample, short held) =>
        Assert.Equal(held, VoiceMixer.ToPcm16([sample])[0]);

    [Fact]
    public void Playing_and_mixing_allocate_nothing_once_warm()
    {
        var mixer = new VoiceMixer(Rate);
        var clips = Enumerable.Range(0, 5).Select(i => VoiceMixer.ToPcm16(Tone("c" + i, 3000 + 500 * i, 300 + 50 * i).Samples)).ToArray();
        var buffer = new float[441];
        int voice = 0;
        void Round(int round)
        {
            for (int f = 0; f < 200; f++)
            {
                int v = ++voice;
                mixer.Play(v, clips[f % clips.Length], Rate, 0.5f, 1f + f % 3 * 0.1f);
                if (f % 4 == 0) mixer.SetGain(v, 0.3f);
                if (f % 7 == 0) mixer.Stop(v);
                mixer.Mix(buffer);
                mixer.Update();
                _ = mixer.IsPlaying(v - 3);
            }
        }
        Round(0);
        Assert.Equal(0, Allocations.Fewest(Round));
    }

    [Fact]
    public void A_mixing_thread_and_the_frame_keep_the_same_voices()
    {
        var mixer = new VoiceMixer(Rate);
        var clips = Enumerable.Range(0, 4).Select(i => VoiceMixer.ToPcm16(Tone("c" + i, 500 + 300 * i, 300).Samples)).ToArray();
        using var stop = new CancellationTokenSource();
        Exception? failed = null;
        var puller = new Thread(() =>
        {
            var buffer = new float[256];
            try { while (!stop.IsCancellationRequested) mixer.Mix(buffer); }
            catch (Exception e) { failed = e; }
        });
        puller.Start();
        for (int v = 1; v <= 20_000; v++)
        {
            mixer.Play(v, clips[v % clips.Length], Rate, 0.2f, 1f);
            if (v % 3 == 0) mixer.Stop(v - 1);
            if (v % 5 == 0) mixer.SetPitch(v - 2, 1.3f);
            if (v % 10 == 0) mixer.Update();
            // The puller mixes far faster than real time, so on a loaded machine every voice may have run out
            // between two of these lines: none live is as right as a full set.
            Assert.InRange(mixer.LiveCount, 0, VoiceMixer.MaxVoices);
        }
        // Every voice left runs out while the thread goes on pulling.
        Poll.Until(() => { mixer.Update(); return mixer.LiveCount == 0; }, TimeSpan.FromSeconds(20), () => $"{mixer.LiveCount} voices never ended");
        stop.Cancel();
        puller.Join();
        Assert.Null(failed);
    }
}

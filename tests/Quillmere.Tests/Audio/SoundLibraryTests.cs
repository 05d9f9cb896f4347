/*
 * Checks the synthesised clips as data: level, silent edges, the tune's loop point, distinctness,
 * repeatable synthesis and the WAV round trip. Most checks read the one shared SoundLibrary; the
 * repeatability test builds a second library to compare with it. LoopedClipTests instead plays a
 * game on autopilot and reads the recorded plays to see which clips are looped.
 */
using Quillmere.Content;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Audio;

public class SoundLibraryTests
{
    private static SoundLibrary Lib => SoundLibrary.Shared;

    /// <summary>
    /// Hands out names rather than clips, so the runner can show every clip as a case of its own;
    /// Named turns the name back into the clip.
    /// </summary>
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in Lib.All) data.Add(c.Name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or is held by two clips.
    /// </summary>
    private static AudioClip Named(string name) => Lib.All.Single(c => c.Name == name);

    /// <summary>
    /// Root mean square of the samples, summed in double so that small squares are not lost in a
    /// long clip. An empty array gives 0 / 0, which is NaN and fails the comparisons made with it.
    /// </summary>
    private static float Rms(float[] s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_audible_unclipped_and_starts_and_ends_silently(string name)
    {
        var clip = Named(name);
        Assert.Equal(44100, clip.SampleRate);
        if (clip == Lib.Music) Assert.InRange(clip.Length, 16f, 30f);
        else Assert.InRange(clip.Length, 0.05f, 2f);
        Assert.True(clip.Peak < 0.9f, $"{name} peaks at {clip.Peak}");
        Assert.True(clip.Peak > 0.2f, $"{name} is too quiet: {clip.Peak}");
        Assert.True(Rms(clip.Samples) > 0.01f, $"{name} is nearly silent");
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // Faded edges: no click when the sound starts or stops.
        Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f && MathF.Abs(clip.Samples[^1]) < 1e-3f, $"{name} has a hard edge");
        // No DC offset left.
        Assert.True(MathF.Abs(clip.Samples.Average()) < 0.01f, $"{name} is off centre");
    }

    [Fact]
    public void Loud_cues_leave_room_for_their_triple_volume()
    {
        // SoundManager plays these two at gain 3, so a peak must stay under 1/3 to keep the output
        // below full scale. With the lower limit of 0.2 that holds for every clip, their peaks lie
        // between 0.2 and 0.333.
        Assert.True(Lib.FinishLine.Peak * 3 < 1f);
        Assert.True(Lib.Fireworks.Peak * 3 < 1f);
    }

    [Fact]
    public void The_tune_loops_without_a_click()
    {
        var s = Lib.Music.Samples;
        Assert.True(MathF.Abs(s[^1]) < 0.01f && MathF.Abs(s[0]) < 0.01f);
        // Around the loop point the wave moves no faster than it does inside the tune.
        float seam = 0;
        // Covers 200 steps before the end and 200 after it. The remainder wraps the index, so at i
        // = Length - 1 the step measured is the one from the last sample to the first.
        for (int i = s.Length - 200; i < s.Length + 200; i++)
            seam = MathF.Max(seam, MathF.Abs(s[(i + 1) % s.Length] - s[i % s.Length]));
        // Holds the largest step between neighbouring samples in the tune, not an average one. The
        // steps around the seam may reach half of it at most.
        float typical = 0;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typical * 0.5f, $"seam step {seam}, largest step inside {typical}");
        // The quiet breath at the loop point is short: the tune is playing a second into it.
        Assert.True(Rms(s[..44100]) > 0.02f);
    }

    [Fact]
    public void Each_character_has_its_own_jump_and_stomp()
    {
        Assert.Equal(SoundLibrary.CharacterCount, Lib.JumpSounds.Count);
        Assert.Equal(SoundLibrary.CharacterCount, Lib.StompSounds.Count);
        // Compares every pair across the four lists, so a jump may not equal a landing either.
        // Clips of different length count as different.
        var all = Lib.JumpSounds.Concat(Lib.StompSounds).Concat(Lib.GroundSounds).Concat(Lib.EggCrackSounds).ToList();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(all[i].Samples.AsSpan().SequenceEqual(all[j].Samples), $"{all[i].Name} sounds like {all[j].Name}");
    }

    [Fact]
    public void Names_are_unique_and_synthesis_is_deterministic()
    {
        Assert.Equal(Lib.All.Count(), Lib.All.Select(c => c.Name).Distinct().Count());
        // A new library synthesises again, and Zip pairs the clips by position, so the order of
        // All must repeat as well as the samples.
        var again = new SoundLibrary();
        foreach (var (a, b) in Lib.All.Zip(again.All))
        {
            Assert.Equal(a.Name, b.Name);
            Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples), $"{a.Name} differs between builds");
        }
    }

    [Fact]
    public void Every_clip_renders_to_a_wav_file_that_reads_back()
    {
        string dir = ArtifactsFolder("sounds");
        var paths = Lib.WriteWavFiles(dir);
        Assert.Equal(Lib.All.Count(), paths.Count);
        // The paths are expected in the order of All, since each file is matched to its clip by
        // position.
        foreach (var (clip, path) in Lib.All.Zip(paths))
        {
            var back = WavFile.Decode(clip.Name, File.ReadAllBytes(path));
            Assert.Equal(clip.SampleRate, back.SampleRate);
            Assert.Equal(clip.Samples.Length, back.Samples.Length);
            // Looks at every 97th sample to keep long clips quick. The tolerance is one and a half
            // 16-bit steps, room for rounding and for the differing scales of writing and reading.
            for (int i = 0; i < clip.Samples.Length; i += 97)
                Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) < 1.5f / 32767, $"{clip.Name} sample {i}");
        }
    }

    [Fact]
    public void Wav_encoding_clamps_and_rejects_foreign_files()
    {
        var clip = new AudioClip("edge", 8000, new[] { 0f, 1.5f, -1.5f, 0.5f });
        var bytes = WavFile.Encode(clip);
        // A 44-byte header, then four samples of two bytes each.
        Assert.Equal(44 + 8, bytes.Length);
        var back = WavFile.Decode("edge", bytes);
        // 1.5 is clamped to 1 and written as 32767, then divided by 32768 on reading, which gives
        // 0.99997 and not 1.
        Assert.Equal(32767 / 32768f, back.Samples[1], 5);
        Assert.Equal(-32767 / 32768f, back.Samples[2], 5);
        Assert.Equal(0.5f, back.Samples[3], 3);
        // Spoils the first letter of the RIFF tag, so Decode must refuse the file by its header.
        bytes[0] = (byte)'X';
        Assert.Throws<InvalidDataException>(() => WavFile.Decode("bad", bytes));
    }

    /// <summary>out/artifacts/&lt;name&gt; at the top of the checkout (ignored by git), else under the temp folder.</summary>
    private static string ArtifactsFolder(string name)
    {
        // Climbs from the test binaries towards the root and stops at the first folder that holds
        // the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillmere.slnx")))
                return Path.Combine(d.FullName, "out", "artifacts", name);
        return Path.Combine(Path.GetTempPath(), "quillmere-artifacts", name);
    }
}

public class LoopedClipTests
{
    [Fact]
    public void Only_the_music_loops_so_every_effect_can_be_held_as_a_one_shot()
    {
        // The window holds the effects in the one-shot mixer's form from the start; an effect that something loops
        // would then refuse to loop and stay silent.
        var lib = SoundLibrary.Shared;
        // As a set it drops repeats, so the count below also fails if EffectClips lists one clip
        // twice in place of another.
        var effects = lib.EffectClips.ToHashSet();
        Assert.DoesNotContain(lib.Music, effects);
        Assert.Equal(lib.All.Count(), effects.Count + 1);

        using var g = RunHelpers.Veteran(seed: 3);
        var rec = (RecordingAudioOutput)g.Scene.GetAudioOutput();
        g.StartAutopilot();
        // Each round waits for a live run, plays three seconds, kills the player unless the run
        // has already ended in a death, then leaves four seconds for what follows. The recording
        // so covers three deaths as well as running.
        for (int death = 0; death < 3; death++)
        {
            g.StepUntil(() => g.Game()._isPlaying && !g.Game()._isDead, 60 * 20);
            g.StepSeconds(3f);
            if (!g.Game()._isDead) g.Game().KillPlayer();
            g.StepSeconds(4f);
        }
        var plays = rec.Plays.FindAll(_ => true);
        // These two make sure that music and effects were really heard; without a looped play the
        // last check would pass on an empty list.
        Assert.Contains(plays, p => p.Loop && p.Clip == lib.Music);
        Assert.Contains(plays, p => !p.Loop && effects.Contains(p.Clip));
        Assert.All(plays.Where(p => p.Loop), p => Assert.DoesNotContain(p.Clip, effects));
    }
}

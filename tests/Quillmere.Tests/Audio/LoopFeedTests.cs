/*
 * Checks that a looping clip reaches the device as exactly the 16-bit samples its WAV encoding
 * holds. LoopSamples supplies them, from a clip in memory or one left in a content cache file, and
 * LoopFeed holds them in a ring that TopUp fills and Pull empties. Clip builds the same signal on
 * each call, so a fresh one can give the expected values after the played one has let its floats
 * go. Pcm16 gives those values and LeftInFile prepares the file case.
 */
using System.Buffers.Binary;
using Quillmere.Content;
using Quillmere.Platform;
using Quillmere.Tests.Storage;

namespace Quillmere.Tests.Audio;

public class LoopFeedTests
{
    private const int Length = 10_007; // not a multiple of any stretch, ring or pull

    /// <summary>A clip with values past full scale and halfway between two 16-bit steps, as a real mix has.</summary>
    private static AudioClip Clip(string name = "loop")
    {
        var s = new float[Length];
        for (int i = 0; i < s.Length; i++) s[i] = 1.3f * MathF.Sin(i * 0.0123f) + (i % 7 == 0 ? 0.5f / 32767f : 0f);
        return new AudioClip(name, 44100, s);
    }

    /// <summary>What the clip's 16-bit file holds, after its header: the samples the device must get, in order.</summary>
    private static short[] Pcm16(AudioClip clip)
    {
        var wav = WavFile.Encode(clip);
        var pcm = new short[clip.SampleCount];
        // Samples follow a 44-byte header at two bytes each, so sample 3 starts at byte 50.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
        return pcm;
    }

    /// <summary>The clip left in a content cache file between two others, read back as a start would.</summary>
    private static (AudioClip Clip, ContentCache Cache) LeftInFile(TempDir dir, AudioClip clip)
    {
        var cache = new ContentCache(dir.Path, "build 1");
        // The neighbours differ in length and rate, so a wrong offset or a mixed-up entry shows in
        // the checks below.
        var clips = new[] { new AudioClip("before", 22050, [0.25f, -0.5f, 1f]), clip, new AudioClip("after", 44100, [0.125f]) };
        cache.Write(SoundCacheFormat.FileName, w => SoundCacheFormat.Write(w, clips, clips.Select(c => c.Samples).ToList()));
        // The predicate names the clips whose samples stay in the file; the two neighbours are not
        // picked.
        var read = cache.TryRead(SoundCacheFormat.FileName, (CacheReading r) => SoundCacheFormat.Read(r, n => n == clip.Name))!;
        Assert.Equal(["before", clip.Name, "after"], read.Select(c => c.Name));
        Assert.Equal(clips[0].Samples, read[0].Samples);
        Assert.Equal(clips[2].Samples, read[2].Samples);
        return (read[1], cache);
    }

    /// <summary>
    /// At 44100 Hz, 441 samples are 10 ms and 1470 are a thirtieth of a second. Each size runs from
    /// memory and from a file.
    /// </summary>
    public static TheoryData<bool, int> Pulls() => new()
    {
        { false, 1 }, { false, 441 }, { false, 1470 }, { false, 2500 },
        { true, 1 }, { true, 441 }, { true, 1470 }, { true, 2500 },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void The_device_gets_the_clips_16_bit_samples_in_order_and_round_again(bool inFile, int pull)
    {
        using var dir = new TempDir();
        var clip = Clip();
        var expected = Pcm16(clip);
        var played = inFile ? LeftInFile(dir, Clip()).Clip : clip;
        if (inFile) Assert.Null(played.HeldSamples); // nothing of it in memory until asked for
        var feed = new LoopFeed(new LoopSamples(played));
        var heard = new List<short>();
        var buffer = new short[pull];
        // 30,144 samples, so the seam between the clip's end and its start is crossed three times.
        while (heard.Count < 3 * Length + 123)
        {
            // TopUp does nothing while less than a quarter of the ring is free, so the largest
            // pull has to fit in what may then be left, or silence would get in.
            feed.TopUp();
            feed.Pull(buffer);
            heard.AddRange(buffer);
        }
        for (int i = 0; i < heard.Count; i++)
            if (heard[i] != expected[i % Length]) Assert.Fail($"sample {i} (pass {i / Length}, at {i % Length}): {heard[i]}, not {expected[i % Length]}");
    }

    [Fact]
    public void A_dry_ring_gives_silence_then_the_samples_that_were_next()
    {
        var clip = Clip();
        var expected = Pcm16(clip);
        var feed = new LoopFeed(new LoopSamples(clip));
        feed.TopUp();
        // Asks for 100 samples more than the ring can hold, so exactly those must come out as
        // zeros.
        var first = new short[LoopFeed.Capacity + 100];
        feed.Pull(first);
        Assert.Equal(expected.AsSpan(0, LoopFeed.Capacity).ToArray(), first[..LoopFeed.Capacity]);
        Assert.All(first[LoopFeed.Capacity..], s => Assert.Equal(0, s));

        feed.TopUp(whatever: true);
        var next = new short[LoopFeed.Capacity];
        feed.Pull(next);
        // Silence uses up no samples: the next one is at Capacity, not Capacity + 100. The
        // remainder covers a refill that runs past the clip's end.
        for (int i = 0; i < next.Length; i++) Assert.Equal(expected[(LoopFeed.Capacity + i) % Length], next[i]);
    }

    [Fact]
    public void A_ring_still_full_enough_is_not_topped_up_so_a_file_is_read_in_stretches()
    {
        var clip = Clip();
        var expected = Pcm16(clip);
        var feed = new LoopFeed(new LoopSamples(clip));
        feed.TopUp();
        // One sample short of the quarter at which a refill starts.
        var taken = new short[LoopFeed.Capacity / 4 - 1];
        feed.Pull(taken);
        feed.TopUp(); // less than a quarter is free: nothing read
        var rest = new short[LoopFeed.Capacity];
        feed.Pull(rest);
        // Had the second TopUp added anything, sound would follow these samples where the last
        // check wants zeros. With a capacity of 8000, 1999 are taken and 6001 remain.
        int had = LoopFeed.Capacity - taken.Length;
        for (int i = 0; i < had; i++) Assert.Equal(expected[taken.Length + i], rest[i]);
        Assert.All(rest[had..], s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_clip_in_memory_is_turned_into_16_bits_once_and_its_floats_let_go()
    {
        var clip = Clip();
        var letGo = new List<AudioClip>();
        var samples = new LoopSamples(clip, c => { letGo.Add(c); c.ReleaseSamples(); });
        Assert.Empty(letGo); // not before it first plays
        var a = new LoopFeed(samples);
        // Both feeds share one LoopSamples, so the second TopUp must reuse the converted samples:
        // the floats are gone by then.
        var b = new LoopFeed(samples); // a second voice of the same clip
        a.TopUp();
        b.TopUp();
        Assert.Equal([clip], letGo);
        Assert.Null(clip.HeldSamples);
        var heard = new short[100];
        b.Pull(heard);
        // Compared with a new clip, since the played one no longer holds its floats.
        Assert.Equal(Pcm16(Clip()).AsSpan(0, 100).ToArray(), heard);
    }

    [Fact]
    public void Samples_left_in_the_file_read_the_same_after_a_new_file_is_renamed_over_it_or_it_is_deleted()
    {
        using var dir = new TempDir();
        var (clip, cache) = LeftInFile(dir, Clip());
        // Same name and length but all zeros, so reading from the new file would be heard as
        // silence.
        var other = new AudioClip("loop", 44100, new float[Length]);
        cache.Write(SoundCacheFormat.FileName, w => SoundCacheFormat.Write(w, [other], [other.Samples]));
        var feed = new LoopFeed(new LoopSamples(clip));
        feed.TopUp();
        var heard = new short[LoopFeed.Capacity];
        feed.Pull(heard);
        File.Delete(cache.PathOf(SoundCacheFormat.FileName));
        // The pull above emptied the ring, so these samples have to be fetched after the file was
        // deleted.
        feed.TopUp();
        var more = new short[LoopFeed.Capacity];
        feed.Pull(more);
        var expected = Pcm16(Clip());
        Assert.Equal(expected.AsSpan(0, LoopFeed.Capacity).ToArray(), heard);
        for (int i = 0; i < more.Length; i++) Assert.Equal(expected[(LoopFeed.Capacity + i) % Length], more[i]);
        Assert.Equal(Clip().Samples, clip.Samples); // read whole from the file when asked for
    }

    [Fact]
    public void A_flipped_byte_among_samples_left_in_the_file_is_still_noticed()
    {
        using var dir = new TempDir();
        var (_, cache) = LeftInFile(dir, Clip());
        string path = cache.PathOf(SoundCacheFormat.FileName);
        var bytes = File.ReadAllBytes(path);
        // The neighbours hold only three samples and one, so the middle of the file falls in the
        // long clip. One bit changes.
        bytes[bytes.Length / 2] ^= 0x04; // inside the long clip's samples
        File.WriteAllBytes(path, bytes);
        // Drops the notes of earlier reads, so the error found below must come from the next one.
        cache.Notes.Clear();
        // The whole read is refused, although these samples would have stayed in the file: the
        // hash is checked over them too, before any is played.
        Assert.Null(cache.TryRead(SoundCacheFormat.FileName, (CacheReading r) => SoundCacheFormat.Read(r, n => n == "loop")));
        Assert.Contains(cache.Notes, n => n.Level == LogLevel.Error && n.Line.Contains("hash does not match"));
    }
}

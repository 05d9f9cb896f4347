/*
 * Checks the content cache from single files up to the art and sound libraries that load through
 * it. Files are written under a build key and read back; a damaged file or one from another build
 * must yield null, with the reason left in the cache's Notes. The libraries then make the content
 * again and write it in the background, so the tests call WaitForWrites before reading a file
 * back. Each test works in its own temporary folder.
 */
using System.Numerics;
using Quillmere.Content;
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Storage;

namespace Quillmere.Tests.Content;

public class ContentCacheTests
{
    /// <summary>
    /// The two sprites take different routes through the format: the first has 3 x 2 x 4 = 24
    /// bytes, an explicit scale and a pivot, the second a world size and a mask made at alpha 128.
    /// </summary>
    private static List<Sprite> TwoSprites()
    {
        var a = new Sprite("a", 3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray(), 50f, new Vector2(0.5f, 0f));
        var b = new Sprite("b", 1, 1, [1, 2, 3, 255], worldSize: new Vector2(0.25f, 0.5f)).KeepMask(128);
        return [a, b];
    }

    private static void WriteArt(ContentCache cache, List<Sprite> sprites) =>
        cache.Write(ArtCacheFormat.FileName, w => ArtCacheFormat.Write(w, sprites, sprites.Select(s => s.Rgba).ToList()));

    /// <summary>
    /// Null means there was nothing usable to read; cache.Notes tells the cases apart.
    /// </summary>
    private static List<Sprite>? ReadArt(ContentCache cache) => cache.TryRead(ArtCacheFormat.FileName, ArtCacheFormat.Read);

    [Fact]
    public void Sprites_read_back_as_they_were_written()
    {
        using var dir = new TempDir();
        var cache = new ContentCache(dir.Path, "build 1");
        var written = TwoSprites();
        WriteArt(cache, written);
        var read = ReadArt(cache)!;
        // The fields are compared as tuples, so a mismatch shows which value was lost. Pixels and
        // masks are checked separately below.
        Assert.Equal(written.Select(s => (s.Name, s.Width, s.Height, s.PixelsPerUnit, s.Pivot, s.WorldSize)),
            read.Select(s => (s.Name, s.Width, s.Height, s.PixelsPerUnit, s.Pivot, s.WorldSize)));
        Assert.Equal(written[0].Rgba, read[0].Rgba);
        Assert.Null(read[0].Mask);
        Assert.Equal(128, read[1].Mask!.Alpha);
        Assert.Empty(cache.Notes);
        Assert.Equal([ArtCacheFormat.FileName], dir.Names()); // no temporary file left behind
    }

    /// <summary>
    /// Each text must match a case in Damage exactly, since the switch there has no default and
    /// would write the file back unharmed.
    /// </summary>
    public static TheoryData<string> Damages() => new() { "a flipped pixel", "a flipped count", "cut short", "a tail added", "empty", "another file" };

    /// <summary>Magic, the key "build 1" with its length, and the payload's length.</summary>
    private const int HeaderSize = 4 + 8 + 8;

    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "a flipped pixel": bytes[^12] ^= 0x10; break; // inside the last sprite's pixels, before the hash
            // Bit 0x40 of the high byte is worth 2 to the 30th, so a count of 2 becomes
            // 1,073,741,826, and the reader has to refuse it.
            case "a flipped count": bytes[HeaderSize + 3] ^= 0x40; break; // the sprite count's high byte
            case "cut short": Array.Resize(ref bytes, bytes.Length - 7); break;
            case "a tail added": bytes = [.. bytes, 0, 0, 0]; break;
            case "empty": bytes = []; break;
            case "another file": bytes = "{\"Gems\": 3}"u8.ToArray(); break;
        }
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_never_used_and_says_why(string how)
    {
        using var dir = new TempDir();
        var cache = new ContentCache(dir.Path, "build 1");
        WriteArt(cache, TwoSprites());
        Damage(cache.PathOf(ArtCacheFormat.FileName), how);
        Assert.Null(ReadArt(cache));
        // Exactly one note is expected, so a single damaged file is reported once.
        var note = Assert.Single(cache.Notes);
        Assert.Equal(LogLevel.Error, note.Level);
        Assert.StartsWith($"content cache {ArtCacheFormat.FileName} is damaged (", note.Line);
    }

    [Fact]
    public void A_file_from_another_build_is_made_anew_without_an_error()
    {
        using var dir = new TempDir();
        WriteArt(new ContentCache(dir.Path, "build 1"), TwoSprites());
        // Same folder, different key: the file is found and whole, yet must not be used, and that
        // is only worth an Info note.
        var next = new ContentCache(dir.Path, "build 2");
        Assert.Null(ReadArt(next));
        var note = Assert.Single(next.Notes);
        Assert.Equal(LogLevel.Info, note.Level);
        Assert.Contains("made by another build", note.Line);

        using var empty = new TempDir();
        var first = new ContentCache(empty.Path, "build 2");
        Assert.Null(ReadArt(first));
        Assert.Empty(first.Notes); // a first start has nothing to say
    }

    [Fact]
    public void The_art_is_drawn_once_then_read_and_a_damaged_cache_is_drawn_again_and_replaced()
    {
        using var dir = new TempDir();
        var cache = new ContentCache(dir.Path, "build 1");
        var drawn = ArtLibrary.Load(cache);
        // Load returns before its write is sure to be finished; without the wait the second Load
        // might find no file and draw again, and the comparison would prove nothing about reading.
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
        var read = ArtLibrary.Load(cache);
        Assert.Equal(drawn.All.Select(s => s.Name), read.All.Select(s => s.Name));
        for (int i = 0; i < drawn.All.Count; i++) Assert.True(drawn.All[i].Rgba.AsSpan().SequenceEqual(read.All[i].Rgba), drawn.All[i].Name);
        Assert.Equal(CrownSeat.SolidAlpha, read.Get("hero2").Mask!.Alpha);
        Assert.Empty(cache.Notes);

        Damage(cache.PathOf(ArtCacheFormat.FileName), "a flipped pixel");
        var again = ArtLibrary.Load(cache);
        Assert.Equal(drawn.All.Count, again.All.Count);
        // The damaged file doesn't stop the load: the full set comes back and the error is only
        // noted.
        Assert.Contains(cache.Notes, n => n.Level == LogLevel.Error && n.Line.Contains("is damaged"));
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
        // Clears the damage note so that the last assert speaks only for the rewritten file.
        cache.Notes.Clear();
        Assert.NotNull(ReadArt(cache)); // written whole again
        Assert.Empty(cache.Notes);
    }

    [Fact]
    public async Task Sounds_cut_short_are_made_again_and_a_warm_start_reads_the_same_samples()
    {
        using var dir = new TempDir();
        var cache = new ContentCache(dir.Path, "build 1");
        // Two bytes are shorter than any header, and they are planted before the first load so
        // that it meets a damaged file at once.
        File.WriteAllBytes(cache.PathOf(SoundCacheFormat.FileName), [0x51, 0x4D]);
        var made = SoundLibrary.Load(cache);
        await made.Made.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Contains(cache.Notes, n => n.Level == LogLevel.Error && n.Line.Contains($"{SoundCacheFormat.FileName} is damaged"));
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
        cache.Notes.Clear();

        var read = SoundLibrary.Load(cache);
        // Asserted without awaiting: a library read from the cache must already be complete when
        // Load returns.
        Assert.True(read.Made.IsCompletedSuccessfully); // nothing left to synthesise
        Assert.Empty(cache.Notes);
        Assert.Equal(made.All.Select(c => c.Name), read.All.Select(c => c.Name));
        // Pairs clips by position, which is sound because the names were just found equal in the
        // same order.
        Assert.All(made.All.Zip(read.All), p => Assert.Equal(p.First.Samples, p.Second.Samples));
        Assert.Equal(made.Music.Samples, read.Music.Samples);
    }

    [Fact]
    public async Task A_clip_the_sound_device_let_go_of_is_not_kept_alive_by_the_library_that_wrote_the_cache()
    {
        using var dir = new TempDir();
        var cache = new ContentCache(dir.Path, "build 1");
        var made = SoundLibrary.Load(cache);
        await made.Made.WaitAsync(TimeSpan.FromSeconds(60));
        // A write still under way could hold the samples and make the check below fail for the
        // wrong reason.
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(60)));
        var samples = LetGoOf(made.All);
        // The second collection takes what the finalizers run in between have let go of.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, samples.Count(w => w.IsAlive));
        // Keeps the library itself reachable past the check, so the samples are shown to be freed
        // while it lives, not because it died too.
        GC.KeepAlive(made);
    }

    /// <summary>
    /// Kept out of line so that its strong references to the clips' arrays end with its own frame;
    /// inlined, they might linger in the test method and keep the samples alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> LetGoOf(IEnumerable<AudioClip> clips)
    {
        var all = clips.ToList();
        // The weak references are taken before the release, while Samples still gives the arrays
        // to be watched.
        var weak = all.Select(c => new WeakReference(c.Samples)).ToList();
        foreach (var c in all) c.ReleaseSamples();
        return weak;
    }
}

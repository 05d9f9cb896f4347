using Quillmere.Platform;

namespace Quillmere.Tests.Audio;

public class RecordingAudioOutputTests
{
    private static readonly AudioClip Blip = new("blip", 1000, new float[250]);   // 0.25 s
    private static readonly AudioClip Tune = new("tune", 1000, new float[2000]);  // 2 s, looped

    [Fact]
    public void An_hour_of_sounds_keeps_the_recent_plays_and_only_the_voices_still_sounding()
    {
        double now = 0;
        var rec = new RecordingAudioOutput(() => now);
        int music = rec.Play(Tune, 0.7f, 1f, loop: true);
        int held = rec.Play(Tune, 0.4f, 1f, loop: false);      // stopped at once, as a fade-out might
        rec.Stop(held);
        const int plays = 18_000;                               // about an hour of play
        int last = 0;
        for (int i = 0; i < plays; i++)
        {
            now += 0.2;                                         // one or two blips sound at a time
            last = rec.Play(Blip, 1f, i % 2 == 0 ? 1f : 2f, loop: false);
        }

        Assert.Equal(RecordingAudioOutput.KeptPlays, rec.Plays.Count);
        Assert.Equal(plays + 2, rec.Plays.Total);
        Assert.Equal(last, rec.Plays[^1].Voice);
        Assert.Equal(Blip, rec.PlaysOf(Blip)[^1].Clip);
        Assert.InRange(rec.TrackedVoices, 2, 64);

        // What still sounds is untouched by the sweeps; what ended reads as ended.
        Assert.True(rec.IsPlaying(music));
        Assert.Equal(0.7f, rec.GainOf(music));
        Assert.True(rec.IsPlaying(last));
        Assert.False(rec.IsPlaying(held));
        Assert.False(rec.IsPlaying(last - 10));
        rec.SetGain(music, 0.2f);
        Assert.Equal(0.2f, rec.GainOf(music));
    }
}

/*
 * Checks how an audio source turns its settings into voices on the output, and how volume, pitch,
 * mixer level and node state reach those voices afterwards. Most tests get a fresh scene and
 * source from Make, act on the source, then look in the recording output, whose list of plays is
 * in starting order and gives the voice number needed to ask for gain, pitch or playing state.
 * Where a clip has to run out or a first frame has to come, the test steps the scene itself. A
 * second class covers sources copied along with their node.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 1 / 60f;
    private static readonly AudioClip Short = new("short", 1000, new float[100]);  // 0.1 s
    private static readonly AudioClip Other = new("other", 1000, new float[500]);  // 0.5 s

    /// <summary>
    /// The cast holds only while no host output is registered in the scene, which then supplies a
    /// recording one by itself.
    /// </summary>
    private static (Scene scene, AudioSource src, RecordingAudioOutput rec) Make(string group = AudioMixer.SfxGroup)
    {
        var scene = new Scene();
        var src = scene.CreateNode("src").AddComponent<AudioSource>();
        src.MixerGroup = group;
        return (scene, src, (RecordingAudioOutput)scene.GetAudioOutput());
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -20 gives 0.1. At -80 the formula would give 0.0001, which four
    /// decimals still tell from 0, so that row proves that -80 already counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6f, 0.501187f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void Decibels_become_linear_gain(float db, float gain) =>
        Assert.Equal(gain, AudioMixer.DbToGain(db), 4);

    [Fact]
    public void One_shots_overlap_and_carry_volume_scale_and_pitch()
    {
        var (scene, src, rec) = Make();
        src.Volume = 0.5f;
        src.Pitch = 1.2f;
        src.PlayOneShot(Other);
        src.PlayOneShot(Other, 3f);
        Assert.Equal(2, rec.Plays.Count);
        Assert.NotEqual(rec.Plays[0].Voice, rec.Plays[1].Voice);
        Assert.True(rec.IsPlaying(rec.Plays[0].Voice) && rec.IsPlaying(rec.Plays[1].Voice));
        Assert.Equal(0.5f, rec.Plays[0].Gain, 5);
        // Volume times scale, 0.5 × 3, and not clamped at 1.
        Assert.Equal(1.5f, rec.Plays[1].Gain, 5);
        Assert.All(rec.Plays, p => Assert.Equal(1.2f, p.Pitch));
        Assert.False(src.IsPlaying); // one-shots are not the main voice
        scene.Dispose();
    }

    [Fact]
    public void Volume_and_mixer_changes_reach_voices_already_sounding()
    {
        var (scene, src, rec) = Make(AudioMixer.MusicGroup);
        src.Clip = Other; src.Loop = true; src.Volume = 0.8f;
        src.Play();
        src.PlayOneShot(Other, 2f);
        // Plays are listed in starting order, so index 0 is the main voice and 1 the one-shot.
        int music = rec.Plays[0].Voice, shot = rec.Plays[1].Voice;

        src.Volume = 0.25f;
        Assert.Equal(0.25f, rec.GainOf(music), 5);
        // The one-shot keeps its own scale when the volume changes: 0.25 × 2.
        Assert.Equal(0.5f, rec.GainOf(shot), 5);

        scene.GetAudioMixer().SetFloat("musicVolume", -20f);
        // The mixer level multiplies the source's volume: 0.25 × 0.1.
        Assert.Equal(0.025f, rec.GainOf(music), 5);
        scene.GetAudioMixer().SetFloat("sfxVolume", -80f); // another group's level leaves this one alone
        Assert.Equal(0.025f, rec.GainOf(music), 5);
        scene.GetAudioMixer().SetFloat("musicVolume", -80f);
        Assert.Equal(0f, rec.GainOf(music));
        Assert.True(src.IsPlaying); // silent, not stopped
        scene.Dispose();
    }

    [Fact]
    public void New_plays_start_at_the_current_mixer_level()
    {
        var (scene, src, rec) = Make();
        scene.GetAudioMixer().SetFloat("sfxVolume", -20f);
        src.PlayOneShot(Short);
        // Default volume 1 times the 0.1 that -20 dB stands for, with no later change needed to
        // apply it.
        Assert.Equal(0.1f, rec.Plays[0].Gain, 5);
        scene.Dispose();
    }

    [Fact]
    public void Pitch_change_applies_to_sounding_one_shots()
    {
        var (scene, src, rec) = Make();
        src.PlayOneShot(Other);
        src.Pitch = 0.8f;
        Assert.Equal(0.8f, rec.PitchOf(rec.Plays[0].Voice));
        scene.Dispose();
    }

    [Fact]
    public void A_clip_stops_sounding_after_its_length_and_a_loop_runs_until_stopped()
    {
        var (scene, src, rec) = Make();
        src.Clip = Short;
        src.Play();
        Assert.True(src.IsPlaying);
        for (int i = 0; i < 7; i++) scene.Step(Dt); // 0.117 s > 0.1 s
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // One second, ten times the clip's length, so only a loop can still be sounding.
        for (int i = 0; i < 60; i++) scene.Step(Dt);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        // Index 1 is the second Play; the first was made before Loop was set.
        Assert.True(rec.Plays[1].Loop);
        scene.Dispose();
    }

    [Fact]
    public void Play_restarts_the_main_voice_and_stop_silences_one_shots_too()
    {
        var (scene, src, rec) = Make();
        src.Clip = Other;
        src.Play();
        src.Play();
        // The source has one main voice, so the second Play ends the first one's voice instead of
        // overlapping it as one-shots do.
        Assert.False(rec.IsPlaying(rec.Plays[0].Voice));
        Assert.True(rec.IsPlaying(rec.Plays[1].Voice));
        src.PlayOneShot(Other);
        src.Stop();
        // Covers all three plays: the replaced voice, the main voice and the one-shot.
        Assert.All(rec.Plays, p => Assert.False(rec.IsPlaying(p.Voice)));
        scene.Dispose();
    }

    [Fact]
    public void A_hidden_source_stops_and_plays_nothing()
    {
        var (scene, src, rec) = Make();
        src.Clip = Other; src.Loop = true;
        src.Play();
        src.Node.SetActive(false);
        Assert.False(rec.IsPlaying(rec.Plays[0].Voice));
        src.PlayOneShot(Other);
        src.Play();
        // Still the one play from before hiding: neither call above reached the output.
        Assert.Single(rec.Plays);
        scene.Dispose();
    }

    [Fact]
    public void Play_on_first_frame_starts_the_clip_once()
    {
        var (scene, src, rec) = Make(AudioMixer.MusicGroup);
        src.Clip = Other; src.Loop = true; src.PlayOnFirstFrame = true;
        Assert.Empty(rec.Plays);
        scene.Step(Dt);
        // The second step shows that the flag starts the clip on the first frame only, not on
        // each.
        scene.Step(Dt);
        Assert.Single(rec.Plays);
        Assert.True(src.IsPlaying);
        scene.Dispose();
    }

    [Fact]
    public void The_host_output_is_used_when_registered()
    {
        var scene = new Scene();
        var host = new RecordingAudioOutput();
        // Registered before the source plays, so the shot must land in this output and not in one
        // the scene makes.
        scene.Services.Set<IAudioOutput>(host);
        scene.CreateNode("s").AddComponent<AudioSource>().PlayOneShot(Short);
        Assert.Single(host.Plays);
        // Each call must return the same mixer, or a level set through one call would not reach
        // sources that use another.
        Assert.Same(scene.GetAudioMixer(), scene.GetAudioMixer());
        scene.Dispose();
    }
}

public class AudioSourceCopyTests
{
    [Fact]
    public void A_copied_source_has_its_own_voices()
    {
        var scene = new Scene();
        var rec = (RecordingAudioOutput)scene.GetAudioOutput();
        var template = scene.CreateNode("t");
        var src = template.AddComponent<AudioSource>();
        src.Clip = new AudioClip("loop", 1000, new float[1000]);
        src.Loop = true;
        src.Play();
        // Copied while the original is sounding, the case in which a voice number carried over
        // would make two sources share one voice.
        var copy = scene.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        // With a shared voice, these two calls would silence or quieten the original, which the
        // asserts below would notice.
        copy.Stop();
        copy.Volume = 0.1f;
        Assert.True(src.IsPlaying);
        Assert.Equal(1f, rec.GainOf(rec.Plays[0].Voice));
        scene.GetAudioMixer().SetFloat("sfxVolume", -20);
        // The original still follows its mixer group after the copying: 1 × 0.1.
        Assert.Equal(0.1f, rec.GainOf(rec.Plays[0].Voice), 5);
        scene.Dispose();
    }
}

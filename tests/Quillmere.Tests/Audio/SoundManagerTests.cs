/*
 * Checks SoundManager through what reaches its surroundings: recorded plays, mixer levels, log
 * lines, stored settings and vibrations. Each test builds its own SoundManagerRig, fills in either
 * single clips or the whole shared library, triggers cues and then reads the rig. Stepping
 * matters: the first frame sets the mixer levels, and the click that follows a dash impact comes
 * only after enough frames have passed. Tests that expect an exact number of plays therefore
 * choose with care when to step.
 */
using System.Numerics;
using System.Reflection;
using Quillmere.Content;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// These are method names that Cue looks up by reflection, so renaming a cue in SoundManager
    /// must be followed here. SoundArrivalTests runs through the same list.
    /// </summary>
    internal static readonly string[] AllCues =
    {
        "PlayJumpSound", "PlayStompSound", "PlayGroundSound", "PlayJumpSquish", "PlayJumpSwosh", "PlayDashSwoosh",
        "PlayDashImpact", "PlayEggCrack", "PlayEggGoo", "PlayGemCollect", "PlayLeafBounce", "PlayPowerMove",
        "PlayRockBreak", "PlayAngel", "PlayButterflies", "PlayFlowers", "PlayParachute", "PlayRockDeath", "PlayRandom",
        "PlayFireWork", "PlayFinishLine", "PlayHighscore", "PlayRevive", "PlayBtnBack", "PlayBtnCredit", "PlayBtnPlay",
        "PlayBtnRate", "PlayBtnSelect", "PlayBtnHome", "PlayBtnSetMusic", "PlayBtnSetSound", "PlaySwipeLeft", "PlaySwipeRight",
    };

    /// <summary>
    /// Type.EmptyTypes picks the overload without parameters. An unknown name gives a null method
    /// and so a NullReferenceException, while an exception thrown inside a cue arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    internal static void Cue(SoundManager m, string name) =>
        typeof(SoundManager).GetMethod(name, Type.EmptyTypes)!.Invoke(m, null);

    [Fact]
    public void Cues_without_clips_play_nothing_and_raise_nothing()
    {
        using var rig = new SoundManagerRig();
        rig.Step();
        foreach (var cue in AllCues) Cue(rig.Sounds, cue);
        rig.Sounds.PlaySound(null);
        rig.Sounds.PlaySound(null, 1.5f);
        rig.Sounds.PlaySound(null, new Vector2(1, 2));
        rig.Sounds.PlayHighSound(null);
        rig.Step(30); // the click sequences of the impact run too
        Assert.Empty(rig.Output.Plays);
        // A missing clip must not be reported as an error either; the log sink keeps the levels
        // for this.
        Assert.DoesNotContain(LogLevel.Error, rig.LogLines.Levels);
    }

    // cue, library clip it must play, volume scale
    public static TheoryData<string, string, float> CueClips => new()
    {
        { "PlayEggGoo", "EggGoo", 1 }, { "PlayGemCollect", "GemCollect", 1 }, { "PlayLeafBounce", "LeafBounce", 1 },
        { "PlayPowerMove", "PowerMove", 1 }, { "PlayRockBreak", "RockBreaking", 1 }, { "PlayAngel", "Angel", 1 },
        { "PlayButterflies", "Butterflies", 1 }, { "PlayFlowers", "Flowers", 1 }, { "PlayParachute", "Parachute", 1 },
        { "PlayRockDeath", "RockDeath", 1 }, { "PlayRandom", "RandomDeath", 1 }, { "PlayHighscore", "UiHighScore", 1 }, { "PlayNewBest", "UiNewBest", 1 },
        { "PlayRevive", "UiRevive", 1 }, { "PlayBtnBack", "UiBack", 1 }, { "PlayBtnCredit", "UiCredits", 1 },
        { "PlayBtnPlay", "UiPlay", 1 }, { "PlayBtnRate", "UiRate", 1 }, { "PlayBtnSelect", "UiSelect", 1 },
        { "PlayBtnHome", "UiHome", 1 }, { "PlayBtnSetMusic", "UiSetMusic", 1 }, { "PlayBtnSetSound", "UiSetSound", 1 },
        { "PlaySwipeLeft", "UiSwipeLeft", 1 }, { "PlaySwipeRight", "UiSwipeRight", 1 },
        { "PlayJumpSwosh", "JumpSwoosh", 1 }, { "PlayDashSwoosh", "DashSwoosh", 1 }, { "PlayDashImpact", "DashImpact", 1 },
        { "PlayFireWork", "Fireworks", 3 }, { "PlayFinishLine", "FinishLine", 3 },
    };

    [Theory]
    [MemberData(nameof(CueClips))]
    public void Each_cue_plays_its_clip_once_on_the_effects_source(string cue, string libraryClip, float scale)
    {
        using var rig = new SoundManagerRig();
        SoundLibrary.Shared.AssignTo(rig.Sounds);
        rig.Sounds._pitchInterval = new Vector2(0.9f, 1.1f);
        rig.Step();
        // The second column of the data is a property name of SoundLibrary, so a misspelt one
        // fails here and not in the cue.
        var expected = (AudioClip)typeof(SoundLibrary).GetProperty(libraryClip)!.GetValue(SoundLibrary.Shared)!;
        Cue(rig.Sounds, cue);
        // No frame is stepped after the cue. PlayDashImpact also starts a delayed click, which
        // would be a second play once enough frames had passed.
        var play = Assert.Single(rig.Output.Plays);
        Assert.Same(expected, play.Clip);
        Assert.Equal(scale, play.Gain, 5); // full volume, effects on at 0 dB
        Assert.False(play.Loop);
    }

    [Fact]
    public void The_assigned_library_fills_every_clip_field_except_the_silent_squish()
    {
        using var rig = new SoundManagerRig();
        SoundLibrary.Shared.AssignTo(rig.Sounds);
        var clipFields = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip)).ToList();
        // This number and the 30 below belong together: 31 fields less the empty _jumpSquish leave
        // 30 clips, all different, so no two fields share one. A new clip field in SoundManager
        // changes both.
        Assert.Equal(31, clipFields.Count);
        foreach (var f in clipFields)
        {
            if (f.Name == "_jumpSquish") continue;
            Assert.True(f.GetValue(rig.Sounds) != null, $"{f.Name} has no clip");
        }
        var distinct = clipFields.Select(f => f.GetValue(rig.Sounds)).Where(v => v != null).Distinct().Count();
        Assert.Equal(30, distinct);
        // The variants are kept in lists, which the search for fields of type AudioClip does not
        // find, so they are counted apart.
        Assert.Equal(SoundLibrary.CharacterCount, rig.Sounds._jumpSounds.Count);
        Assert.Equal(SoundLibrary.CharacterCount, rig.Sounds._stompSounds.Count);
        Assert.Equal(3, rig.Sounds._groundSounds.Count);
        Assert.Equal(3, rig.Sounds._eggCrackSounds.Count);
    }

    [Fact]
    public void Jump_squish_plays_nothing_even_with_a_clip()
    {
        using var rig = new SoundManagerRig();
        // A clip is set on purpose: the silence must come from the cue itself and not from an
        // empty field.
        rig.Sounds._jumpSquish = SoundManagerRig.Clip("squish");
        rig.Step();
        rig.Sounds.PlayJumpSquish();
        Assert.Empty(rig.Output.Plays);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Character_ids_pick_the_jump_and_stomp_clip(int id)
    {
        using var rig = new SoundManagerRig();
        SoundLibrary.Shared.AssignTo(rig.Sounds);
        rig.Step();
        rig.Sounds.SetCharSoundsIds(id);
        rig.Sounds.PlayJumpSound();
        rig.Sounds.PlayStompSound();
        // The id is used as an index into both lists. The jump was asked for first, so it is the
        // first play recorded.
        Assert.Same(SoundLibrary.Shared.JumpSounds[id], rig.Output.Plays[0].Clip);
        Assert.Same(SoundLibrary.Shared.StompSounds[id], rig.Output.Plays[1].Clip);
        Assert.All(rig.Output.Plays, p => Assert.Equal(1f, p.Pitch));
    }

    [Fact]
    public void A_character_id_beyond_the_lists_plays_nothing()
    {
        using var rig = new SoundManagerRig();
        SoundLibrary.Shared.AssignTo(rig.Sounds);
        // Valid ids run from 0 to CharacterCount - 1, so this is the first one past the end. It
        // must be passed over in silence, without an index exception.
        rig.Sounds.SetCharSoundsIds(SoundLibrary.CharacterCount);
        rig.Sounds.PlayJumpSound();
        rig.Sounds.PlayStompSound();
        Assert.Empty(rig.Output.Plays);
    }

    [Fact]
    public void Landing_and_egg_crack_pick_any_of_their_variants()
    {
        using var rig = new SoundManagerRig();
        SoundLibrary.Shared.AssignTo(rig.Sounds);
        // The calls alternate, so even positions in the record are landings and odd ones egg
        // cracks. That holds only while every call makes exactly one play. Sixty draws over three
        // variants make it very unlikely that one is missed, and the rig's fixed seed repeats the
        // same draws.
        for (int i = 0; i < 60; i++) { rig.Sounds.PlayGroundSound(); rig.Sounds.PlayEggCrack(); }
        var ground = rig.Output.Plays.Where((_, i) => i % 2 == 0).Select(p => p.Clip).Distinct().ToList();
        var eggs = rig.Output.Plays.Where((_, i) => i % 2 == 1).Select(p => p.Clip).Distinct().ToList();
        Assert.Equal(SoundLibrary.Shared.GroundSounds.ToHashSet(), ground.ToHashSet());
        Assert.Equal(SoundLibrary.Shared.EggCrackSounds.ToHashSet(), eggs.ToHashSet());
    }

    [Fact]
    public void Swoosh_pitch_is_drawn_from_the_closed_interval_and_a_plain_play_resets_it()
    {
        using var rig = new SoundManagerRig();
        var swoosh = rig.Sounds._jumpSwoosh = SoundManagerRig.Clip("swoosh");
        var gem = rig.Sounds._gemCollectSound = SoundManagerRig.Clip("gem");
        // X is above Y here, so the draw must not count on X being the lower end.
        rig.Sounds._pitchInterval = new Vector2(1.1f, 0.9f); // either order
        for (int i = 0; i < 40; i++) rig.Sounds.PlayJumpSwosh();
        var pitches = rig.Output.PlaysOf(swoosh).Select(p => p.Pitch).ToList();
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        // Guards against a constant pitch, which would also lie within the range.
        Assert.True(pitches.Distinct().Count() > 20, "pitches should vary");
        rig.Sounds.PlayGemCollect();
        // The swooshes and the gem share one source, whose pitch stays as last set, so a plain
        // play has to put it back to 1.
        Assert.Equal(1f, rig.Output.PlaysOf(gem).Single().Pitch);
    }

    [Theory]
    [InlineData("PlayJumpSwosh")]
    [InlineData("PlayDashSwoosh")]
    [InlineData("PlayDashImpact")]
    public void A_pitch_interval_with_equal_ends_gives_exactly_that_pitch(string cue)
    {
        using var rig = new SoundManagerRig();
        rig.Sounds._jumpSwoosh = rig.Sounds._dashSwoosh = rig.Sounds._dashImpact = SoundManagerRig.Clip("fx");
        // The comparison below is exact, so the draw may not add any rounding when both ends are
        // 1.37.
        rig.Sounds._pitchInterval = new Vector2(1.37f, 1.37f);
        for (int i = 0; i < 5; i++) Cue(rig.Sounds, cue);
        // There is no click clip and no frame is stepped, so the dash impact also gives just one
        // play a call.
        Assert.Equal(5, rig.Output.Plays.Count);
        Assert.All(rig.Output.Plays, p => Assert.Equal(1.37f, p.Pitch));
    }

    [Theory]
    [InlineData("PlayFireWork")]
    [InlineData("PlayFinishLine")]
    public void A_loud_cue_plays_at_three_times_the_volume_at_the_previous_pitch(string cue)
    {
        using var rig = new SoundManagerRig();
        rig.Sounds._jumpSwoosh = SoundManagerRig.Clip("swoosh");
        rig.Sounds._fireWorks = rig.Sounds._finishLine = SoundManagerRig.Clip("loud");
        // The interval leaves out 1, so a loud cue that reset the pitch would be noticed.
        rig.Sounds._pitchInterval = new Vector2(0.7f, 0.8f);
        rig.Sounds._audio.Volume = 0.3f;
        rig.Sounds.PlayJumpSwosh();
        Cue(rig.Sounds, cue);
        var (swoosh, loud) = (rig.Output.Plays[0], rig.Output.Plays[1]);
        Assert.Equal(swoosh.Pitch, loud.Pitch);
        Assert.NotEqual(1f, loud.Pitch);
        // The source volume of 0.3 times the scale of 3. The gain passes through the volume, so it
        // is not simply 3.
        Assert.Equal(0.9f, loud.Gain, 5);
        Assert.Equal(3 * swoosh.Gain, loud.Gain, 5);
    }

    /// <summary>
    /// Picks the clicks out by their clip, because the impacts that start them are in the same
    /// record.
    /// </summary>
    private static List<AudioPlay> Clicks(SoundManagerRig rig) => rig.Output.PlaysOf(rig.Sounds._stompClick);

    [Fact]
    public void Stomp_clicks_walk_the_pitch_up_and_down_and_reverse_at_the_ends()
    {
        using var rig = new SoundManagerRig();
        rig.Sounds._stompClick = SoundManagerRig.Clip("click", 0.05f);
        rig.Sounds._dashImpact = SoundManagerRig.Clip("impact");
        rig.Sounds._pitchInterval = new Vector2(1, 1);
        rig.Step();
        // Steps of 0.05 climb from 1.0 to 1.25, fall back to 1.0 and climb again. Thirteen clicks
        // take in both turns, and each end is played once, not twice.
        float[] expected = { 1.0f, 1.05f, 1.1f, 1.15f, 1.2f, 1.25f, 1.2f, 1.15f, 1.1f, 1.05f, 1.0f, 1.05f, 1.1f };
        foreach (var _ in expected)
        {
            rig.Sounds.PlayDashImpact();
            // Twelve frames are 0.2 s, longer than the click's delay of 0.05 s, so one click is
            // done before the next impact.
            rig.Step(12);
        }
        var played = Clicks(rig).Select(p => p.Pitch).ToArray();
        Assert.Equal(expected.Length, played.Length);
        for (int i = 0; i < expected.Length; i++) Assert.True(MathF.Abs(expected[i] - played[i]) < 1e-5f, $"click {i}: {played[i]} not {expected[i]}");
        // The bottom turn comes from a value a hair under 1.0, computed in single precision.
        Assert.True(played[10] < 1.0f);
        // After a turn at the top and another at the bottom, the walk is rising again.
        Assert.Equal(1, rig.Sounds.dir);
    }

    [Fact]
    public void The_click_follows_its_impact_after_the_delay()
    {
        using var rig = new SoundManagerRig();
        rig.Sounds._stompClick = SoundManagerRig.Clip("click", 0.05f);
        rig.Sounds._dashImpact = SoundManagerRig.Clip("impact");
        rig.Sounds._pitchInterval = new Vector2(0.9f, 0.95f);
        rig.Step();
        // Taken before the impact, as the delay is measured from this moment.
        double impactAt = rig.Scene.Clock.GameTime;
        rig.Sounds.PlayDashImpact();
        rig.Step(2); // 0.033 s: not yet
        Assert.Empty(Clicks(rig));
        // Four frames make 0.067 s, past the delay of 0.05 s, so the click has now come.
        rig.Step(2);
        var click = Assert.Single(Clicks(rig));
        // The delay can only end on a frame, so the click may come up to one frame late but not
        // early; the small margin is for rounding.
        Assert.InRange(click.Time - impactAt, 0.05 - 1e-6, 0.05 + SoundManagerRig.Dt);
        Assert.Equal(1f, click.Pitch); // its own fixed pitch, not the impact's random one
        // The pitch moves on once the click has played, ready for the next one.
        Assert.Equal(1.05f, rig.Sounds._stompPitch, 6);
    }

    [Fact]
    public void Two_impacts_within_the_delay_run_two_click_sequences()
    {
        using var rig = new SoundManagerRig();
        rig.Sounds._stompClick = SoundManagerRig.Clip("click", 0.05f);
        rig.Sounds._dashImpact = SoundManagerRig.Clip("impact");
        rig.Step();
        // The second impact comes while the first click is still waiting, and must neither cancel
        // nor replace it. Both sequences share _stompPitch, so the clicks take 1.0 and 1.05 in
        // turn and leave 1.1 for the next.
        rig.Sounds.PlayDashImpact();
        rig.Step();
        rig.Sounds.PlayDashImpact(); // 0.017 s later
        rig.Step(10);
        var clicks = Clicks(rig);
        Assert.Equal(2, clicks.Count);
        Assert.Equal(1.0f, clicks[0].Pitch, 6);
        Assert.Equal(1.05f, clicks[1].Pitch, 6);
        Assert.True(clicks[1].Time > clicks[0].Time);
        Assert.Equal(1.1f, rig.Sounds._stompPitch, 6);
    }

    [Fact]
    public void The_first_frame_turns_effects_and_music_on_whatever_was_set_before()
    {
        using var rig = new SoundManagerRig();
        // Both groups start at -80 so that the levels read afterwards can only come from the first
        // frame.
        rig.Mixer.SetFloat("sfxVolume", -80);
        rig.Mixer.SetFloat("musicVolume", -80);
        // Y is the level for music that is on: the first frame must set -12, not the -80 in X.
        rig.Sounds._musicVolume = new Vector2(-80, -12);
        rig.Step();
        Assert.Equal(0f, rig.Mixer.GetFloat("sfxVolume"));
        Assert.Equal(-12f, rig.Mixer.GetFloat("musicVolume"));
    }

    [Theory]
    [InlineData(true, 0f, -15f)]
    [InlineData(false, -80f, -15f)]
    public void SetSfx_sets_only_the_effects_level(bool on, float sfxDb, float musicDb)
    {
        using var rig = new SoundManagerRig();
        rig.Step();
        // Switched off first, so that the true case has to bring the level back up from -80; the
        // first frame had already set it to 0.
        rig.Sounds.SetSfx(false);
        rig.Sounds.SetSfx(on);
        Assert.Equal(sfxDb, rig.Mixer.GetFloat("sfxVolume"));
        Assert.Equal(musicDb, rig.Mixer.GetFloat("musicVolume"));
    }

    [Theory]
    [InlineData(true, -15f, "SET MUSIC: True")]
    [InlineData(false, -80f, "SET MUSIC: False")]
    public void SetMusic_sets_only_the_music_level_and_logs_it(bool on, float musicDb, string line)
    {
        using var rig = new SoundManagerRig();
        rig.Step();
        rig.Sounds.SetMusic(on);
        Assert.Equal(musicDb, rig.Mixer.GetFloat("musicVolume"));
        Assert.Equal(0f, rig.Mixer.GetFloat("sfxVolume"));
        // The whole line is compared and must be the last one logged, so its wording and the form
        // of the bool count.
        Assert.Equal(line, rig.LogLines.Lines.Last());
    }

    [Fact]
    public void Effects_off_leaves_the_music_sounding_and_music_off_leaves_the_effects()
    {
        using var rig = new SoundManagerRig();
        // Five seconds long, so that the effect is still sounding through all the switching below.
        var gem = rig.Sounds._gemCollectSound = SoundManagerRig.Clip("gem", 5f);
        rig.Step();
        rig.Music.Play();
        int music = rig.Output.Plays.Single().Voice;
        float musicGain = rig.Output.GainOf(music);
        // A voice's gain is the volume of its source times the gain of its mixer group, here 0.8
        // and the music's level of -15 dB.
        Assert.Equal(0.8f * AudioMixer.DbToGain(-15), musicGain, 5);

        rig.Sounds.PlayGemCollect();
        int fx = rig.Output.PlaysOf(gem).Single().Voice;
        rig.Sounds.SetSfx(false);
        // At -80 dB the gain is exactly 0, not merely small. The voice lives on muted, which is
        // why the same voice can be back at full gain further down.
        Assert.Equal(0f, rig.Output.GainOf(fx));
        Assert.Equal(musicGain, rig.Output.GainOf(music), 6);
        Assert.True(rig.Music.IsPlaying);

        rig.Sounds.SetSfx(true);
        rig.Sounds.SetMusic(false);
        Assert.Equal(0f, rig.Output.GainOf(music));
        Assert.Equal(1f, rig.Output.GainOf(fx), 6);
    }

    [Fact]
    public void Vibration_on_stores_one_and_vibrates_at_once()
    {
        using var rig = new SoundManagerRig();
        rig.Sounds.SetVibration(true);
        Assert.Equal(1, rig.Scene.Store.GetInt("DoVibrate"));
        // Switching on gives one vibration straight away, without a frame being stepped.
        Assert.Equal(1, rig.Vibration.Count);
    }

    [Fact]
    public void Vibration_off_stores_zero_without_vibrating()
    {
        using var rig = new SoundManagerRig();
        // Starts from 1, so that the zero read below must have been written by SetVibration.
        rig.Scene.Store.SetInt("DoVibrate", 1);
        rig.Sounds.SetVibration(false);
        // Tells a stored zero from a key that is missing, which might read as zero too.
        Assert.True(rig.Scene.Store.HasKey("DoVibrate"));
        Assert.Equal(0, rig.Scene.Store.GetInt("DoVibrate"));
        Assert.Equal(0, rig.Vibration.Count);
    }

    [Theory]
    [InlineData(true, 0.2f, 0f)]
    [InlineData(false, 0f, 0.8f)]
    public void Cross_promotion_audio_balances_the_two_sources(bool on, float promo, float music)
    {
        using var rig = new SoundManagerRig();
        // Both sources start at 0.5, a value neither case expects, so each call has to set both of
        // them.
        rig.Music.Volume = 0.5f;
        rig.Promo.Volume = 0.5f;
        rig.Sounds.SetCrossPromoAudio(on);
        Assert.Equal(promo, rig.Promo.Volume);
        Assert.Equal(music, rig.Music.Volume);
    }

    [Fact]
    public void Music_stays_silent_while_the_promotion_sound_is_on()
    {
        using var rig = new SoundManagerRig();
        rig.Step();
        rig.Music.Play();
        int music = rig.Output.Plays.Single().Voice;
        rig.Sounds.SetCrossPromoAudio(true);
        // Steps half a second of frames, so that anything in the frame update that raised the
        // music again would show.
        rig.Step(30);
        Assert.Equal(0f, rig.Output.GainOf(music));
        rig.Sounds.SetCrossPromoAudio(false);
        // The voice number is the one from before the promotion: the music comes back on the play
        // already running, without a new start.
        Assert.Equal(0.8f * AudioMixer.DbToGain(-15), rig.Output.GainOf(music), 5);
    }
}

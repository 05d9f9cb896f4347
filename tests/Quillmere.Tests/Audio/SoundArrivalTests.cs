/*
 * Steps a headless game while its sound library still waits for clips, and checks what is heard
 * before, between and after their arrival. Rig hands HeldSynthesiser.Run to the SoundLibrary, so
 * the library's tasks stay pending until a test opens a gate with SetResult. Clips are then made
 * on pool threads, so a test polls the library's task and steps the game once more before it reads
 * the recorded plays.
 */
using Quillmere.Content;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Audio;

/// <summary>The game starts before its sounds are made, on a synthesiser the test holds back.</summary>
public class SoundArrivalTests
{
    /// <summary>Makes no clip until let go: the tune and the effects each wait for their own gate.</summary>
    private sealed class HeldSynthesiser
    {
        /// <summary>
        /// With asynchronous continuations SetResult returns at once, and the clip is made on the
        /// thread pool rather than inside the test's own call.
        /// </summary>
        public readonly TaskCompletionSource Tune = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource Effects = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Read when a gate opens, not when Run is called, so a test must set it before SetResult.
        /// </summary>
        public Exception? Failure;

        public Task<AudioClip> Run(Func<AudioClip> make)
        {
            // The gate follows the type that declares the delegate's method. A method of
            // BackgroundTune itself waits for Tune; a lambda would be declared by a nested class
            // and so wait for Effects.
            var gate = make.Method.DeclaringType == typeof(BackgroundTune) ? Tune : Effects;
            // A throw in the continuation faults the returned task, so the library meets the
            // failure there and not in its call to Run.
            return gate.Task.ContinueWith(_ => Failure != null ? throw Failure : make(), TaskScheduler.Default);
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeldSynthesiser Synth = new();
        public readonly SoundLibrary Library;
        public readonly HeadlessGame Game;
        public readonly RenderList Frame = new();
        private readonly RenderListBuilder _builder = new();

        public Rig()
        {
            Library = new SoundLibrary(Synth.Run);
            Game = HeadlessGame.Create(new GameOptions { Seed = 3, Sounds = Library });
            Game.Draw = () => _builder.Build(Game.Scene, Frame);
        }

        public RecordingAudioOutput Output => (RecordingAudioOutput)Game.Scene.GetAudioOutput();
        public SoundManager Sounds => Game.Find<SoundManager>();
        public int MusicPlays => Output.Plays.FindAll(p => p.Loop && p.Clip == Library.Music).Count;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_menu_shows_before_the_sounds_are_made_and_early_cues_are_dropped_not_played_late()
    {
        using var rig = new Rig();
        rig.Game.Step(3);
        Assert.False(rig.Library.EffectsReady || rig.Library.MusicReady);
        Assert.NotEmpty(rig.Frame.Ui); // the menu is on screen
        foreach (var cue in SoundManagerTests.AllCues) SoundManagerTests.Cue(rig.Sounds, cue);
        rig.Game.Tap(); // the first tap starts a run, with its jump
        rig.Game.Step(30);
        Assert.Equal(0, rig.Output.Plays.Total);

        rig.Synth.Effects.SetResult();
        Poll.Holds(() => rig.Library.Effects.IsCompleted);
        rig.Game.Step();
        Assert.Equal(0, rig.Output.Plays.Total); // nothing asked for earlier comes now
        rig.Sounds.PlayBtnPlay();
        Assert.Single(rig.Output.PlaysOf(rig.Library.UiPlay));
        // The tune's gate is still shut, so effects can sound while the music has yet to start.
        Assert.Equal(0, rig.MusicPlays);

        rig.Synth.Tune.SetResult();
        Poll.Holds(() => rig.Library.Tune.IsCompleted);
        rig.Game.Step();
        Assert.Equal(1, rig.MusicPlays);
        Assert.True(rig.Sounds._musicSource.IsPlaying);
        Assert.Contains(rig.Game.LogLines, l => l.Contains("sounds ready on frame"));
        rig.Game.Step(10);
        Assert.Equal(1, rig.MusicPlays); // started once, looping
    }

    [Fact]
    public void A_synthesiser_that_fails_leaves_a_silent_game_that_plays_on()
    {
        using var rig = new Rig();
        rig.Synth.Failure = new InvalidOperationException("no oscillator");
        rig.Game.Step(2);
        rig.Synth.Effects.SetResult();
        rig.Synth.Tune.SetResult();
        // IsCompleted is true for a faulted task too, so this wait ends although no clip was made.
        Poll.Holds(() => rig.Library.Made.IsCompleted);
        rig.Game.Step();
        Assert.Contains(rig.Game.LogLines, l => l.Contains("the sounds could not be made") && l.Contains("no oscillator"));
        rig.Game.Tap();
        rig.Game.Step(60);
        foreach (var cue in SoundManagerTests.AllCues) SoundManagerTests.Cue(rig.Sounds, cue);
        Assert.Equal(0, rig.Output.Plays.Total);
    }
}

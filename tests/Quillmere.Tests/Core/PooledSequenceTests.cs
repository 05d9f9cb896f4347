/*
 * Starts iterator-based sequences on a Host component, steps the scene by hand and checks which of
 * them ran and in which frame. StartSequence runs an iterator up to its first yield at once, and
 * later Steps resume it. The handle tests therefore end or stop one sequence, start another in its
 * slot, and only then use the old handle or let its wait come due.
 */
using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

/// <summary>Sequences are pooled: an old handle must never reach the sequence that took its slot.</summary>
public class PooledSequenceTests
{
    private const float Dt = 1 / 60f;

    private sealed class Host : Component
    {
        public readonly List<string> Trace = new();
        public Action? OnFrameCall, OnAfterFrameCall;
        /// <summary>
        /// Stamps each entry with the frame number, which is 1 during the first Step, so "b@2"
        /// means b ran in the second.
        /// </summary>
        public void Note(string what) => Trace.Add($"{what}@{Scene.Clock.FrameCount}");

        protected internal override void OnFrame() => OnFrameCall?.Invoke();
        protected internal override void OnAfterFrame() => OnAfterFrameCall?.Invoke();

        /// <summary>
        /// Notes come before the yield, so ending takes one more resume: with count 1, the note is
        /// made at the start and the sequence ends in the next Step.
        /// </summary>
        public IEnumerator Steps(string name, int count)
        {
            for (int i = 0; i < count; i++) { Note(name); yield return null; }
        }

        public IEnumerator UntilEndOfFrame() { yield return Wait.EndOfFrame; Note("end of frame"); }

        public IEnumerator AwaitOther(Sequence other) { yield return other; Note("other ended"); }
    }

    private static (Scene, Host) NewHost()
    {
        var scene = new Scene();
        return (scene, scene.CreateNode("h").AddComponent<Host>());
    }

    [Fact]
    public void A_handle_from_an_ended_sequence_neither_stops_nor_awaits_the_one_in_its_slot()
    {
        var (scene, h) = NewHost();
        var old = h.StartSequence(h.Steps("a", 1));
        scene.Step(Dt);
        Assert.False(old.IsRunning);

        var next = h.StartSequence(h.Steps("b", 30)); // takes the slot the ended one left
        var waiter = h.StartSequence(h.AwaitOther(old));
        // Both ways of stopping are tried with the stale handle, and neither may touch next.
        old.Stop();
        h.StopSequence(old);
        scene.Step(Dt);

        Assert.True(next.IsRunning);
        Assert.False(old.IsRunning);
        Assert.NotEqual(old, next);
        Assert.Contains("other ended@2", h.Trace);    // the old one had ended, whoever holds its slot now
        Assert.Contains("b@2", h.Trace);
        Assert.False(waiter.IsRunning);
        // b has most of its 30 rounds left, so its silence in frame 3 can only come from this
        // stop.
        next.Stop();
        scene.Step(Dt);
        Assert.False(next.IsRunning);
        Assert.DoesNotContain("b@3", h.Trace);
    }

    [Fact]
    public void A_sequence_stopped_at_its_end_of_frame_wait_does_not_resume_the_one_that_took_its_slot()
    {
        var (scene, h) = NewHost();
        scene.Step(Dt);
        Sequence waiting = default, late = default;
        h.OnFrameCall = () =>
        {
            waiting = h.StartSequence(h.UntilEndOfFrame());
            waiting.Stop(); // freed in the sequences phase of this frame
            // Unhooks itself, or frame 3 would start another sequence.
            h.OnFrameCall = null;
        };
        h.OnAfterFrameCall = () =>
        {
            late = h.StartSequence(h.Steps("late", 3)); // reuses the freed slot before the end of the frame
            h.OnAfterFrameCall = null;
        };
        scene.Step(Dt); // frame 2
        scene.Step(Dt); // frame 3

        Assert.DoesNotContain(h.Trace, t => t.StartsWith("end of frame"));
        Assert.Equal(new[] { "late@2", "late@3" }, h.Trace); // not stepped a second time at the end of frame 2
        // Two of its three notes are made, so it still has one to go.
        Assert.True(late.IsRunning);
        Assert.False(waiting.IsRunning);
    }

    [Fact]
    public void A_call_after_seconds_runs_once_on_time_unless_stopped_and_allocates_nothing_once_warm()
    {
        var (scene, h) = NewHost();
        scene.Step(Dt);
        // A static lambda captures nothing and gets the host as its argument, so calls need no
        // closure allocation.
        h.StartSequenceAfter(0.2f, static o => o.Note("after"));
        var stopped = h.StartSequenceAfter(0.2f, static o => o.Note("stopped"));
        stopped.Stop();
        for (int i = 0; i < 20; i++) scene.Step(Dt);
        Assert.Equal(new[] { "after@13" }, h.Trace); // started in frame 1: 12 frames of 1/60 s later

        // 0.1 s is about 6 frames, so the 20 steps below go well past the moment either call would
        // have run.
        h.StartSequenceAfter(0.1f, static o => o.Note("all"));
        h.StopAllSequences();
        var gone = scene.CreateNode("gone").AddComponent<Host>();
        gone.StartSequenceAfter(0.1f, static o => o.Note("destroyed"));
        gone.Node.Destroy();
        for (int i = 0; i < 20; i++) scene.Step(Dt);
        Assert.Equal(new[] { "after@13" }, h.Trace);
        Assert.Empty(gone.Trace);

        void Round()
        {
            for (int i = 0; i < 50; i++)
            {
                // Each call waits about 3 frames, so a few are pending at once. It clears the list
                // because Note would allocate a string.
                h.StartSequenceAfter(0.05f, static o => o.Trace.Clear());
                scene.Step(Dt);
            }
            // Lets the last pending calls run out, so each round starts and ends with none
            // waiting.
            for (int i = 0; i < 10; i++) scene.Step(Dt);
        }
        Round(); // warm: the pools hold what the loop needs
        Assert.Equal(0, Allocations.Fewest(_ => Round()));
        Assert.Equal(0, scene.Sequences.Count);
    }
}

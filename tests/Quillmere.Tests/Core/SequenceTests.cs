/*
 * Steps a Scene by hand and checks the exact frame in which sequences resume and delayed calls
 * run. The Host component appends a text to Trace at each point it reaches, usually stamped with
 * the frame count, so a test starts work on it, steps a known number of 1/60 s frames and compares
 * stamps and order. Starter does the same for a single one-frame wait begun from a chosen
 * callback, with two frame fields in place of a trace. Time moves only through Step, so adding or
 * removing one shifts the frame numbers expected after it.
 */
using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

public class SequenceTests
{
    private sealed class Host : Component
    {
        /// <summary>
        /// Entries are appended as the code runs, so their positions show order within a frame as
        /// well as between frames.
        /// </summary>
        public readonly List<string> Trace = new();
        public bool Flag;
        /// <summary>
        /// Steps stays at its task wait until a test completes this.
        /// </summary>
        public TaskCompletionSource Tcs = new();
        /// <summary>
        /// Reached by name through CallLater, so a search for direct calls finds none.
        /// </summary>
        public void Ping() => Trace.Add($"ping@{Scene.Clock.FrameCount}");
        public void Pong() => Trace.Add($"pong@{Scene.Clock.FrameCount}");

        /// <summary>
        /// Goes through one kind of wait after another. Each wait begins only when the one before
        /// has ended, so a late resume would shift the stamps that follow.
        /// </summary>
        public IEnumerator Steps()
        {
            Trace.Add($"start@{Scene.Clock.FrameCount}");
            yield return null;
            Trace.Add($"next frame@{Scene.Clock.FrameCount}");
            yield return Wait.Seconds(0.2f);
            Trace.Add($"0.2 s@{Scene.Clock.FrameCount}");
            yield return Wait.Until(() => Flag);
            Trace.Add($"flag@{Scene.Clock.FrameCount}");
            yield return Wait.EndOfFrame;
            Trace.Add($"end of frame@{Scene.Clock.FrameCount}");
            yield return Wait.For(Tcs.Task);
            Trace.Add($"task@{Scene.Clock.FrameCount}");
            // Yielding another routine holds this one until that routine has ended, which puts
            // "nested" ahead of "after nested".
            yield return Nested();
            Trace.Add("after nested");
        }

        private IEnumerator Nested()
        {
            yield return null;
            Trace.Add("nested");
        }

        public IEnumerator Forever(string name)
        {
            // Adds one entry at the start and one per frame until stopped, so the length of Trace
            // tells how many frames it has run.
            while (true) { Trace.Add(name); yield return null; }
        }
    }

    [Fact]
    public void Each_kind_of_wait_resumes_when_it_should()
    {
        var scene = new Scene();
        var h = scene.CreateNode("h").AddComponent<Host>();
        // Handed to Step as the drawing callback; its entry marks the point in the frame that the
        // end-of-frame wait has to come after.
        void Draw() => h.Trace.Add($"draw@{scene.Clock.FrameCount}");
        scene.Step(1 / 60f, Draw);  // frame 1
        h.StartSequence(h.Steps()); // runs at once up to its first wait
        Assert.Equal("start@1", h.Trace[^1]);
        scene.Step(1 / 60f, Draw);  // frame 2
        Assert.Contains("next frame@2", h.Trace);
        // Takes the scene from frame 2 to frame 14.
        for (int i = 0; i < 12; i++) scene.Step(1 / 60f, Draw);
        Assert.Contains("0.2 s@14", h.Trace); // 12 frames of 1/60 s after frame 2
        // Frame 15 runs with Flag still false. Setting it between steps makes frame 16 the first
        // in which the condition can be seen to hold.
        scene.Step(1 / 60f, Draw);
        h.Flag = true;
        scene.Step(1 / 60f, Draw);  // frame 16: the condition holds, then the end-of-frame wait resumes after drawing
        // IndexOf gives -1 for a missing entry. The chain of comparisons below fails for any of
        // the three, because flag must be at least 0 and the others larger still.
        int flag = h.Trace.IndexOf("flag@16"), draw = h.Trace.IndexOf("draw@16"), end = h.Trace.IndexOf("end of frame@16");
        Assert.True(flag >= 0 && flag < draw && draw < end, string.Join(", ", h.Trace));
        // Frame 17 passes with the task still pending, which shows that the sequence really waits
        // for it.
        scene.Step(1 / 60f);
        Assert.DoesNotContain(h.Trace, l => l.StartsWith("task"));
        h.Tcs.SetResult();
        scene.Step(1 / 60f);
        Assert.Contains("task@18", h.Trace);
        // Nested began in frame 18 and waits one frame. In frame 19 it ends and its caller goes on
        // in the same frame, so both entries appear after one step.
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "nested", "after nested" }, h.Trace.TakeLast(2));
    }

    [Fact]
    public void Stopping_all_sequences_of_a_component_leaves_others_running()
    {
        var scene = new Scene();
        var a = scene.CreateNode("a").AddComponent<Host>();
        var b = scene.CreateNode("b").AddComponent<Host>();
        a.StartSequence(a.Forever("a1"));
        a.StartSequence(a.Forever("a2"));
        b.StartSequence(b.Forever("b"));
        scene.Step(1 / 60f);
        a.StopAllSequences();
        // Taken after the stop, so a single further entry from either of a's two sequences would
        // change the count.
        int before = a.Trace.Count;
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.Equal(before, a.Trace.Count);
        Assert.Equal(4, b.Trace.Count); // once when started, then once a frame
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_game_time_and_can_be_cancelled()
    {
        var scene = new Scene();
        var h = scene.CreateNode("h").AddComponent<Host>();
        h.CallLater(nameof(Host.Ping), 0.05f);
        // Still pending when the first call has run, so that cancelling by name has something to
        // remove.
        h.CallLater(nameof(Host.Ping), 1f);
        for (int i = 0; i < 6; i++) scene.Step(1 / 60f);
        Assert.Equal(new[] { "ping@3" }, h.Trace); // 3 frames = 0.05 s
        h.CancelCallLater(nameof(Host.Ping));
        // Brings the clock to 96 frames, or 1.6 s, well past the 1 s at which the cancelled call
        // was due.
        for (int i = 0; i < 90; i++) scene.Step(1 / 60f);
        Assert.Single(h.Trace);

        // A name that matches no method schedules nothing and does not throw. The count of 0 also
        // shows that the earlier calls, one run and one cancelled, have left the list.
        h.CallLater("NoSuchMethod", 0.1f);
        Assert.Equal(0, scene.DelayedCalls.Count);
    }

    /// <summary>
    /// A null method cancels all calls of that component, a name only the calls to that method. In
    /// the first row a loses its ping at frame 1, which leaves a:pong@2, b:ping@3 and b:pong@4.
    /// </summary>
    [Theory]
    [InlineData("a", "Ping", "a:pong@2 b:ping@3 b:pong@4")]
    [InlineData("a", null, "b:ping@3 b:pong@4")]
    [InlineData("b", "Pong", "a:ping@1 a:pong@2 b:ping@3")]
    // A node goes at the end of the frame it is destroyed in: its call due in that frame still runs.
    [InlineData("destroy a", null, "a:ping@1 b:ping@3 b:pong@4")]
    public void Cancelling_takes_only_the_calls_asked_for_and_the_rest_run_in_order(string who, string? method, string expected)
    {
        var scene = new Scene();
        var a = scene.CreateNode("a").AddComponent<Host>();
        var b = scene.CreateNode("b").AddComponent<Host>();
        // Scheduled out of order: each runs at its own time.
        b.CallLater(nameof(Host.Pong), 4 / 60f);
        a.CallLater(nameof(Host.Ping), 1 / 60f);
        b.CallLater(nameof(Host.Ping), 3 / 60f);
        a.CallLater(nameof(Host.Pong), 2 / 60f);
        if (who == "destroy a") a.Node.Destroy();
        else (who == "a" ? a : b).CancelCallLater(method);
        if (who != "destroy a")
        {
            var (host, name) = who == "a" ? (a, "a") : (b, "b");
            // The expected text doubles as the list of calls that must still be scheduled: in the
            // first row it lacks "a:ping", so IsScheduled must be false for it.
            Assert.Equal(expected.Contains($"{name}:ping"), scene.DelayedCalls.IsScheduled(host, nameof(Host.Ping)));
            Assert.Equal(expected.Contains($"{name}:pong"), scene.DelayedCalls.IsScheduled(host, nameof(Host.Pong)));
        }
        for (int i = 0; i < 10; i++) scene.Step(1 / 60f);
        // Each host has a trace of its own, so the two are merged and sorted by the number after
        // the "@". The four calls are due in different frames, so there are no ties to settle.
        var ran = a.Trace.Select(t => "a:" + t).Concat(b.Trace.Select(t => "b:" + t)).OrderBy(t => int.Parse(t[(t.IndexOf('@') + 1)..]));
        Assert.Equal(expected, string.Join(" ", ran));
    }

    [Fact]
    public void Sequences_end_with_their_destroyed_owner()
    {
        var scene = new Scene();
        var h = scene.CreateNode("h").AddComponent<Host>();
        h.StartSequence(h.Forever("x"));
        scene.Step(1 / 60f);
        h.Node.Destroy();
        scene.Step(1 / 60f);
        // Counted after the step in which the node goes, since the sequence may still run in that
        // frame.
        int count = h.Trace.Count;
        scene.Step(1 / 60f);
        Assert.Equal(count, h.Trace.Count);
        Assert.Equal(0, scene.Sequences.Count);
    }
}

/// <summary>"Wait one frame" means the next frame, wherever the sequence was started.</summary>
public class SequenceStartSiteTests
{
    private sealed class Starter : Component
    {
        public string Site = "";
        /// <summary>
        /// -1 stands for "not yet", which a frame count cannot be.
        /// </summary>
        public long StartedAt = -1, ResumedAt = -1;

        private System.Collections.IEnumerator OneFrame()
        {
            StartedAt = Scene.Clock.FrameCount;
            yield return null;
            ResumedAt = Scene.Clock.FrameCount;
        }

        /// <summary>
        /// The callbacks come again frame after frame, but StartSequence runs OneFrame at once up
        /// to its wait, so StartedAt is already set when the next one arrives and only one sequence
        /// is started.
        /// </summary>
        private void Begin(string site) { if (Site == site && StartedAt < 0) StartSequence(OneFrame()); }
        protected internal override void OnFirstFrame() => Begin("first frame");
        protected internal override void OnFrame() => Begin("frame");
        protected internal override void OnPhysicsStep() => Begin("physics step");
        protected internal override void OnAfterFrame() => Begin("after frame");
        protected internal override void OnCollisionBegin(Collision collision) => Begin("contact");
    }

    [Theory]
    [InlineData("first frame")]
    [InlineData("frame")]
    [InlineData("physics step")]
    [InlineData("after frame")]
    [InlineData("contact")]
    public void A_sequence_that_waits_one_frame_resumes_in_the_next_frame(string site)
    {
        var (scene, _) = Physics.PhysicsKit.NewScene();
        Physics.PhysicsKit.Ground(scene, new System.Numerics.Vector3(0, 0, 0), new System.Numerics.Vector2(4, 1));
        // Placed above the ground to fall on it, which the "contact" row needs for its callback.
        var crate = Physics.PhysicsKit.Crate(scene, new System.Numerics.Vector3(0, 0.8f, 0));
        var s = crate.AddComponent<Starter>();
        s.Site = site;
        Assert.True(Physics.PhysicsKit.RunUntil(scene, () => s.StartedAt >= 0, 3f), $"never started from {site}");
        long started = s.StartedAt;
        Assert.Equal(-1, s.ResumedAt); // not in the frame it started
        // Exactly one step, so a resume that came a frame late would leave ResumedAt at -1.
        scene.Step(Physics.PhysicsKit.Dt);
        Assert.Equal(started + 1, s.ResumedAt);
    }
}

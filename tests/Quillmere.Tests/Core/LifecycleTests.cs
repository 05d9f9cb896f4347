/*
 * Drives a Scene by hand, one Step(seconds) at a time, and checks in which order components are
 * called and how nodes are hidden, destroyed, attached and copied. Small private components do the
 * observing: they log or count their callbacks, or act from inside one, and the tests then compare
 * the log. Setup made outside a callback takes effect at the next Step, so fields are filled in
 * between AddComponent and Step. Each test builds its own Scene, so no state passes between them.
 */
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// OnCreated and OnEnabled run inside AddComponent, so a Label assigned to the returned
    /// component comes too late to prefix those two entries.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public string Label = "";
        protected internal override void OnCreated() => Calls.Add(Label + "created");
        protected internal override void OnEnabled() => Calls.Add(Label + "enabled");
        protected internal override void OnDisabled() => Calls.Add(Label + "disabled");
        protected internal override void OnFirstFrame() => Calls.Add(Label + "first");
        protected internal override void OnFrame() => Calls.Add(Label + "frame");
        protected internal override void OnPhysicsStep() => Calls.Add(Label + "physics");
        protected internal override void OnAfterFrame() => Calls.Add(Label + "after");
        protected internal override void OnDestroyed() => Calls.Add(Label + "destroyed");
    }

    private sealed class Dozer : Component
    {
        public int Steps;
        public bool HoldAfterStep;
        public void Hold(bool hold) => HoldPhysicsSteps(hold);
        /// <summary>
        /// The count goes up before the hold is applied, so the step that triggers the hold is
        /// itself counted.
        /// </summary>
        protected internal override void OnPhysicsStep() { Steps++; if (HoldAfterStep) HoldPhysicsSteps(true); }
    }

    /// <summary>
    /// Steps of 0.02 s match the physics interval, so each Step call begins one physics step and
    /// the counts can be read directly.
    /// </summary>
    [Fact]
    public void Held_physics_steps_stay_held_through_a_hide_and_come_back_from_the_next_step()
    {
        var scene = new Scene();
        var d = scene.CreateNode("n").AddComponent<Dozer>();
        d.HoldAfterStep = true;
        scene.Step(0.02f);
        scene.Step(0.02f);
        Assert.Equal(1, d.Steps);                    // held itself during its own step
        d.Node.SetActive(false);
        d.Node.SetActive(true);
        scene.Step(0.02f);
        Assert.Equal(1, d.Steps);                    // live again, still held
        // The scene counts its steps even when the component is held: three begun, one delivered.
        Assert.Equal(3, scene.PhysicsStepsBegun);
        // Cleared before the release. Otherwise the next step would hold the component again and
        // the count would end at 2 instead of 3.
        d.HoldAfterStep = false;
        d.Hold(false);
        scene.Step(0.02f);
        scene.Step(0.02f);
        Assert.Equal(3, d.Steps);
    }

    [Fact]
    public void A_component_is_created_enabled_and_started_before_its_first_frame_call()
    {
        var scene = new Scene();
        var r = scene.CreateNode("n").AddComponent<Recorder>();
        Assert.Equal(new[] { "created", "enabled" }, r.Calls);
        scene.Step(0.02f);
        Assert.Equal(new[] { "created", "enabled", "first", "physics", "frame", "after" }, r.Calls);
        scene.Step(0.01f); // not enough time for a physics step
        // Skips the six entries of the first step. "first" is absent from the rest because it
        // comes once per component.
        Assert.Equal(new[] { "frame", "after" }, r.Calls.Skip(6));
    }

    [Fact]
    public void Hiding_a_parent_disables_its_children_and_destruction_waits_for_the_end_of_the_frame()
    {
        var scene = new Scene();
        var parent = scene.CreateNode("parent");
        var child = scene.CreateNode("child", parent);
        var r = child.AddComponent<Recorder>();
        scene.Step(1 / 60f);
        // Drops the start-up entries, so the log holds only what hiding causes.
        r.Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "disabled" }, r.Calls);
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "disabled" }, r.Calls); // no frame calls while hidden
        parent.SetActive(true);
        // Only the last entry is checked: showing the parent enables the child at once, without
        // waiting for a Step.
        Assert.Equal("enabled", r.Calls[^1]);

        r.Calls.Clear();
        // The killer acts in its first-frame call, which comes before the frame calls, so the
        // parent is already doomed when the child's OnFrame is due.
        var killer = scene.CreateNode("killer").AddComponent<DestroyInFrame>();
        killer.Target = parent;
        // Three steps of 1/60 s make 0.05 s, enough for a physics step to fall in this one. The
        // check below filters it out, as only the other calls matter here.
        scene.Step(1 / 60f);
        // The doomed child still got its frame and after-frame calls in the frame it was destroyed in.
        Assert.Equal(new[] { "frame", "after", "disabled", "destroyed" }, r.Calls.Where(c => c != "physics"));
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, scene.Roots);
    }

    private sealed class DestroyInFrame : Component
    {
        public Node? Target;
        protected internal override void OnFirstFrame() => Target?.Destroy();
    }

    [Fact]
    public void A_component_added_during_a_first_frame_also_starts_before_any_frame_call()
    {
        var scene = new Scene();
        var trace = new List<string>();
        var spawner = scene.CreateNode("spawner").AddComponent<Spawner>();
        spawner.Trace = trace;
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "spawner first", "child first", "spawner frame", "child frame" }, trace);
    }

    private sealed class Spawner : Component
    {
        public List<string> Trace = null!;
        protected internal override void OnFirstFrame()
        {
            Trace.Add("spawner first");
            // Trace is assigned after AddComponent returns. That works only because the child's
            // first-frame call comes later; run inside AddComponent, it would meet a null list.
            Node.AddComponent<Child>().Trace = Trace;
        }
        protected internal override void OnFrame() => Trace.Add("spawner frame");
    }

    private sealed class Child : Component
    {
        public List<string> Trace = null!;
        protected internal override void OnFirstFrame() => Trace.Add("child first");
        protected internal override void OnFrame() => Trace.Add("child frame");
    }

    [Fact]
    public void Physics_steps_at_a_fixed_rate_from_an_accumulator()
    {
        var scene = new Scene();
        var r = scene.CreateNode("n").AddComponent<Recorder>();
        // 60 steps of 1/60 s add up to 1 s, and 1 / 0.02 gives 50 physics steps, though no single
        // frame is long enough for one.
        for (int i = 0; i < 60; i++) scene.Step(1 / 60f);
        Assert.Equal(50, r.Calls.Count(c => c == "physics")); // one second of 0.02 s steps
        // One more second would call for 50 further steps; only MaxPhysicsSteps of them run.
        scene.Step(1f); // a long stall is capped rather than replayed
        Assert.Equal(50 + Scene.MaxPhysicsSteps, r.Calls.Count(c => c == "physics"));
    }

    [Fact]
    public void Attaching_keeps_the_world_transform_and_copies_point_at_their_own_parts()
    {
        var scene = new Scene();
        var parent = scene.CreateNode("parent");
        parent.Position = new Vector3(10, 5, 0);
        parent.Rotation = 90;
        parent.Scale = 2;
        var n = scene.CreateNode("n");
        n.Position = new Vector3(12, 5, 0);
        // The world offset from the parent is (2, 0). Turning it back by 90 degrees gives (0, -2),
        // and dividing by the scale of 2 gives the local (0, -1).
        n.SetParent(parent);
        Assert.Equal(new Vector3(12, 5, 0), Round(n.Position));
        Assert.Equal(new Vector3(0, -1, 0), Round(n.LocalPosition)); // 2 right in world = 1 down in a turned, doubled frame
        // Same sum in reverse: local (0, -1) doubled is (0, -2), turned by 90 degrees is (2, 0),
        // added to the parent's new origin.
        parent.Position = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(2, 0, 0), Round(n.Position)); // children ride along

        var template = scene.CreateNode("template");
        template.SetActive(false);
        var part = scene.CreateNode("part", template);
        var holder = template.AddComponent<Holder>();
        holder.Part = part;
        // One node inside the template and one outside it, so the copy has to treat the two
        // elements of the same array differently.
        holder.Parts = new[] { part, parent };
        var copy = scene.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        // The template is hidden, yet its copy comes out active.
        Assert.True(copy.ActiveSelf);
        Assert.Equal(copy.Children[0], h.Part);
        Assert.Equal(copy.Children[0], h.Parts[0]);
        Assert.Equal(parent, h.Parts[1]); // outside the template: shared
        Assert.NotSame(holder, h);

        // A copied component that copies another template as it comes to life, before the rest of its own copy is in
        // place: both copies end up whole, each pointing at its own parts.
        var inner = scene.CreateNode("inner");
        inner.SetActive(false);
        var innerPart = scene.CreateNode("innerPart", inner);
        inner.AddComponent<Holder>().Part = innerPart;
        var outer = scene.CreateNode("outer");
        outer.SetActive(false);
        // Added ahead of the Holder, so the nested Instantiate starts while the outer copy's
        // Holder still has to be dealt with. Template lies outside outer, so the copy refers to
        // the same inner node.
        outer.AddComponent<TemplateSpawner>().Template = inner;
        var outerPart = scene.CreateNode("outerPart", outer);
        outer.AddComponent<Holder>().Part = outerPart;
        var outerCopy = scene.Instantiate(outer);
        var spawned = outerCopy.GetComponent<TemplateSpawner>()!.Spawned!;
        Assert.Equal(outerCopy.Children[0], outerCopy.GetComponent<Holder>()!.Part);
        Assert.Equal(spawned.Children[0], spawned.GetComponent<Holder>()!.Part);
        Assert.NotSame(innerPart, spawned.Children[0]);
        // A second copy of the same template shows that the nested copying left nothing behind
        // that would misdirect later references.
        var again = scene.Instantiate(outer);
        Assert.Equal(again.Children[0], again.GetComponent<Holder>()!.Part);
    }

    private sealed class TemplateSpawner : Component
    {
        public Node? Template;
        public Node? Spawned;
        /// <summary>
        /// With no Template there is nothing to copy and Spawned stays null. An already filled
        /// Spawned is kept, so no second copy is made.
        /// </summary>
        protected internal override void OnCreated() => Spawned ??= Template == null ? null : Node.Scene.Instantiate(Template);
    }

    private sealed class Holder : Component
    {
        public Node? Part;
        public Node[] Parts = Array.Empty<Node>();
    }

    /// <summary>
    /// Vector3 equality is exact, so the small float errors from rotating and scaling are rounded
    /// away to three decimals before comparing.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}

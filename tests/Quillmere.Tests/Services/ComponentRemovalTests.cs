/*
 * Checks how a scene treats a component that removes itself, either between frames or from inside
 * its own enable callback. A nested recorder component logs its lifecycle calls by name, so the
 * tests compare whole call sequences and catch a wrong order as well as an extra call. Each test
 * builds its own scene and steps it by hand.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Services;

public class ComponentRemovalTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Set while the node is still inactive, this makes the component remove itself inside
        /// OnEnabled, so removal begins while activation is still walking the node.
        /// </summary>
        public bool RemoveOnEnable;
        protected internal override void OnEnabled() { Calls.Add("enabled"); if (RemoveOnEnable) RemoveSelf(); }
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnFirstFrame() => Calls.Add("first");
        protected internal override void OnFrame() => Calls.Add("frame");
        protected internal override void OnApplicationFocus(bool focused) => Calls.Add("focus");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    private sealed class Tagger : Component { }

    [Fact]
    public void A_removed_component_is_disabled_then_destroyed_and_gets_no_more_calls()
    {
        var scene = new Scene();
        var node = scene.CreateNode("n");
        var before = node.AddComponent<Recorder>();
        var gone = node.AddComponent<Recorder>();
        var after = node.AddComponent<Tagger>();
        scene.Step(0.02f);
        gone.Calls.Clear();

        gone.RemoveSelf();
        Assert.Equal(new[] { "disabled", "destroyed" }, gone.Calls);
        scene.Step(0.02f);
        scene.NotifyApplicationFocus(false);
        gone.RemoveSelf(); // twice is harmless
        Assert.Equal(new[] { "disabled", "destroyed" }, gone.Calls);
        Assert.Equal(new Component[] { before, after }, node.Components);
        Assert.Same(after, scene.Find<Tagger>());
        // Skip(1) drops "enabled". The two steps then give one first-frame call and two frame
        // calls, and the focus change comes last.
        Assert.Equal(new[] { "first", "frame", "frame", "focus" }, before.Calls.Skip(1));
    }

    [Fact]
    public void Removal_from_an_enable_during_activation_spares_the_next_component()
    {
        var scene = new Scene();
        var node = scene.CreateNode("n");
        // On an inactive node the enable calls wait for SetActive(true), which leaves time to set
        // the flag on the first component.
        node.SetActive(false);
        var gone = node.AddComponent<Recorder>();
        gone.RemoveOnEnable = true;
        var next = node.AddComponent<Recorder>();
        node.SetActive(true); // walks the node's components while the first removes itself
        Assert.Equal(new[] { "enabled", "disabled", "destroyed" }, gone.Calls);
        Assert.Equal(new[] { "enabled" }, next.Calls);
        scene.Step(0.02f);
        Assert.Equal(new Component[] { next }, node.Components);
        Assert.Equal(new[] { "enabled", "first", "frame" }, next.Calls);
    }
}

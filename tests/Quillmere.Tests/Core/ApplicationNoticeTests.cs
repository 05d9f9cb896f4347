/*
 * Checks which components hear a scene's pause, focus and ending notices, and in what order. Small
 * components override one notice each and write to a shared list, which the test compares with the
 * exact expected sequence after creating and destroying nodes between steps.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

public class ApplicationNoticeTests
{
    /// <summary>
    /// Shared by the component classes here, so one list shows the order across them; the test must
    /// clear it first.
    /// </summary>
    private static readonly List<string> Heard = new();

    private class Pauser : Component
    {
        public string Id = "";
        protected internal override void OnApplicationPause(bool paused) => Heard.Add($"{Id} pause {paused}");
    }

    private class Focuser : Component
    {
        public string Id = "";
        protected internal override void OnApplicationFocus(bool focused) => Heard.Add($"{Id} focus {focused}");
    }

    /// <summary>Takes the notice through its base type's override.</summary>
    private sealed class FocuserHeir : Focuser { }

    private sealed class Ender : Component
    {
        public string Id = "";
        protected internal override void OnSceneEnding() => Heard.Add($"{Id} ending");
    }

    /// <summary>
    /// Overrides none of the three notices, so it must leave no trace in the list; 500 of them
    /// stand ahead of the listeners and are later destroyed.
    /// </summary>
    private sealed class Deaf : Component
    {
        protected internal override void OnFrame() { }
    }

    [Fact]
    public void Each_notice_reaches_the_live_components_that_take_it_in_the_order_they_came_and_no_destroyed_one()
    {
        Heard.Clear();
        var scene = new Scene();
        var crowd = scene.CreateNode("crowd");
        for (int i = 0; i < 500; i++) crowd.AddComponent<Deaf>();
        var a = scene.CreateNode("a");
        a.AddComponent<Pauser>().Id = "a";
        a.AddComponent<Focuser>().Id = "a";
        var gone = scene.CreateNode("gone");
        gone.AddComponent<Focuser>().Id = "gone";
        gone.AddComponent<Ender>().Id = "gone";
        var b = scene.CreateNode("b");
        b.AddComponent<FocuserHeir>().Id = "b";
        b.AddComponent<Ender>().Id = "b";
        scene.Step(0.02f);
        // Removes listeners from the middle and the crowd from the front, so the survivors must
        // keep their order and c, added later, must come after a.
        gone.Destroy();
        crowd.Destroy();
        scene.Step(0.02f);
        var c = scene.CreateNode("c"); // comes after components were destroyed
        c.AddComponent<Pauser>().Id = "c";
        c.AddComponent<Deaf>();
        scene.Step(0.02f);

        scene.NotifyApplicationPause(true);
        scene.NotifyApplicationFocus(false);
        scene.NotifyEnding();
        scene.NotifyEnding(); // once only
        // Nothing from "gone" appears, b hears focus through the inherited override, and the
        // second ending call adds no entry.
        Assert.Equal(["a pause True", "c pause True", "a focus False", "b focus False", "b ending"], Heard);
    }
}

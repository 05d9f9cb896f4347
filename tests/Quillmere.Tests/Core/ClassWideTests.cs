/*
 * Checks that static fields such as GameManager._gameManager hold a separate value for each scene.
 * Two games are stepped in turn on one thread while a probe in each records what it sees, and a
 * reload must give the new scene fresh values without touching those of the old one.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Core;

public class ClassWideTests
{
    /// <summary>Notes, from inside its own scene's frames, which session controller the class-wide field names.</summary>
    private sealed class Probe : Component
    {
        public readonly List<GameManager?> Seen = new();
        /// <summary>
        /// Read during the frame, because the field's value depends on which scene is running.
        /// </summary>
        protected internal override void OnFrame() => Seen.Add(GameManager._gameManager);
    }

    [Fact]
    public void Two_games_stepped_alternately_on_one_thread_each_see_their_own_instances()
    {
        using var a = RunHelpers.Veteran(seed: 3);
        using var b = RunHelpers.Veteran(seed: 4); // built last: a thread-wide field would now name b's controller
        var probeA = a.Scene.CreateNode("probe").AddComponent<Probe>();
        var probeB = b.Scene.CreateNode("probe").AddComponent<Probe>();
        a.Play();
        a.StartAutopilot();
        // Stepping b after each step of a switches scenes every frame; the loop stops at a score
        // of 3 or after 900 rounds.
        for (int i = 0; i < 900 && a.Game()._score < 3; i++) { a.Step(); b.Step(); }

        Assert.True(a.Game()._score >= 3, $"a scored {a.Game()._score}");
        Assert.Equal(0, b.Game()._score); // a's pillars scored into a's controller only
        Assert.All(probeA.Seen, g => Assert.Same(a.Game(), g));
        Assert.All(probeB.Seen, g => Assert.Same(b.Game(), g));
        // Assert.All passes on an empty list, so this proves that a's probe ran.
        Assert.NotEmpty(probeA.Seen);
        // Between steps a scene must be entered for the static field to name its instance;
        // disposing ends that.
        using (a.Scene.Enter()) Assert.Same(a.Tower(), PlatformsManager._PlatMgr);
        using (b.Scene.Enter()) Assert.Same(b.Tower(), PlatformsManager._PlatMgr);
    }

    [Fact]
    public void A_reload_starts_with_empty_slots_and_the_old_scene_keeps_its_own()
    {
        using var g = RunHelpers.Veteran(seed: 2);
        var old = g.Scene;
        var oldManager = g.Game();
        SceneReloader.Of(g.Scene).Request();
        g.Step(2);
        Assert.NotSame(old, g.Scene);
        Assert.NotSame(oldManager, GameManager._gameManager);
        Assert.Same(g.Game(), GameManager._gameManager);
        // The old scene has been replaced, yet entering it must still find its own controller.
        using (old.Enter()) Assert.Same(oldManager, GameManager._gameManager);
    }
}

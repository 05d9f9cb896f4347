/*
 * Ends a run by killing the player, asks the UI for a reload, and checks that the next step brings
 * a new scene with fresh run state while the stored death count stays at 1.
 */
using Quillmere.Game;

namespace Quillmere.Tests.Run;

public class ReloadTests
{
    [Fact]
    public void Reload_rebuilds_the_scene_after_the_frame_and_keeps_what_was_saved()
    {
        using var g = RunHelpers.Veteran();
        var before = g.Scene;
        g.Play();
        g.Game().KillPlayer();
        g.StepSeconds(g.Game().GameOverDelay + 0.2f);
        Assert.Equal(1, g.GetStoredInt("TotalDeaths"));

        g.Ui().Reload();
        g.Step();
        Assert.Equal(1, g.Reloads);
        Assert.NotSame(before, g.Scene);
        // The new scene gets one frame of its own before its menu is checked.
        g.Step();
        Assert.True(g.IsShown(g.Ui()._mainMenuObjets!)); // a fresh start: the menu
        Assert.False(g.Game()._isDead);
        Assert.Equal(1, g.GetStoredInt("TotalDeaths"));
        Assert.Same(g.Game(), GameManager._gameManager);  // class-wide instances belong to the new scene
    }
}

using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Effects;

/// <summary>Shared helpers: bare scenes stepped in whole frames, and a game with its character's parts at hand.</summary>
internal static class EffectKit
{
    public const float Dt = 1f / 60f;

    public static Scene BareScene(int seed = 0) => new(seed, new GameLog(), new MemoryPreferenceStore());

    public static void Seconds(this Scene scene, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) scene.Step(Dt);
    }

    /// <summary>A game past its first frames, not yet playing.</summary>
    public static (HeadlessGame g, GameManager gm, PlayerMovement pm) Game(int seed = 1)
    {
        var g = HeadlessGame.Create(seed);
        g.Step(3);
        var gm = g.Find<GameManager>();
        return (g, gm, gm._player!);
    }

    /// <summary>A level run under way with the character standing on a pillar and nobody tapping.</summary>
    public static (HeadlessGame g, GameManager gm, PlayerMovement pm) RunningGame(int seed, bool levelMode = true, bool jump = true)
    {
        var g = HeadlessGame.Create(new GameOptions { Seed = seed, LevelMode = levelMode });
        g.SetStoredInt("IsFirstTime", 1);
        g.StartAutopilot();
        var gm = g.Find<GameManager>();
        for (int i = 0; i < 60 * 20 && !(gm._isPlaying && gm._score >= 1 && gm._player!.isGrounded); i++) g.Step();
        g.StopAutopilot();
        g.Step(40);
        Assert.True(gm._isPlaying && gm._player!.isGrounded, "the run never got going");
        if (!jump) return (g, gm, gm._player!);
        // An ordinary jump, no dash: leaves bounce the character only then.
        g.Tap();
        g.Step(10);
        Assert.False(gm._player.isGrounded);
        Assert.False(gm._player.didDash);
        return (g, gm, gm._player!);
    }

    /// <summary>A fresh copy of a pillar template, as the tower builder makes them; its items are all hidden.</summary>
    public static Game.Platform Pillar(HeadlessGame g, int style = 0)
    {
        var tower = g.Find<PlatformsManager>();
        var pillar = tower.NewPlatform(tower._listOfTemplates[style]);
        tower.Dress(pillar);
        pillar.Node.Position = new System.Numerics.Vector3(30 + style * 3, 0, 0);
        g.Step(); // the pillar's first frame rolls and hides its items; tests show what they need after it
        return pillar;
    }

    public static bool Playing(SkeletonAnimation? sk, string name) =>
        sk != null && sk.Node.ActiveInHierarchy && sk.State.GetCurrent(0)?.Name == name;
}

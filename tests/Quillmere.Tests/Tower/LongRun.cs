using Quillmere.Game;

namespace Quillmere.Tests.Tower;

/// <summary>An autopilot run of a long level (level mode) or of endless play, in a data folder of its own.</summary>
internal sealed record LongRun(HeadlessGame Game, string Dir) : IDisposable
{
    private GameManager? _manager;
    // Looked up in this game's own scene: the class-wide one is the scene stepped last.
    public GameManager Manager => _manager ??= Game.Find<GameManager>();

    public static LongRun Start(int seed, bool levelMode, bool sleep = true, bool holdTriggerPairs = true, bool ourImpactPass = true,
        bool leaveOutParked = true, bool untimedStep = true)
    {
        string dir = Path.Combine(Path.GetTempPath(), "qm-run-" + Guid.NewGuid().ToString("N"));
        using (var first = HeadlessGame.Create(seed: seed, dataDir: dir))
        {
            first.SetStoredInt("IsFirstTime", 1);
            first.SetStoredInt("bestLevel", 50);
        }
        var g = HeadlessGame.Create(new GameOptions { Seed = seed, DataDir = dir, LevelMode = levelMode, SleepFarPlatforms = sleep });
        g.Scene.Physics.HoldsTriggerPairs = holdTriggerPairs;
        g.Scene.Physics.RunsImpactPass = ourImpactPass;
        g.Scene.Physics.LeavesOutParked = leaveOutParked;
        g.Scene.Physics.StepsUntimed = untimedStep;
        g.StartAutopilot();
        return new LongRun(g, dir);
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

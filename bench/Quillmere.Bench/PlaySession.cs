using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Bench;

/// <summary>A headless game with the autopilot playing a chosen level, in a data folder of its own. Each frame
/// builds the draw list as the window does, so its cost counts too.</summary>
public sealed class PlaySession : IDisposable
{
    private readonly string _dir;
    private readonly RenderListBuilder _builder = new();
    public HeadlessGame Game { get; }
    public RenderList List { get; } = new();

    private PlaySession(string dir, HeadlessGame game)
    {
        _dir = dir;
        Game = game;
        game.Draw = () => _builder.Build(Game.Scene, List);
    }

    /// <summary>A data folder whose saved best level is <paramref name="level"/>, so a new session starts there.</summary>
    public static string PrepareDataDir(int level, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillmere-bench-" + Guid.NewGuid().ToString("N"));
        using var first = HeadlessGame.Create(seed: seed, dataDir: dir);
        first.SetStoredInt("IsFirstTime", 1);
        first.SetStoredInt("bestLevel", level); // read when the session starts, so it goes in before the launch
        return dir;
    }

    /// <summary>Starts level <paramref name="level"/> and steps <paramref name="warmFrames"/> frames into it.</summary>
    public static PlaySession Start(int level, int seed, int warmFrames = 600, bool sleepFarPlatforms = true)
    {
        string dir = PrepareDataDir(level, seed);
        var game = HeadlessGame.Create(new GameOptions { Seed = seed, DataDir = dir, SleepFarPlatforms = sleepFarPlatforms },
            scene => scene.Services.Set<IAudioOutput>(new SilentAudioOutput()));
        game.StartAutopilot();
        var session = new PlaySession(dir, game);
        game.Step(warmFrames);
        return session;
    }

    /// <summary>True while a run is under way: not on a menu, not dead, not paused, not between levels.</summary>
    public bool IsPlaying
    {
        get
        {
            var gm = GameManager._gameManager;
            return gm != null && gm._isPlaying && !gm._isDead && !gm._isPaused && !gm._isLevelFinished;
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

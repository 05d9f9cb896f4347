using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere;

/// <summary>
/// Up to a minute of play on a thread of its own, in a scene that keeps, shows and sounds nothing, while the player
/// is still on the menu. A run's first dash, landing, pick-up, death and restart each meet code that has not run yet:
/// its types loaded, its precompiled code looked up, a few methods compiled. That took 2-7 ms of the frame it fell
/// in. Played through once beforehand, the same code is ready when the player's own run reaches it.
/// </summary>
public static class Rehearsal
{
    /// <summary>At most a minute of play at 60 fps; it ends sooner, a second into the run after the second that
    /// ended (by a death or a finished level).</summary>
    public const int DefaultFrames = 3600;
    private const int RunsToEnd = 2, FramesIntoLastRun = 60;

    /// <summary>A beginner, who misses often enough that the minute takes in deaths and restarts as well as
    /// finished levels (the best bot finishes level after level).</summary>
    public const float BotSkill = 0f;

    /// <summary>What a rehearsal played: its frames, the runs that ended in it, and the bytes it allocated (all
    /// garbage once it is over).</summary>
    public readonly record struct Summary(int Frames, int RunsEnded, long AllocatedBytes);

    /// <summary>What a player's run depends on in the store: the tutorial, the level it starts at, the hint and
    /// the character. Read on the caller's thread, so the store is never read from the rehearsal's.</summary>
    private static readonly string[] CopiedInts =
    [
        nameof(SettingData.IsFirstTime), nameof(SettingData.GoodIQ), StoreKeys.BestLevel, StoreKeys.SelectedSkin,
    ];

    /// <summary>The folder the rehearsal writes into, inside the game's data folder: one game runs on a data
    /// folder at a time, and a folder left by a game that was killed goes at the next rehearsal.</summary>
    public const string FolderName = "rehearsal";

    /// <summary>Starts the rehearsal of the game <paramref name="options"/> describe, its store read from
    /// <paramref name="store"/> now. It runs below normal priority and ends by itself, or at the next frame once
    /// <paramref name="stop"/> is cancelled; the task faults if the game threw.</summary>
    public static Task<Summary> Start(GameOptions options, IPreferenceStore store, CancellationToken stop, int frames = DefaultFrames)
    {
        var copy = StoreCopy(store);
        var own = OptionsFor(options);
        string folder = string.IsNullOrEmpty(options.DataDir)
            ? Path.Combine(Path.GetTempPath(), "quillmere-rehearsal-" + Guid.NewGuid().ToString("N"))
            : Path.Combine(options.DataDir, FolderName);
        var done = new TaskCompletionSource<Summary>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(Play(own, copy, frames, folder, stop)); }
            catch (Exception e) { done.SetException(e); }
        })
        {
            IsBackground = true, Name = "rehearsal", Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>The keys a run depends on, copied into a store of the rehearsal's own.</summary>
    public static MemoryPreferenceStore StoreCopy(IPreferenceStore store)
    {
        var copy = new MemoryPreferenceStore();
        foreach (var key in CopiedInts)
            if (store.HasKey(key)) copy.SetInt(key, store.GetInt(key));
        return copy;
    }

    /// <summary>Another seed than the player's: the rehearsal plays a game like theirs, not their very run.
    /// Nothing is downloaded or checked online, and no development keys work.</summary>
    public static GameOptions OptionsFor(GameOptions options) => options with
    {
        Seed = options.Seed + 1, CatalogueUrl = "", ConnectivityUrl = "", StoreUrl = "", MoreGamesUrl = "",
        Dev = false, Ghost = false,
    };

    /// <summary>Plays on the calling thread, building the draw list each frame as a window does, then ends the
    /// scene. Its files (events, scores, achievements, which the game writes as a player's run goes) go into
    /// <paramref name="folder"/>, a folder of its own that is deleted after.</summary>
    public static Summary Play(GameOptions options, IPreferenceStore store, int frames, string folder, CancellationToken stop = default)
    {
        try
        {
            Remove(folder); // left by a game that did not end
            Directory.CreateDirectory(folder);
            return Play(options with { DataDir = folder }, store, frames, stop);
        }
        finally { Remove(folder); }
    }

    private static void Remove(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static Summary Play(GameOptions options, IPreferenceStore store, int frames, CancellationToken stop)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        int ended = 0, played = 0;
        var log = new GameLog(); // no sinks: its lines are its own business
        using (var scene = GameBoot.CreateScene(options, log, store))
        {
            scene.Input.Source = new ScriptedInput();
            SceneReloader.Of(scene).Handler = () => { };
            UrlOpener.Of(scene).Launch = _ => { };
            Autopilot.AttachDemo(scene).SetSkill(BotSkill);
            var list = new RenderList();
            var builder = new RenderListBuilder();
            Action draw = () => builder.Build(scene, list);
            bool over = false;
            int intoRun = 0;
            while (played < frames && !(ended >= RunsToEnd && intoRun >= FramesIntoLastRun) && !stop.IsCancellationRequested)
            {
                scene.Step(HeadlessGame.FrameTime, draw);
                played++;
                using var scope = scene.Enter();
                var gm = GameManager._gameManager;
                bool now = gm != null && (gm._isDead || gm._isLevelFinished);
                if (now && !over) ended++;
                over = now;
                intoRun = gm is { _isPlaying: true } && !now ? intoRun + 1 : 0;
            }
            using (scene.Enter()) GameServices.Of(scene).Flush(); // its writes end before its folder goes
        }
        return new Summary(played, ended, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere;

/// <summary>
/// A minute of play on a thread of its own, in a scene that keeps, shows and sounds nothing, while the player is
/// still on the menu. A run's first dash, landing, pick-up, death and restart each meet code that has not run yet:
/// its types loaded, its precompiled code looked up, a few methods compiled. That took 2-7 ms of the frame it fell
/// in. Played through once beforehand, the same code is ready when the player's own run reaches it.
/// </summary>
public static class Rehearsal
{
    /// <summary>A minute of play at 60 fps: long enough for the bot to dash, collect, die and start again.</summary>
    public const int DefaultFrames = 3600;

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

    /// <summary>Starts the rehearsal of the game <paramref name="options"/> describe, its store read from
    /// <paramref name="store"/> now. It runs below normal priority and ends by itself; the task faults if the
    /// game threw.</summary>
    public static Task<Summary> Start(GameOptions options, IPreferenceStore store, int frames = DefaultFrames)
    {
        var copy = StoreCopy(store);
        var own = OptionsFor(options);
        var done = new TaskCompletionSource<Summary>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(Play(own, copy, frames)); }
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
    /// Nothing is kept (no data folder), nothing is downloaded or checked online, no development keys work.</summary>
    public static GameOptions OptionsFor(GameOptions options) => options with
    {
        Seed = options.Seed + 1, DataDir = "", CatalogueUrl = "", ConnectivityUrl = "", StoreUrl = "", MoreGamesUrl = "",
        Dev = false, Ghost = false,
    };

    /// <summary>Plays the frames on the calling thread, building the draw list each frame as a window does, then
    /// ends the scene.</summary>
    public static Summary Play(GameOptions options, IPreferenceStore store, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        int ended = 0;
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
            for (int i = 0; i < frames; i++)
            {
                scene.Step(HeadlessGame.FrameTime, draw);
                using (scene.Enter())
                {
                    var gm = GameManager._gameManager;
                    bool now = gm != null && (gm._isDead || gm._isLevelFinished);
                    if (now && !over) ended++;
                    over = now;
                }
            }
        }
        return new Summary(frames, ended, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

using Quillmere.Game;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>The game in a window: opens it, builds the scene and runs the frame loop until the window closes.</summary>
internal sealed class DesktopGame
{
    /// <summary>Longest frame the game is told about, so a stall (window drag, debugger) is not one huge jump.</summary>
    private const float MaxFrameTime = 0.1f;
    private const float SmokeFrameTime = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly GameLog _log;
    private readonly RenderList _list = new();
    private readonly RenderListBuilder _builder = new();
    private FrameRenderer _renderer = null!;
    private Scene _scene = null!;
    private PlayArea _area;
    private readonly Action _draw;
    private RaylibAudioOutput? _audio;
    private Func<Scene> _makeScene = null!;
    private bool _reloadRequested;
    private GameOptions _gameOptions = null!;
    /// <summary>The run being replayed, until its last frame has been played.</summary>
    private DailyRecord? _replay;
    private string? _quitSignal;
    private GameManager? _reportedGame;
    private Content.ContentCache? _cache;
    /// <summary>How long the exit waits for the content cache to be written, so the next start can read it.</summary>
    private static readonly TimeSpan CacheWriteWait = TimeSpan.FromSeconds(3);
    private int _reportedGems = -1;
    private Task? _profileWritten;
    private Task<IPreferenceStore> _opening = null!;
    private Task? _rehearsal;
    private readonly CancellationTokenSource _rehearsalStop = new();
    /// <summary>How long the exit waits for a rehearsal still playing to end and remove its folder.</summary>
    private static readonly TimeSpan RehearsalEndWait = TimeSpan.FromSeconds(5);

    public DesktopGame(DesktopOptions options, GameLog log)
    {
        _options = options;
        _log = log;
        _draw = Draw;
    }

    /// <summary>Ends the frame loop after the current frame, as the close button does. Safe from any thread.
    /// False when a quit was already asked for.</summary>
    public bool RequestQuit(string why) => Interlocked.CompareExchange(ref _quitSignal, why, null) == null;

    /// <param name="opening">The preference store, opened on a worker; only the scene build waits for it.</param>
    public int Run(string dataDir, Task<IPreferenceStore> opening)
    {
        _opening = opening;
        NativeLog.Route(_log);
        XRawButtons.PrepareThreads(); // before any other Xlib call, the probe's included
        using var probe = DisplayProbe.Begin();
        // The art and sounds are read from the cache, or made, on workers from here while the window opens.
        if (!_options.TestCard) Content.ContentPreload.Begin(_cache = Content.ContentCache.InDataFolder(dataDir));
        // The atlas pages are put together as soon as the art is ready, so the first frame only uploads them.
        if (!_options.TestCard && !_options.NoAtlas)
            ThreadPool.QueueUserWorkItem(static _ => TextureCache.PrepareAhead(Content.ArtLibrary.Shared.Pages));
        // The fonts need no window: they get ready on a worker while it opens.
        var fontsReady = FontSet.Prepare();
        // The sound device opens once the first frame is out (see RaylibAudioOutput); the scene plays into it from
        // the start.
        using var audio = _audio = new RaylibAudioOutput(_log);
        if (!_options.TestCard) audio.HoldAsOneShots(static () => Content.SoundLibrary.Shared.EffectClips);
        StartTrace.Note("workers started");

        int seed = _options.Seed ?? Random.Shared.Next();
        _log.Info($"seed {seed}, data in {dataDir}");
        _gameOptions = new GameOptions
        {
            Seed = seed, DataDir = dataDir, Dev = _options.Dev,
            CatalogueUrl = _options.CatalogueUrl, ConnectivityUrl = _options.ConnectivityUrl,
            StoreUrl = _options.StoreUrl, MoreGamesUrl = _options.MoreGamesUrl,
            HostCredits = "raylib, Raylib-cs — zlib\n",
        };
        if (_options.Replay != null)
        {
            _replay = LoadReplay(_options.Replay);
            if (_replay == null) return 2;
            // A replay keeps nothing of its own: it plays on a store of its own that is thrown away after.
            _gameOptions = _gameOptions.AsDaily(DateOnly.ParseExact(_replay.Date, "yyyy-MM-dd")) with { Ghost = true };
        }
        else if (_options.Daily) _gameOptions = _gameOptions.AsDaily(_options.DailyDate ?? DailySeed.Today());
        var replayStore = new MemoryPreferenceStore();
        // Reading mouse presses starts as the window opens, so a click on it as it appears is not lost.
        using var input = new RaylibInput(_log);
        _makeScene = () =>
        {
            var store = opening.GetAwaiter().GetResult();
            var scene = _options.TestCard
                ? TestCard.Create(_log, store)
                : GameBoot.CreateScene(_gameOptions, _log, _replay != null ? replayStore : store, s => s.Services.Set<IAudioOutput>(_audio!));
            scene.Input.Source = _replay != null ? new ReplayInput(scene, _replay.Run) : input;
            SceneReloader.Of(scene).Handler = () => _reloadRequested = true;
            SharingService.Of(scene).Capture = () => Screenshot.Grab(_area);
            if (_options.Autoplay) Autopilot.AttachDemo(scene); // taps on top of the window's input; shows the flight
            scene.MakeCurrent(); // the window runs one scene at a time
            _reportedGame = _options.PrintGems ? scene.Find<GameManager>() : null;
            return scene;
        };
        // The game's scene touches no window either: the first one is built on a worker while the window opens.
        var firstScene = _options.TestCard ? null : Task.Run(() =>
        {
            var scene = _makeScene();
            StartTrace.Note("scene built");
            return scene;
        });

        // The window opens hidden while the raw mouse reader opens its connection, and shows once the reader
        // listens: a press on a window that showed before then would be lost.
        bool display = probe.Answers;
        if (display)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
            StartTrace.Note("window asked");
            Raylib.InitWindow(_options.Width, _options.Height, "Quillmere");
            input.AwaitReader();
            if (Raylib.IsWindowReady()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            StartTrace.Note("window open");
        }
        probe.Dispose();
        if (!display || !Raylib.IsWindowReady())
        {
            _log.Error("the window could not be opened (is there a display?)");
            DisposeQuietly(firstScene);
            return 1;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back button
            Raylib.SetWindowMinSize(90, 160);
            if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            using var textures = new TextureCache(useAtlas: !_options.NoAtlas, _log);
            var fontsPrepared = fontsReady.GetAwaiter().GetResult();
            StartTrace.Note("fonts ready to upload");
            using var fonts = FontSet.Load(fontsPrepared, _log);
            StartTrace.Note("fonts uploaded");
            _renderer = new FrameRenderer(textures, fonts);
            // Up to ten minutes of frames when the run has no set length.
            if (_options.FrameCpu) _renderer.Cpu = new FrameCpuRecord(_options.LastFrame > 0 ? _options.LastFrame : 36_000);
            _scene = firstScene != null ? firstScene.GetAwaiter().GetResult() : _makeScene();
            StartTrace.Note("scene taken");
            _scene.MakeCurrent(); // built on a worker: current there, and now here
            int exit = Loop(input);
            EndRehearsal();
            foreach (var line in _renderer.Cpu?.Lines() ?? []) _log.Info(line);
            _scene.Dispose();
            if (_cache != null && !_cache.WaitForWrites(CacheWriteWait)) _log.Info("quitting before the content cache was written");
            try { _profileWritten?.Wait(CacheWriteWait); }
            catch (AggregateException e) { _log.Info($"the startup profile was not written: {e.InnerException?.Message}"); }
            _cache?.DrainTo(_log);
            return exit;
        }
        catch
        {
            if (_scene == null) DisposeQuietly(firstScene);
            throw;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Ends a scene built ahead that will not be played; a build that failed has nothing to end.</summary>
    private static void DisposeQuietly(Task<Scene>? built)
    {
        if (built == null) return;
        try { built.GetAwaiter().GetResult().Dispose(); }
        catch (Exception) { } // the build's own failure is reported where the game stops
    }

    private int Loop(RaylibInput input)
    {
        bool smoke = _options.Smoke;
        bool shotsFailed = false;
        bool focused = true, everFocused = false;
        Raylib.SetTargetFPS(0); // paced by the renderer's sleep, see FramePacer
        for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            if (Volatile.Read(ref _quitSignal) is { } signal)
            {
                _log.Info($"{signal}: quitting");
                return 0;
            }
            _area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _scene.ScreenSize = _area.Size;
            _renderer.TargetFrameRate = _scene.Clock.TargetFrameRate;
            input.Area = _area;

            // A smoke run may have no one to give it focus, and must not depend on a window manager: it counts
            // as focused until the window has once been focused for real. A replay takes exactly its recorded
            // frames, so it neither pauses nor inserts a frame.
            bool windowFocused = Raylib.IsWindowFocused();
            everFocused |= windowFocused;
            bool nowFocused = windowFocused || smoke && !everFocused || _replay != null;
            input.Collect(nowFocused && _replay == null); // a replay's input is its recording
            if (input.FullscreenPressed) Raylib.ToggleBorderlessWindowed();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                _log.Info(focused ? "window focused: resuming" : "window lost focus: pausing");
                // The game stands still while away and counts back in when the window returns.
                if (focused) _scene.Hold.Regain(); else _scene.Hold.Lose();
                _scene.NotifyApplicationFocus(focused);
                _scene.NotifyApplicationPause(!focused);
                // One frame without time passing lets the game show how it reacted.
                _scene.Step(0f, _draw);
            }
            else if (focused)
            {
                float dt = smoke ? SmokeFrameTime : MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
                if (_replay != null) dt = _replay.Run.DeltaOf(_scene.Clock.FrameCount + 1, dt);
                _scene.Step(dt, _draw);
                if (_replay != null && _scene.Input.Source is ReplayInput { Finished: true })
                {
                    _log.Info("replay finished: the window's input takes over");
                    _scene.Input.Source = input;
                    _replay = null;
                }
            }
            else _renderer.Draw(_list, _area); // paused: keep showing the last frame

            if (frame == 1)
            {
                StartTrace.Note("first frame presented");
                _audio!.BeginOpening();
                if (!_options.NoRehearsal && !_options.TestCard && _replay == null) StartRehearsal();
                _profileWritten = StartupProfile.End();
                StartTrace.WriteTo(_log);
                _log.Info($"first frame presented {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
            }
            _audio?.Update();
            _cache?.DrainTo(_log);
            if (_reportedGame != null) ReportGems(_reportedGame);
            if (_reloadRequested)
            {
                // The reload button: everything is built anew, as at launch; the store carries over.
                _reloadRequested = false;
                _gameOptions = _gameOptions.NextScene(SceneReloader.Of(_scene).NextMode);
                _replay = null;
                _scene.Dispose();
            _scene = _makeScene();
            }
            if (_options.TraceEvery is int every && _scene.Clock.FrameCount % every == 0) _log.Info(RunTrace.Line(_scene));

            if (!smoke) continue;
            var shots = _options.Shots;
            for (int i = 0; i < shots.Count; i++)
                if (shots[i].Frame == frame) shotsFailed |= !SaveShot(shots[i].File);
            if (frame >= _options.LastFrame)
            {
                if (_options.Screenshot != null) shotsFailed |= !SaveShot(_options.Screenshot);
                var gc = GC.GetGCMemoryInfo();
                _log.Info($"after {frame} frames: managed heap {gc.HeapSizeBytes / 1e6:F0} MB, {gc.TotalCommittedBytes / 1e6:F0} MB committed");
                return shotsFailed ? 1 : 0;
            }
        }
        return 0;
    }

    /// <summary>A minute of the game played on a worker while the player is still on the menu (see
    /// <see cref="Rehearsal"/>); its scene is garbage after, and goes in the start-up's collection.</summary>
    private void StartRehearsal()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var rehearsal = Rehearsal.Start(_gameOptions, _opening.GetAwaiter().GetResult(), _rehearsalStop.Token);
        ReleasedMemory.HandBackAfter((Task<long>)(_rehearsal = rehearsal.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                _log.Warn($"the rehearsal stopped: {t.Exception?.InnerException?.Message}");
                return 0;
            }
            var s = t.Result;
            _log.Info($"rehearsal: {s.Frames} frames, {s.RunsEnded} runs ended, {s.AllocatedBytes / 1e6:F0} MB allocated, in {started.ElapsedMilliseconds} ms");
            return s.AllocatedBytes;
        }, TaskScheduler.Default)));
    }

    /// <summary>A run shorter than the rehearsal stops it, and waits for it to remove its folder.</summary>
    private void EndRehearsal()
    {
        if (_rehearsal == null) return;
        _rehearsalStop.Cancel();
        if (!_rehearsal.Wait(RehearsalEndWait)) _log.Info("quitting before the rehearsal ended");
    }

    private DailyRecord? LoadReplay(string file)
    {
        string? error;
        DailyRecord? record = null;
        try { record = DailyRecord.FromJson(File.ReadAllText(file), out error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
        if (record == null) _log.Error($"--replay {file}: not a recorded daily run ({error})");
        else _log.Info($"replaying the daily run of {record.Date}: {record.Score} points");
        return record;
    }

    /// <summary>The balance on standard output whenever it changes, for the crash soak to compare with the store.</summary>
    private void ReportGems(GameManager gm)
    {
        if (gm._gem == _reportedGems) return;
        _reportedGems = gm._gem;
        Console.Out.WriteLine("gems " + _reportedGems);
        Console.Out.Flush();
    }

    private bool SaveShot(string file)
    {
        if (Screenshot.Save(file)) { _log.Info($"screenshot saved to {file}"); return true; }
        _log.Error($"screenshot could not be saved to {file}");
        return false;
    }

    private void Draw()
    {
        if (_scene.Clock.FrameCount <= 1) StartTrace.Note("first step done");
        _builder.Build(_scene, _list, _area.Width / _area.Height);
        if (_scene.Clock.FrameCount <= 1) StartTrace.Note("first draw list built");
        _renderer.Draw(_list, _area);
    }
}

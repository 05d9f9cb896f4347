using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere;

/// <summary>
/// The whole game without a window: builds the scene as the desktop program does, steps it at a fixed 1/60 s,
/// injects taps and keys, and exposes what a test needs to look at.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private readonly MemoryLogSink _logLines = new();
    private readonly ScriptedInput _input = new();
    private readonly bool _ownsDir;
    private readonly IPreferenceStore _store;
    private readonly FileLogSink _fileLog;

    public Scene Scene { get; private set; }
    private readonly GameLog _log;
    private bool _reloadRequested;
    /// <summary>How many times the scene was rebuilt from scratch (the reload button).</summary>
    public int Reloads { get; private set; }
    public string DataDir { get; }
    /// <summary>The options of the scene now running (a reload may turn to or from the daily run).</summary>
    public GameOptions Options { get; private set; }

    private readonly Action<Scene>? _configure;

    private HeadlessGame(GameOptions options, bool ownsDir, Action<Scene>? configure)
    {
        _configure = configure;
        Options = options;
        DataDir = options.DataDir;
        _ownsDir = ownsDir;
        var log = new GameLog();
        log.AddSink(_logLines);
        _fileLog = new FileLogSink(Path.Combine(DataDir, GameFiles.Log));
        log.AddSink(_fileLog);
        _store = GameFiles.OpenStore(DataDir, log);
        _log = log;
        Scene = BuildScene();
        Scene.MakeCurrent();
    }

    /// <summary>Builds the full game scene. dataDir null: a fresh temporary folder, deleted on Dispose.</summary>
    public static HeadlessGame Create(int seed = 0, string? dataDir = null) =>
        Create(new GameOptions { Seed = seed, DataDir = dataDir ?? "" });

    /// <param name="configure">Runs before each build of the scene, to put in host services (an audio output ...).</param>
    public static HeadlessGame Create(GameOptions options, Action<Scene>? configure = null)
    {
        bool owns = string.IsNullOrEmpty(options.DataDir);
        string dir = owns ? Path.Combine(Path.GetTempPath(), "quillmere-test-" + Guid.NewGuid().ToString("N")) : options.DataDir;
        Directory.CreateDirectory(dir);
        var opts = options with { DataDir = dir };
        return new HeadlessGame(opts, owns, configure);
    }

    private Scene BuildScene()
    {
        // Tests count on every cue sounding from the first frame; a test that brings its own library sees them arrive.
        if (Options.Sounds == null) Content.SoundLibrary.Shared.Made.Wait();
        var scene = GameBoot.CreateScene(Options, _log, _store, _configure);
        scene.Input.Source = _input;
        // A reload asked for during a frame happens once that frame is over, as it would on the desktop.
        SceneReloader.Of(scene).Handler = () => _reloadRequested = true;
        // Without a window nothing is opened for real: addresses are only recorded in the opener's list.
        UrlOpener.Of(scene).Launch = _ => { };
        return scene;
    }

    private void ReloadIfAsked()
    {
        if (!_reloadRequested) return;
        _reloadRequested = false;
        bool bot = _autopilot != null, demo = _autopilot?.SeekLeaves == true;
        _autopilot = null;
        Options = Options.NextScene(SceneReloader.Of(Scene).NextMode);
        Scene.Dispose();
        Scene = BuildScene();
        Scene.MakeCurrent();
        Reloads++;
        if (bot) StartAutopilot(demo);
    }

    private Autopilot? _autopilot;

    /// <summary>Starts the bot: it presses play, next level and restart, and plays until stopped. With
    /// <paramref name="demo"/>, the desktop's --autoplay bot, so that one seed plays the same run in both hosts.</summary>
    public Autopilot StartAutopilot(bool demo = false) => _autopilot ??= demo ? Autopilot.AttachDemo(Scene) : Autopilot.Attach(Scene);

    public void StopAutopilot()
    {
        _autopilot?.Detach();
        _autopilot = null;
    }

    /// <summary>Runs in each frame's drawing phase, as a window's drawing would (benchmarks build the draw list here).</summary>
    public Action? Draw { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(FrameTime, Draw);
            ReloadIfAsked();
        }
        Scene.MakeCurrent();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>The pointer goes down in the next frame; viewport 0..1, y 0 at the bottom.</summary>
    public void Tap(float viewportX = 0.5f, float viewportY = 0.3f) =>
        _input.Tap(new Vector2(viewportX * Scene.ScreenSize.X, (1f - viewportY) * Scene.ScreenSize.Y));

    public void PressKey(Key key) => _input.Press(key);

    /// <summary>The scripted input itself, for gamepad states and presses shorter than a frame.</summary>
    public ScriptedInput Input => _input;

    /// <summary>A press and release that both fall between two frames; viewport 0..1, y 0 at the bottom.</summary>
    public void QuickTap(float viewportX = 0.5f, float viewportY = 0.3f) =>
        _input.QuickTap(new Vector2(viewportX * Scene.ScreenSize.X, (1f - viewportY) * Scene.ScreenSize.Y));

    /// <summary>The window goes away and comes back, as the desktop host tells the scene.</summary>
    public void LoseFocus()
    {
        Scene.Hold.Lose();
        Scene.NotifyApplicationFocus(false);
        Scene.NotifyApplicationPause(true);
        Scene.Step(0f);
    }

    public void RegainFocus()
    {
        Scene.Hold.Regain();
        Scene.NotifyApplicationFocus(true);
        Scene.NotifyApplicationPause(false);
        Scene.Step(0f);
    }

    /// <summary>A drag across the play area, in viewport coordinates, over some frames.</summary>
    public void Drag(Vector2 fromViewport, Vector2 toViewport, int frames = 10)
    {
        Vector2 S(Vector2 v) => new(v.X * Scene.ScreenSize.X, (1f - v.Y) * Scene.ScreenSize.Y);
        _input.Drag(S(fromViewport), S(toViewport), frames);
    }

    public T Find<T>() where T : class =>
        Scene.Find<T>() ?? throw new InvalidOperationException($"no live {typeof(T).Name} in the scene");

    public IReadOnlyList<string> LogLines => _logLines.Lines;

    public bool IsShown(object nodeOrComponent) => NodeOf(nodeOrComponent).ActiveInHierarchy;

    public string? TextOf(object label) =>
        label is TextLabel t ? t.Text : NodeOf(label).GetComponent<TextLabel>()?.Text;

    public Vector3 WorldPosition(object nodeOrComponent) => NodeOf(nodeOrComponent).Position;

    /// <summary>The store the game writes to: the same file store as on the desktop, in <see cref="DataDir"/>.</summary>
    public IPreferenceStore Store => _store;

    public int GetStoredInt(string key) => _store.GetInt(key);
    public void SetStoredInt(string key, int value) { _store.SetInt(key, value); _store.Flush(); }
    public string GetStoredString(string key) => _store.GetString(key);
    public void SetStoredString(string key, string value) { _store.SetString(key, value); _store.Flush(); }

    /// <summary>Clicks an interface button as a tap on its centre would.</summary>
    public void Click(UiButton button)
    {
        var r = UiSystem.DrawnRect(button.Node.GetComponent<RectTransform>()!);
        var c = r.Center;
        var canvas = Canvas.DefaultReferenceSize;
        Tap(c.X / canvas.X, c.Y / canvas.Y);
        Step(2);
    }

    private static Node NodeOf(object o) => o switch
    {
        Node n => n,
        Component c => c.Node,
        _ => throw new ArgumentException($"{o.GetType().Name} is neither a node nor a component"),
    };

    public void Dispose()
    {
        Scene.Dispose();
        (_store as IDisposable)?.Dispose();
        _fileLog.Dispose();
        if (_ownsDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

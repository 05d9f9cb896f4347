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

    public DesktopGame(DesktopOptions options, GameLog log)
    {
        _options = options;
        _log = log;
        _draw = Draw;
    }

    public int Run(string dataDir, IPreferenceStore store)
    {
        NativeLog.Route(_log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Quillmere");
        if (!Raylib.IsWindowReady())
        {
            _log.Error("the window could not be opened (is there a display?)");
            return 1;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back button
            Raylib.SetWindowMinSize(90, 160);
            if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();

            int seed = _options.Seed ?? Random.Shared.Next();
            _log.Info($"seed {seed}, data in {dataDir}");
            var gameOptions = new GameOptions { Seed = seed, DataDir = dataDir, Dev = _options.Dev };
            using var audio = new RaylibAudioOutput(_log);
            _audio = audio;
            using var input = new RaylibInput(_log);
            _makeScene = () =>
            {
                var scene = _options.TestCard
                    ? TestCard.Create(_log, store)
                    : GameBoot.CreateScene(gameOptions, _log, store, s => s.Services.Set<IAudioOutput>(audio));
                scene.Input.Source = input;
                SceneReloader.Of(scene).Handler = () => _reloadRequested = true;
                if (_options.Autoplay) Autopilot.Attach(scene); // taps on top of the window's input
                scene.MakeCurrent(); // the window runs one scene at a time
                return scene;
            };
            _scene = _makeScene();

            using var textures = new TextureCache();
            using var fonts = FontSet.Load(_log);
            _renderer = new FrameRenderer(textures, fonts);
            int exit = Loop(input);
            _scene.Dispose();
            return exit;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop(RaylibInput input)
    {
        bool smoke = _options.Smoke;
        bool shotsFailed = false;
        bool focused = true, everFocused = false;
        int fps = _scene.Clock.TargetFrameRate;
        Raylib.SetTargetFPS(fps);
        for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            _area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _scene.ScreenSize = _area.Size;
            input.Area = _area;

            // A smoke run may have no one to give it focus, and must not depend on a window manager: it counts
            // as focused until the window has once been focused for real.
            bool windowFocused = Raylib.IsWindowFocused();
            everFocused |= windowFocused;
            bool nowFocused = windowFocused || smoke && !everFocused;
            input.Collect(nowFocused);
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
                _scene.Step(dt, _draw);
            }
            else _renderer.Draw(_list, _area); // paused: keep showing the last frame

            _audio?.Update();
            if (_reloadRequested)
            {
                // The reload button: everything is built anew, as at launch; the store carries over.
                _reloadRequested = false;
                _scene.Dispose();
                _scene = _makeScene();
            }
            if (_scene.Clock.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = _scene.Clock.TargetFrameRate);

            if (!smoke) continue;
            var shots = _options.Shots;
            for (int i = 0; i < shots.Count; i++)
                if (shots[i].Frame == frame) shotsFailed |= !SaveShot(shots[i].File);
            if (frame >= _options.LastFrame)
            {
                if (_options.Screenshot != null) shotsFailed |= !SaveShot(_options.Screenshot);
                return shotsFailed ? 1 : 0;
            }
        }
        return 0;
    }

    private bool SaveShot(string file)
    {
        if (Screenshot.Save(file)) { _log.Info($"screenshot saved to {file}"); return true; }
        _log.Error($"screenshot could not be saved to {file}");
        return false;
    }

    private void Draw()
    {
        _builder.Build(_scene, _list, _area.Width / _area.Height);
        _renderer.Draw(_list, _area);
    }
}

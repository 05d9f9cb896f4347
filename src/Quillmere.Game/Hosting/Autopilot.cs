using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere;

/// <summary>
/// A bot that plays as a good player does: jumps when standing, dashes once it is above the next pillar, and presses
/// play, next level and restart when those screens come up. It taps through the real input, like a player.
/// </summary>
public sealed class Autopilot : Component
{
    private AutopilotInput? _input;
    private int _cooldown;

    /// <summary>Lets jumps that will come down on a leaf run their course, so the bot fills the leaf meter (the demo does).</summary>
    public bool SeekLeaves;

    /// <summary>Horizontal slack around the next pillar's centre in which a dash lands well.</summary>
    public float DashEarly = 0.25f, DashLate = 0.5f;
    public int Taps { get; private set; }

    /// <summary>Frames the bot waits, once standing, before it jumps: a slower player's reaction.</summary>
    public int ReactionFrames;
    /// <summary>Largest shift, either way, of the dash window on each jump: a less exact player's timing.</summary>
    public float DashNoise;
    private GameRandom? _noise;
    private int _standingFrames;
    private float _dashShift;
    private bool _wasGrounded;

    /// <summary>Sets reaction and timing from one number: 1 plays as well as the bot can, 0 as a clumsy beginner.</summary>
    public void SetSkill(float skill)
    {
        skill = Math.Clamp(skill, 0f, 1f);
        ReactionFrames = (int)MathF.Round((1f - skill) * MaxReactionFrames);
        DashNoise = (1f - skill) * MaxDashNoise;
    }

    // A beginner reacts in about a fifth of a second and misjudges the dash by about a pillar's half-width.
    private const int MaxReactionFrames = 12;
    private const float MaxDashNoise = 0.6f;
    // Its own stream, so an imperfect bot never shifts the game's own rolls.
    private const int NoiseSalt = 7717;

    /// <summary>The bot of the desktop's --autoplay: it lets jumps land on leaves, so the flight shows. A host that
    /// must play the same run as that demo attaches this one.</summary>
    public static Autopilot AttachDemo(Scene scene)
    {
        var bot = Attach(scene);
        bot.SeekLeaves = true;
        return bot;
    }

    /// <summary>Adds the bot to a scene, in front of the scene's own input source.</summary>
    public static Autopilot Attach(Scene scene)
    {
        using var scope = scene.Enter();
        var node = scene.CreateNode("Autopilot");
        var bot = node.AddComponent<Autopilot>();
        bot._input = new AutopilotInput(scene.Input.Source);
        scene.Input.Source = bot._input;
        return bot;
    }

    public void Detach()
    {
        if (_input != null && Scene.Input.Source == _input) Scene.Input.Source = _input.Inner;
        Node.Destroy();
    }

    protected internal override void OnAfterFrame()
    {
        if (_input == null || _input.HasPending) return;
        if (_cooldown > 0) { _cooldown--; return; }
        var gm = GameManager._gameManager;
        var ui = gm?._uIManager;
        if (gm == null || ui == null) return;

        if (PressScreenButton(ui)) return;
        if (!gm._isPlaying || gm._isPaused || gm._isDead) return;
        var player = gm._player;
        if (player == null || player._didPress) return;
        if (player.isGrounded != _wasGrounded)
        {
            _wasGrounded = player.isGrounded;
            _standingFrames = 0;
            _noise ??= Scene.SideStream(NoiseSalt);
            if (!player.isGrounded) _dashShift = DashNoise > 0 ? _noise.Range(-DashNoise, DashNoise) : 0f;
        }
        if (player.isGrounded)
        {
            if (player.Node.Parent == null) return; // still settling after a restart
            if (_standingFrames++ < ReactionFrames) return;
            Tap(new Vector2(0.5f, 0.3f));
            return;
        }
        if (player.didDash) return;
        if (gm._tutorialManager is { _isShowTuto: true, _isDashTutorial: true }) { Tap(new Vector2(0.5f, 0.3f)); return; }
        // Leaves count only when touched without a dash: while the arc will come down on one, hold the dash.
        if (SeekLeaves && ArcMeetsLeaf(gm, player)) return;
        var next = NextPlatform(gm, player);
        if (next == null) return;
        float px = player.Node.Position.X, nx = next.Node.Position.X + _dashShift;
        if (px >= nx - DashEarly && px <= nx + DashLate && player.Node.Position.Y > next.Node.Position.Y + 0.3f)
            Tap(new Vector2(0.5f, 0.3f));
    }

    private (Node? screen, string button)[]? _screens;

    private bool PressScreenButton(UIManager ui)
    {
        _screens ??= new[]
        {
            (ui._mainMenuObjets, "PlayButton"), (ui._nextLevelScreen, "NextLevelButton"),
            (ui._gameOverObjects, "RestartButton"), (ui._highscoreScreen, "RestartButton"),
            (ui._noobScreen, "CloseButton"),
        };
        foreach (var (screen, button) in _screens)
        {
            if (screen == null || !screen.ActiveInHierarchy) continue;
            var b = screen.FindDescendant(button)?.GetComponent<UiButton>();
            if (b == null || !b.Node.ActiveInHierarchy) continue;
            var c = UiSystem.DrawnRect(b.Node.GetComponent<RectTransform>()!).Center;
            var size = Canvas.DefaultReferenceSize;
            Tap(new Vector2(c.X / size.X, c.Y / size.Y));
            _cooldown = 20; // let the screen change before looking again
            return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the rest of the current arc, under gravity at the present velocity, passes the character's box through
    /// a leaf's trigger line ahead of it.
    /// </summary>
    private bool ArcMeetsLeaf(GameManager gm, PlayerMovement player)
    {
        var tower = gm._platManager;
        var body = player.body;
        if (tower == null || body == null || body.Velocity.X <= 0.1f) return false;
        var p = player.Node.Position;
        var v = body.Velocity;
        float g = Scene.Physics.Gravity.Y * body.GravityScale;
        foreach (var plat in tower._listOfPlatforms)
        {
            var leaf = ShownLeaf(plat);
            if (leaf == null) continue;
            float lx = leaf.Node.Position.X;
            float dx = lx - p.X;
            if (dx < -LeafReach || dx > 8f) continue;
            var line = leaf.GetComponent<EdgeCollider2D>();
            if (line == null || !line.Enabled) continue;
            float ly = leaf.Node.Position.Y + LeafLineHeight;
            for (float t = MathF.Max(0, (dx - LeafReach) / v.X); t <= (dx + LeafReach) / v.X; t += 0.01f)
            {
                float feet = p.Y + v.Y * t + 0.5f * g * t * t;
                if (feet <= ly && feet + CharacterHeight >= ly) return true;
            }
        }
        return false;
    }

    /// <summary>The platform's leaf while it is shown: the first leaf under the platform not below a hidden node. A
    /// pillar's one leaf hangs straight under it, so that is the answer without a walk through the whole pillar, which
    /// every airborne frame made for every pillar of the level.</summary>
    private static Leaf? ShownLeaf(Game.Platform plat)
    {
        var own = plat.LeafIfMade;
        if (own == null) return null; // none was ever shown
        if (own.Node.Parent == plat.Node) return own.Node.ActiveSelf ? own : null;
        return plat.Node.GetComponentInChildren<Leaf>(includeInactive: false);
    }

    // The leaf's trigger line above its node, half its length plus half the character's width, the character's height.
    private const float LeafLineHeight = 0.1f, LeafReach = 0.6f, CharacterHeight = 0.8f;

    /// <summary>The nearest pillar not yet passed: the first whose centre is no more than the dash slack behind.</summary>
    private Game.Platform? NextPlatform(GameManager gm, PlayerMovement player)
    {
        var tower = gm._platManager;
        if (tower == null) return null;
        float px = player.Node.Position.X;
        Game.Platform? best = null;
        foreach (var p in tower._listOfPlatforms)
        {
            float x = p.Node.Position.X;
            if (p.Node == player._lastPlatform || x < px - DashLate) continue;
            if (best == null || x < best.Node.Position.X) best = p;
        }
        return best;
    }

    private void Tap(Vector2 viewport)
    {
        var s = Scene.ScreenSize;
        _input!.QueueTap(new Vector2(viewport.X * s.X, (1f - viewport.Y) * s.Y));
        Taps++;
    }

    /// <summary>Adds the bot's taps to whatever the real input reports.</summary>
    private sealed class AutopilotInput : IInputSource
    {
        public readonly IInputSource? Inner;
        private Vector2? _pending;
        private Vector2 _last;
        private bool _release;
        public AutopilotInput(IInputSource? inner) { Inner = inner; }
        public bool HasPending => _pending != null || _release;
        public void QueueTap(Vector2 screen) => _pending = screen;

        public void Poll(InputFrame frame)
        {
            Inner?.Poll(frame);
            // The release happens where the press did, whatever the real pointer is doing.
            if (_release) { frame.PointerReleased = true; frame.PointerHeld = false; frame.PointerPosition = _last; _release = false; return; }
            if (_pending is { } p)
            {
                frame.PointerPressed = true;
                frame.PointerHeld = true;
                frame.PointerPosition = p;
                _last = p;
                _pending = null;
                _release = true;
            }
        }
    }
}

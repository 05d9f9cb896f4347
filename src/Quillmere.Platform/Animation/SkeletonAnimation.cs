using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// A procedural skeleton on a node: it plays named <see cref="ProceduralAnimation"/> clips on tracks and each frame poses
/// its visual (by default its own node) and the sprite's alpha from the clip on track 0. A skin table swaps the sprite.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    public AnimationState State { get; private set; }

    public SkeletonAnimation()
    {
        State = new AnimationState { Owner = this };
    }

    /// <summary>An idle skeleton leaves the frame calls; its state brings it back when it starts playing something.</summary>
    internal void Resume() => HoldFrames(false);
    /// <summary>Name of the skin worn.</summary>
    public string Skin { get; private set; } = "default";
    /// <summary>Animation clips this skeleton knows, by name (shared by template copies).</summary>
    public Dictionary<string, ProceduralAnimation> Animations = new();
    /// <summary>Looks by skin name; a skin missing here keeps the current sprite.</summary>
    public Dictionary<string, Sprite> Skins = new();
    /// <summary>The node the clips move; null means this node.</summary>
    public Node? Visual
    {
        get => _visual;
        set { if (_visual != value) { Disturbed(); _visual = value; } }
    }

    public SpriteRenderer? Renderer
    {
        get => _renderer;
        set { if (_renderer != value) { Disturbed(); _renderer = value; } }
    }

    private Node? _visual;
    private SpriteRenderer? _renderer;
    /// <summary>Burst by clips that ask for one.</summary>
    public ParticleEmitter? Emitter;

    private bool _hasRest;
    private Vector3 _restPosition;
    private float _restScale = 1f, _restRotation, _restAlpha = 1f;

    protected internal override void OnCopiedFrom(Component original)
    {
        State = new AnimationState { TimeScale = ((SkeletonAnimation)original).State.TimeScale, Owner = this };
        _hasRest = false;
        _endOf = null;
        _endStands = false;
        _watchedNode = null;
        _watchedRenderer = null;
    }

    protected internal override void OnDisabled() => Disturbed();

    private Node Target => Visual ?? Node;

    /// <summary>Takes the visual's current pose as the one clips animate around.</summary>
    public void CaptureRestPose()
    {
        var n = Target;
        _restPosition = n.LocalPosition;
        _restScale = n.LocalScale;
        _restRotation = n.LocalRotation;
        Renderer ??= n.GetComponent<SpriteRenderer>();
        _restAlpha = Renderer?.Color.A ?? 1f;
        _hasRest = true;
        _endOf = null;
        _endStands = false;
    }

    public void SetSkin(string name)
    {
        Skin = name;
        Renderer ??= Target.GetComponent<SpriteRenderer>();
        if (Renderer != null && Skins.TryGetValue(name, out var look)) Renderer.Sprite = look;
    }

    /// <summary>The normalised time 0..1 of what plays on track 0, or -1 when nothing known plays.</summary>
    public float Progress(out ProceduralAnimation? clip)
    {
        clip = null;
        var e = State.GetCurrent(0);
        if (e == null || !Animations.TryGetValue(e.Name, out clip)) return -1f;
        float d = MathF.Max(clip.Duration, 0.0001f);
        if (e.Loop) return e.Time % d / d;
        return MathF.Min(1f, e.Time / d);
    }

    /// <summary>True once a clip played once has reached its end (false while looping or with nothing on track 0).</summary>
    public bool IsComplete
    {
        get
        {
            var e = State.GetCurrent(0);
            return e != null && !e.Loop && Progress(out var c) >= 1f && c != null;
        }
    }

    protected internal override void OnFrame()
    {
        // Nothing to play and the rest pose taken: advancing and posing would change nothing, until a clip starts.
        if (_hasRest && State.IsEmpty) { HoldFrames(true); return; }
        State.Advance(Time.DeltaTime);
        // A clip played once and finished, its end pose still standing: posing it again would change nothing.
        if (_endStands && State.Version == _endVersion && EndPoseStands()) { Rest(); return; }
        Apply();
    }

    // While resting, what the end pose stands on, each told when it changes.
    private Node? _watchedNode;
    private SpriteRenderer? _watchedRenderer;

    /// <summary>
    /// The end pose stands and only track 0 plays: until the tracks change, something sets the visual's local
    /// transform or the sprite's colour, or the visual or the renderer is swapped, every frame would find it
    /// standing and do nothing. The skeleton keeps its place among the frame calls, passed over, and each of those
    /// changes brings it back in time for its next turn, so it is called exactly when it would have found something
    /// to do. Its clip's time stops counting meanwhile: once finished, a clip played once reads the same however long
    /// it has stood.
    /// </summary>
    private void Rest()
    {
        if (State.Playing != 1) return;
        var n = Target;
        var r = Renderer;
        // Each node and renderer tells one skeleton: a second one standing on the same keeps looking every frame.
        if (n.PoseWatch != null || r?.PoseWatch != null) return;
        n.PoseWatch = this;
        _watchedNode = n;
        if (r != null) { r.PoseWatch = this; _watchedRenderer = r; }
        FramesResting = true;
    }

    /// <summary>Something the resting end pose stands on changed: the skeleton is called again from its next turn.</summary>
    internal void Disturbed()
    {
        if (!FramesResting) return;
        FramesResting = false;
        if (_watchedNode != null && _watchedNode.PoseWatch == this) _watchedNode.PoseWatch = null;
        if (_watchedRenderer != null && _watchedRenderer.PoseWatch == this) _watchedRenderer.PoseWatch = null;
        _watchedNode = null;
        _watchedRenderer = null;
    }

    private bool EndPoseStands()
    {
        var n = Target;
        return n.LocalPosition == _endPosition && n.LocalScale == _endScale && n.LocalRotation == _endRotation
            && (Renderer == null || _endClip!.Alpha == null || Renderer.Color.A == _endAlpha);
    }

    /// <summary>Poses the visual from track 0 now.</summary>
    public void Apply()
    {
        if (!_hasRest) CaptureRestPose();
        var done = State.GetCurrent(0);
        if (done != null && done == _endOf && !done.Loop && done.Name == _endName
            && done.Time / MathF.Max(_endClip!.Duration, 0.0001f) >= 1f)
        {
            Pose(_endClip, _endPosition, _endScale, _endRotation, _endAlpha, 1f, done);
            _endStands = true;
            _endVersion = State.Version;
            return;
        }
        _endStands = false;
        float p = Progress(out var clip);
        if (clip == null) return;
        var position = _restPosition + new Vector3(clip.OffsetX?.Evaluate(p) ?? 0f, clip.OffsetY?.Evaluate(p) ?? 0f, 0f);
        float scale = _restScale * (clip.Scale?.Evaluate(p) ?? 1f);
        float rotation = _restRotation + (clip.Tilt?.Evaluate(p) ?? 0f);
        float alpha = clip.Alpha != null ? _restAlpha * clip.Alpha.Evaluate(p) : 0f;
        var e = State.GetCurrent(0)!;
        if (!e.Loop && p >= 1f)
        {
            _endOf = e; _endName = e.Name; _endClip = clip;
            _endPosition = position; _endScale = scale; _endRotation = rotation; _endAlpha = alpha;
        }
        Pose(clip, position, scale, rotation, alpha, p, e);
    }

    // A clip played once and finished holds one pose for as long as it stays on track 0: that pose is worked out
    // once, then only put back where something else has changed it.
    private AnimationState.TrackEntry? _endOf;
    private string? _endName;
    private ProceduralAnimation? _endClip;
    private Vector3 _endPosition;
    private float _endScale, _endRotation, _endAlpha;
    // The end pose was put in place with the tracks as they are now (their version).
    private bool _endStands;
    private int _endVersion;

    private void Pose(ProceduralAnimation clip, Vector3 position, float scale, float rotation, float alpha, float p, AnimationState.TrackEntry e)
    {
        var n = Target;
        n.LocalPosition = position;
        n.LocalScale = scale;
        n.LocalRotation = rotation;
        if (Renderer != null && clip.Alpha != null)
        {
            var c = Renderer.Color;
            Renderer.Color = new Color(c.R, c.G, c.B, alpha);
        }
        if (clip.BurstAt >= 0 && !e.Burst && p >= clip.BurstAt)
        {
            e.Burst = true;
            Emitter?.Play();
        }
    }
}

using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// A procedural skeleton on a node: it plays named <see cref="ProceduralAnimation"/> clips on tracks and each frame poses
/// its visual (by default its own node) and the sprite's alpha from the clip on track 0. A skin table swaps the sprite.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    public AnimationState State { get; private set; } = new();
    /// <summary>Name of the skin worn.</summary>
    public string Skin { get; private set; } = "default";
    /// <summary>Animation clips this skeleton knows, by name (shared by template copies).</summary>
    public Dictionary<string, ProceduralAnimation> Animations = new();
    /// <summary>Looks by skin name; a skin missing here keeps the current sprite.</summary>
    public Dictionary<string, Sprite> Skins = new();
    /// <summary>The node the clips move; null means this node.</summary>
    public Node? Visual;
    public SpriteRenderer? Renderer;
    /// <summary>Burst by clips that ask for one.</summary>
    public ParticleEmitter? Emitter;

    private bool _hasRest;
    private Vector3 _restPosition;
    private float _restScale = 1f, _restRotation, _restAlpha = 1f;

    protected internal override void OnCopiedFrom(Component original)
    {
        State = new AnimationState { TimeScale = ((SkeletonAnimation)original).State.TimeScale };
        _hasRest = false;
    }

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
        // Nothing to play and the rest pose taken: advancing and posing would change nothing.
        if (_hasRest && State.IsEmpty) return;
        State.Advance(Time.DeltaTime);
        Apply();
    }

    /// <summary>Poses the visual from track 0 now.</summary>
    public void Apply()
    {
        if (!_hasRest) CaptureRestPose();
        float p = Progress(out var clip);
        if (clip == null) return;
        var n = Target;
        n.LocalPosition = _restPosition + new Vector3(clip.OffsetX?.Evaluate(p) ?? 0f, clip.OffsetY?.Evaluate(p) ?? 0f, 0f);
        n.LocalScale = _restScale * (clip.Scale?.Evaluate(p) ?? 1f);
        n.LocalRotation = _restRotation + (clip.Tilt?.Evaluate(p) ?? 0f);
        if (Renderer != null && clip.Alpha != null)
        {
            var c = Renderer.Color;
            Renderer.Color = new Color(c.R, c.G, c.B, _restAlpha * clip.Alpha.Evaluate(p));
        }
        var e = State.GetCurrent(0)!;
        if (clip.BurstAt >= 0 && !e.Burst && p >= clip.BurstAt)
        {
            e.Burst = true;
            Emitter?.Play();
        }
    }
}

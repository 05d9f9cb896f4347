namespace Quillmere.Platform;

/// <summary>
/// The skeletal-animation stand-in on a node: an animation state with tracks, a time scale and a skin.
/// Animations are procedural and looked up by name in <see cref="Animations"/>.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    public AnimationState State { get; } = new();
    /// <summary>Name of the skin worn; the renderer picks the matching look.</summary>
    public string Skin { get; private set; } = "default";
    /// <summary>Animation clips this skeleton knows, by name.</summary>
    public Dictionary<string, ProceduralAnimation> Animations = new();

    public void SetSkin(string name) { Skin = name; }

    protected internal override void OnFrame()
    {
        State.Advance(Time.DeltaTime);
    }
}

/// <summary>Tracks of a skeleton: what plays on each, since when, looping or once.</summary>
public sealed class AnimationState
{
    public sealed class TrackEntry
    {
        public string Name { get; internal set; } = "";
        public bool Loop { get; internal set; }
        public float Time { get; internal set; }
    }

    private readonly List<TrackEntry?> _tracks = new();
    public float TimeScale = 1f;

    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        var e = new TrackEntry { Name = name, Loop = loop, Time = 0 };
        _tracks[track] = e;
        return e;
    }

    public TrackEntry? GetCurrent(int track) => track < _tracks.Count ? _tracks[track] : null;

    public void ClearTracks() => _tracks.Clear();

    internal void Advance(float dt)
    {
        foreach (var t in _tracks) if (t != null) t.Time += dt * TimeScale;
    }
}

/// <summary>A named animation made of curves over a known duration.</summary>
public sealed class ProceduralAnimation
{
    public string Name = "";
    public float Duration = 0.5f;
}

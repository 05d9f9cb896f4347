namespace Quillmere.Platform;

/// <summary>Tracks of a skeleton: what plays on each, since when, looping or once.</summary>
public sealed class AnimationState
{
    public sealed class TrackEntry
    {
        public string Name { get; internal set; } = "";
        public bool Loop { get; internal set; }
        /// <summary>Seconds of animation time played (scaled by the time scale). A clip played once stops counting
        /// while its skeleton rests in the clip's end pose.</summary>
        public float Time { get; internal set; }
        internal bool Burst;
    }

    private readonly List<TrackEntry?> _tracks = new(2);
    // Entries are reused so that playing animations allocates nothing; one is made with the state, so even the first
    // play of a one-track effect in the middle of a run (a platform's dash burst) allocates nothing.
    private readonly List<TrackEntry> _spare = new(2) { new TrackEntry() };
    /// <summary>Animation speed; 0 freezes every track in place.</summary>
    public float TimeScale = 1f;

    /// <summary>Told when something starts playing on tracks that held nothing.</summary>
    internal Action? Started;

    /// <summary>The skeleton resting in the end pose of what plays here: told when the tracks change.</summary>
    internal SkeletonAnimation? Resting;

    /// <summary>Changes whenever a track is set or the tracks are cleared.</summary>
    internal int Version { get; private set; }

    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        Resting?.Disturbed();
        Version++;
        while (_tracks.Count <= track) _tracks.Add(null);
        var e = _tracks[track];
        if (e == null)
        {
            if (_playing++ == 0) Started?.Invoke();
            if (_spare.Count > 0) { e = _spare[^1]; _spare.RemoveAt(_spare.Count - 1); }
            else e = new TrackEntry();
            _tracks[track] = e;
        }
        e.Name = name;
        e.Loop = loop;
        e.Time = 0;
        e.Burst = false;
        return e;
    }

    public TrackEntry? GetCurrent(int track) => track < _tracks.Count ? _tracks[track] : null;

    // How many tracks hold an entry.
    private int _playing;

    /// <summary>No track holds anything: advancing changes nothing.</summary>
    internal bool IsEmpty => _playing == 0;

    /// <summary>How many tracks hold an entry.</summary>
    internal int Playing => _playing;

    public void ClearTracks()
    {
        Resting?.Disturbed();
        Version++;
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is { } e) _spare.Add(e);
            _tracks[i] = null;
        }
        _playing = 0;
    }

    internal void Advance(float dt)
    {
        for (int i = 0; i < _tracks.Count; i++)
            if (_tracks[i] is { } t) t.Time += dt * TimeScale;
    }
}

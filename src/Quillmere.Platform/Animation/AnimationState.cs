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
        // The next spare entry below this one while it is spare.
        internal TrackEntry? NextSpare;
    }

    // A level holds thousands of skeletons, nearly all with one track: tracks 0 and 1 are fields, more go in a list
    // made when one is asked for.
    private TrackEntry? _track0, _track1;
    private List<TrackEntry?>? _more;
    private int _trackCount;
    // Entries are reused so that playing animations allocates nothing, the last one put back taken first; one is made
    // with the state, so even the first play of a one-track effect in the middle of a run (a platform's dash burst)
    // allocates nothing.
    private TrackEntry? _spare = new();
    /// <summary>Animation speed; 0 freezes every track in place.</summary>
    public float TimeScale = 1f;

    /// <summary>Told when something starts playing on tracks that held nothing, and when the tracks change while it
    /// rests in the end pose of what plays here.</summary>
    internal SkeletonAnimation? Owner;

    /// <summary>Changes whenever a track is set or the tracks are cleared.</summary>
    internal int Version { get; private set; }

    private TrackEntry? Track(int i) => i switch { 0 => _track0, 1 => _track1, _ => _more![i - 2] };

    private void SetTrack(int i, TrackEntry? e)
    {
        if (i == 0) _track0 = e;
        else if (i == 1) _track1 = e;
        else _more![i - 2] = e;
    }

    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        Owner?.Disturbed();
        Version++;
        if (track >= _trackCount)
        {
            if (track >= 2)
            {
                _more ??= new List<TrackEntry?>();
                while (_more.Count < track - 1) _more.Add(null);
            }
            _trackCount = track + 1;
        }
        var e = Track(track);
        if (e == null)
        {
            if (_playing++ == 0) Owner?.Resume();
            if (_spare != null) { e = _spare; _spare = e.NextSpare; e.NextSpare = null; }
            else e = new TrackEntry();
            SetTrack(track, e);
        }
        e.Name = name;
        e.Loop = loop;
        e.Time = 0;
        e.Burst = false;
        return e;
    }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _trackCount ? Track(track) : null;

    // How many tracks hold an entry.
    private int _playing;

    /// <summary>No track holds anything: advancing changes nothing.</summary>
    internal bool IsEmpty => _playing == 0;

    /// <summary>How many tracks hold an entry.</summary>
    internal int Playing => _playing;

    public void ClearTracks()
    {
        Owner?.Disturbed();
        Version++;
        for (int i = 0; i < _trackCount; i++)
        {
            if (Track(i) is { } e) { e.NextSpare = _spare; _spare = e; }
            SetTrack(i, null);
        }
        _playing = 0;
    }

    internal void Advance(float dt)
    {
        for (int i = 0; i < _trackCount; i++)
            if (Track(i) is { } t) t.Time += dt * TimeScale;
    }
}

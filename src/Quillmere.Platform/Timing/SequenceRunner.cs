using System.Collections;

namespace Quillmere.Platform;

/// <summary>
/// Runs the scene's timed sequences. A new sequence runs at once up to its first wait; afterwards it resumes in the
/// sequences phase of the frame its wait ends (end-of-frame waits resume after drawing). Ended sequences go back to
/// a pool once no list here holds them.
/// </summary>
public sealed class SequenceRunner
{
    // Tolerance so that 12 frames of 1/60 s count as 0.2 s despite float rounding.
    private const double TimeEpsilon = 1e-6;
    private readonly Scene _scene;
    // Sized, and the states made, for more sequences than a scene runs at once, so play never grows them.
    private const int Room = 64;
    private readonly List<SequenceState> _running = new(Room);
    // Handles, not states: a state stopped and handed out again before the end of the frame must not resume here.
    private List<Sequence> _endOfFrame = new(Room);
    private List<Sequence> _resuming = new(Room);
    private SequenceState[] _snapshot = new SequenceState[Room];
    private readonly Stack<SequenceState> _free = new(Room);
    private readonly Stack<DelayedStep> _steps = new(Room);

    internal SequenceRunner(Scene scene)
    {
        _scene = scene;
        for (int i = 0; i < 16; i++) _free.Push(new SequenceState());
        for (int i = 0; i < 16; i++) _steps.Push(new DelayedStep(_steps));
    }

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = _free.Count > 0 ? _free.Pop() : new SequenceState();
        seq.Begin(owner, routine);
        var handle = new Sequence(seq);
        owner.SequenceCount++; // a count, not a list per component: a component's first sequence allocates nothing
        _running.Add(seq);
        Advance(seq);
        return handle;
    }

    internal Sequence StartAfter<T>(T owner, float seconds, Action<T> then) where T : Component
    {
        ArgumentNullException.ThrowIfNull(then);
        return Start(owner, DelayedStep.Take(_steps, owner, seconds, then));
    }

    public void StopAll(Component owner)
    {
        if (owner.SequenceCount == 0) return;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsRunning = false;
    }

    internal void Update()
    {
        int n = _running.Count;
        if (_snapshot.Length < n) _snapshot = new SequenceState[Math.Max(n, _snapshot.Length * 2)];
        _running.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var seq = _snapshot[i];
            _snapshot[i] = null!;
            if (!seq.IsRunning || seq.Waiting is WaitEndOfFrame) continue;
            // A wait begun in this frame (from a frame call, a first frame or a contact) ends next frame at the earliest.
            if (seq.WaitedFrame == _scene.Clock.FrameCount) continue;
            if (IsReady(seq)) Advance(seq);
        }
        RemoveEnded();
    }

    internal void EndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        (_resuming, _endOfFrame) = (_endOfFrame, _resuming);
        for (int i = 0; i < _resuming.Count; i++)
            if (_resuming[i].Live is { IsRunning: true } seq) Advance(seq);
        _resuming.Clear();
        RemoveEnded();
    }

    private void RemoveEnded()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var seq = _running[r];
            if (seq.IsRunning) { _running[w++] = seq; continue; }
            seq.Owner.SequenceCount--;
            seq.Release();
            _free.Push(seq);
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    private bool IsReady(SequenceState seq)
    {
        switch (seq.Waiting)
        {
            case null: return true;
            case WaitSeconds: return _scene.Clock.GameTime + TimeEpsilon >= seq.ResumeAt;
            case WaitUntil u: return u.Condition();
            case WaitTask t: return t.Task.IsCompleted;
            case Sequence other: return !other.IsRunning;
            case IWaitable w: return w.IsDone;
            default: return true;
        }
    }

    private void Advance(SequenceState seq)
    {
        while (seq.IsRunning)
        {
            if (seq.Owner.IsDestroyed) { Finish(seq); return; }
            var top = seq.Top!;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _scene.Log.Error($"Sequence of {seq.Owner.GetType().Name} on {seq.Owner.Node.Name} failed: {e}");
                Finish(seq);
                return;
            }
            if (!seq.IsRunning) { Finish(seq); return; }
            if (!more)
            {
                DelayedStep.Return(top);
                if (!seq.Unnest()) { Finish(seq); return; }
                continue;
            }
            var y = top.Current;
            seq.WaitedFrame = _scene.Clock.FrameCount;
            switch (y)
            {
                case IEnumerator nested: seq.Nest(nested); continue;
                case WaitSeconds ws:
                    seq.Waiting = ws;
                    seq.ResumeAt = _scene.Clock.GameTime + ws.Duration;
                    return;
                case WaitEndOfFrame:
                    seq.Waiting = y;
                    _endOfFrame.Add(new Sequence(seq));
                    return;
                default:
                    seq.Waiting = y; // null (next frame), WaitUntil, WaitTask, Sequence, IWaitable
                    return;
            }
        }
        Finish(seq);
    }

    private static void Finish(SequenceState seq) => seq.IsRunning = false;
}

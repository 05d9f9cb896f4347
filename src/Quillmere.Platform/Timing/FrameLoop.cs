using System.Reflection;

namespace Quillmere.Platform;

/// <summary>
/// The frame loop. One frame, in this order:
/// 1. results that arrived from other threads are published (<see cref="FrameStarting"/>), input is polled, the
///    focus hold takes the frame's time and input while the window is away (<see cref="FocusHold"/>), and
///    interface buttons take their taps;
/// 2. first frames: every component that became live and has not started gets OnFirstFrame (repeated until none is left,
///    so a component added by another's first frame also starts before any frame call);
/// 3. physics: the accumulator gains the frame time and each due fixed step of 0.02 s runs OnPhysicsStep, the world
///    step, then that step's contact notifications (OnCollisionBegin, OnTriggerEnter); at most <see cref="MaxPhysicsSteps"/>
///    per frame, the rest is dropped rather than falling behind;
/// 4. OnFrame;
/// 5. timed sequences, then delayed calls;
/// 6. tweens;
/// 7. OnAfterFrame;
/// 8. drawing (the host's callback);
/// 9. end-of-frame waits;
/// 10. destruction of the objects destroyed during the frame, then the preference store is flushed.
/// Components go through OnCreated, OnEnabled, OnFirstFrame, then the per-frame calls; OnDisabled and OnDestroyed last.
/// </summary>
public sealed partial class Scene
{
    public const int MaxPhysicsSteps = 8;

    private readonly PhaseList _frame = new(Phase.Frame);
    private readonly PhaseList _physics = new(Phase.PhysicsStep);
    private readonly PhaseList _after = new(Phase.AfterFrame);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _starting = new();
    // Only the components whose type takes the application's notices (pause, focus, the scene's end), in the order
    // they came: a handful of managers, where a set of every component held thousands of entries.
    private readonly List<Component> _noticed = new();
    private double _accumulator;

    /// <summary>Runs first in every frame: where work finished off the main thread reaches the game.</summary>
    internal event Action? FrameStarting;


    internal void Register(Component c)
    {
        if ((PhaseList.MethodsOf(c) & PhaseList.TakesNotices) != 0) _noticed.Add(c);
    }

    internal void Unregister(Component c)
    {
        if ((PhaseList.MethodsOf(c) & PhaseList.TakesNotices) != 0) _noticed.Remove(c);
    }

    internal void OnComponentLive(Component c)
    {
        if (!c.HasStarted)
        {
            _pendingStart.Add(c);
            // Room to start them all is made as they come, not in the frame that starts them.
            if (_starting.Capacity < _pendingStart.Count) _starting.Capacity = _pendingStart.Capacity;
        }
        if (!c.FramesHeld) _frame.Add(c);
        _after.Add(c);
        if (!c.PhysicsStepsHeld) _physics.Add(c);
    }

    internal void OnFramesHeld(Component c, bool hold)
    {
        if (hold) _frame.Remove(c); else _frame.Add(c);
    }

    internal void OnFramesResting(bool resting) => _frame.RestingChanged(resting);

    internal void OnPhysicsStepsHeld(Component c, bool hold)
    {
        if (hold) _physics.Remove(c); else _physics.Add(c);
    }

    /// <summary>How many fixed physics steps have begun: during a step's OnPhysicsStep calls, its own number.</summary>
    public long PhysicsStepsBegun { get; private set; }

    internal void OnComponentNotLive(Component c)
    {
        _frame.Remove(c); _physics.Remove(c); _after.Remove(c);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds; <paramref name="draw"/> runs in the drawing phase.</summary>
    public void Step(float dt, Action? draw = null)
    {
        using var scope = Enter();
        Clock.FrameCount++;
        FrameStarting?.Invoke();
        Input.Poll();
        dt = Hold.Pass(dt, Input.Frame);
        Clock.DeltaTime = dt;
        Clock.GameTime += dt;
        Input.Record();
        Ui.ProcessPointer();
        RunFirstFrames();

        _accumulator += dt;
        int steps = 0;
        while (_accumulator + 1e-9 >= GameClock.FixedDeltaTime && steps < MaxPhysicsSteps)
        {
            _accumulator -= GameClock.FixedDeltaTime;
            steps++;
            PhysicsStepsBegun++;
            _physics.Run();
            Physics.Step(GameClock.FixedDeltaTime);
            Physics.DispatchContacts();
        }
        if (steps == MaxPhysicsSteps && _accumulator >= GameClock.FixedDeltaTime) _accumulator = 0;

        _frame.Run();
        Sequences.Update();
        DelayedCalls.Update();
        Tweens.Update(dt);
        _after.Run();

        draw?.Invoke();

        Sequences.EndOfFrame();
        DestroyPending();
    }

    private void RunFirstFrames()
    {
        for (int guard = 0; guard < 16 && _pendingStart.Count > 0; guard++)
        {
            _starting.Clear();
            _starting.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _starting)
            {
                if (c.HasStarted || !c.IsLive || c.IsDestroyed) continue;
                c.HasStarted = true;
                try { c.OnFirstFrame(); }
                catch (Exception e) { Log.Error($"OnFirstFrame of {c.GetType().Name} on {c.Node.Name} failed: {e}"); }
            }
        }
    }

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        using var scope = Enter();
        foreach (var c in _noticed.ToArray()) if (c.IsLive) c.OnApplicationPause(paused);
        // A paused application may never come back.
        if (paused) Store.RequestSave();
    }

    public void NotifyApplicationFocus(bool focused)
    {
        using var scope = Enter();
        foreach (var c in _noticed.ToArray()) if (c.IsLive) c.OnApplicationFocus(focused);
        if (!focused) Store.RequestSave();
    }

    private bool _endingNotified;

    /// <summary>Tells every live component, once, that the scene is about to end; <see cref="Dispose"/> does this first.</summary>
    public void NotifyEnding()
    {
        if (_endingNotified) return;
        _endingNotified = true;
        using var scope = Enter();
        foreach (var c in _noticed.ToArray())
        {
            if (!c.IsLive) continue;
            try { c.OnSceneEnding(); }
            catch (Exception e) { Log.Error($"OnSceneEnding of {c.GetType().Name} on {c.Node.Name} failed: {e}"); }
        }
    }

    private enum Phase { Frame, PhysicsStep, AfterFrame }

    /// <summary>The live components that override one phase method, iterated over a cached copy.</summary>
    private sealed class PhaseList
    {
        private static readonly Dictionary<(Type, string), bool> OverrideCache = new();
        private readonly Phase _phase;
        // Room for more live components than a level keeps, so one coming into play never grows the lists.
        private const int Room = 512;
        private readonly List<Component> _items = new(Room);
        private Component[] _copy = new Component[Room];
        private int _copyCount;
        private bool _dirty;
        // The frame calls: the places in the copy of those not resting, so a frame goes past the resting ones (most
        // skeletons, most frames) without reading each. Made again when one rests or wakes; one that wakes during the
        // calls is still called in its place, as the rest of that frame's calls go over every place.
        private int[] _awake = new int[Room];
        private int _awakeCount;
        private bool _awakeDirty, _woke;

        public PhaseList(Phase phase) { _phase = phase; }

        public void Add(Component c)
        {
            if (!Overrides(c)) return;
            _items.Add(c);
            Entries(c)++;
            _dirty = true;
        }

        public void Remove(Component c)
        {
            // Most components are in no list, or not in this one: counted, they are not searched for.
            ref byte entries = ref Entries(c);
            if (entries == 0) return;
            var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
            for (int i = 0; i < items.Length; i++)
            {
                if (!ReferenceEquals(items[i], c)) continue;
                _items.RemoveAt(i);
                entries--;
                _dirty = true;
                return;
            }
        }

        private ref byte Entries(Component c)
        {
            switch (_phase)
            {
                case Phase.Frame: return ref c.FrameEntries;
                case Phase.PhysicsStep: return ref c.PhysicsStepEntries;
                default: return ref c.AfterFrameEntries;
            }
        }

        /// <summary>Whether the component's type overrides this list's method, looked up once per component.</summary>
        private bool Overrides(Component c) => (MethodsOf(c) & (1 << (int)_phase)) != 0;

        /// <summary>The bit of <see cref="MethodsOf"/> for a type that takes the application's notices.</summary>
        internal const int TakesNotices = 1 << 3;

        /// <summary>Which phase methods the component's type overrides (a bit for each phase), and whether it takes
        /// the application's notices (pause, focus, the scene's end); looked up once per component.</summary>
        internal static int MethodsOf(Component c)
        {
            if (c.PhaseMethods == 0)
            {
                var t = c.GetType();
                c.PhaseMethods = (byte)(0x80
                    | (Overrides(t, nameof(Component.OnFrame)) ? 1 << (int)Phase.Frame : 0)
                    | (Overrides(t, nameof(Component.OnPhysicsStep)) ? 1 << (int)Phase.PhysicsStep : 0)
                    | (Overrides(t, nameof(Component.OnAfterFrame)) ? 1 << (int)Phase.AfterFrame : 0)
                    | (Overrides(t, nameof(Component.OnApplicationPause)) || Overrides(t, nameof(Component.OnApplicationFocus))
                       || Overrides(t, nameof(Component.OnSceneEnding)) ? TakesNotices : 0));
            }
            return c.PhaseMethods;
        }

        public void RestingChanged(bool resting)
        {
            _awakeDirty = true;
            if (!resting) _woke = true;
        }

        public void Run()
        {
            if (_dirty)
            {
                if (_copy.Length < _items.Count) _copy = new Component[_items.Count * 2];
                _items.CopyTo(_copy);
                for (int i = _items.Count; i < _copyCount; i++) _copy[i] = null!;
                _copyCount = _items.Count;
                _dirty = false;
                _awakeDirty = true;
            }
            // One loop a phase, each calling its method directly: through a delegate every call paid twice.
            var copy = _copy;
            int count = _copyCount;
            switch (_phase)
            {
                case Phase.Frame:
                    RunFrames(copy, count);
                    break;
                case Phase.PhysicsStep:
                    for (int i = 0; i < count; i++) { var c = copy[i]; if (c.IsLive && !c.IsDestroyed) c.OnPhysicsStep(); }
                    break;
                default:
                    for (int i = 0; i < count; i++) { var c = copy[i]; if (c.IsLive && !c.IsDestroyed) c.OnAfterFrame(); }
                    break;
            }
        }

        private void RunFrames(Component[] copy, int count)
        {
            if (_awakeDirty)
            {
                if (_awake.Length < count) _awake = new int[_copy.Length];
                int n = 0;
                for (int i = 0; i < count; i++) if (!copy[i].FramesResting) _awake[n++] = i;
                _awakeCount = n;
                _awakeDirty = false;
            }
            _woke = false;
            var awake = _awake;
            int awakeCount = _awakeCount;
            for (int k = 0; k < awakeCount; k++)
            {
                int i = awake[k];
                var c = copy[i];
                if (c.IsLive && !c.IsDestroyed && !c.FramesResting) c.OnFrame();
                if (!_woke) continue;
                // One that rested woke and may stand further on: every place from here is looked at.
                for (int j = i + 1; j < count; j++) { var d = copy[j]; if (d.IsLive && !d.IsDestroyed && !d.FramesResting) d.OnFrame(); }
                return;
            }
        }

        internal static bool Overrides(Type t, string method)
        {
            lock (OverrideCache)
            {
                if (OverrideCache.TryGetValue((t, method), out var o)) return o;
                var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                o = m != null && m.DeclaringType != typeof(Component);
                OverrideCache[(t, method)] = o;
                return o;
            }
        }
    }
}

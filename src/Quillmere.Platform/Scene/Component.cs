using System.Collections;

namespace Quillmere.Platform;

/// <summary>
/// A behaviour on a node. The frame loop calls the lifecycle methods in the order documented on <see cref="Scene.Step"/>.
/// Only overridden frame methods are called, so idle components cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool IsLive;          // enabled and active in the hierarchy
    internal bool HasStarted;
    internal bool IsDestroyed;
    internal bool PhysicsStepsHeld;
    internal bool FramesHeld;
    // Left in its place among the frame calls but passed over, until something it watches changes (see SkeletonAnimation).
    internal bool FramesResting
    {
        get => _framesResting;
        set
        {
            if (_framesResting == value) return;
            _framesResting = value;
            if (FrameEntries > 0) Scene.OnFramesResting(value);
        }
    }
    private bool _framesResting;
    internal int SequenceCount; // this component's sequences the runner still holds
    // Which frame-phase methods the type overrides and whether it takes notices (set once, with the top bit), and how many times it stands in
    // each phase list, so leaving play searches only the lists that hold it.
    internal byte PhaseMethods;
    internal byte FrameEntries, PhysicsStepEntries, AfterFrameEntries;

    public Node Node { get; internal set; } = null!;
    public Scene Scene => Node.Scene;
    public GameLog Log => Node.Scene.Log;
    public GameClock Time => Node.Scene.Clock;
    public GameRandom Random => Node.Scene.Random;
    public InputState Input => Node.Scene.Input;

    /// <summary>A disabled component gets no frame, physics-step or after-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node == null || !Node.ActiveInHierarchy) return;
            if (value) RaiseEnabled(); else RaiseDisabled();
        }
    }

    /// <summary>Enabled and on an active node.</summary>
    public bool IsActiveAndEnabled => IsLive;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnCollisionBegin(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    /// <summary>The scene is about to be torn down: the application exits, or the game is built anew (Home).</summary>
    protected internal virtual void OnSceneEnding() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called on a template copy before its OnCreated; drop per-instance resources copied with the fields.</summary>
    protected internal virtual void OnCopiedFrom(Component original) { }

    internal void ResetForCopy()
    {
        IsLive = false; HasStarted = false; IsDestroyed = false; SequenceCount = 0; Node = null!; PhysicsStepsHeld = false; FramesHeld = false;
        _framesResting = false;
        FrameEntries = PhysicsStepEntries = AfterFrameEntries = 0;
    }

    internal void RaiseCreated() => OnCreated();

    /// <summary>For an interface component's setters: what it draws may have changed.</summary>
    private protected void InterfaceChanged()
    {
        var n = Node;
        if (n != null && n.InUi) n.Scene.InterfaceChanges++;
    }

    /// <summary>Sets an interface component's field and counts a change when the value is new: to the bit, so that
    /// what is drawn after is exactly what was set.</summary>
    private protected void SetDrawn<T>(ref T field, T value) where T : unmanaged
    {
        if (System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in field))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)))) return;
        field = value;
        InterfaceChanged();
    }

    /// <summary>The same for a picture or a text: a change is another object.</summary>
    private protected void SetDrawnObject<T>(ref T field, T value) where T : class?
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        InterfaceChanged();
    }

    internal void RaiseEnabled()
    {
        if (IsLive || IsDestroyed) return;
        IsLive = true;
        if (Node.InUi) Scene.InterfaceChanges++;
        Scene.OnComponentLive(this);
        OnEnabled();
    }

    internal void RaiseDisabled()
    {
        if (!IsLive) return;
        IsLive = false;
        if (Node.InUi) Scene.InterfaceChanges++;
        Scene.OnComponentNotLive(this);
        OnDisabled();
    }

    // ---- convenience ----

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public string Tag => Node.Tag;

    /// <summary>Removes this component from its node (the node stays): OnDisabled, then OnDestroyed, at once.</summary>
    public void RemoveSelf() => Scene.RemoveComponent(this);

    /// <summary>Stops (true) or resumes this component's OnPhysicsStep calls while it stays live: for one with
    /// nothing to do for a while that something else will wake. Resumed, it is called from the next step on.</summary>
    protected void HoldPhysicsSteps(bool hold)
    {
        if (PhysicsStepsHeld == hold) return;
        PhysicsStepsHeld = hold;
        if (IsLive) Scene.OnPhysicsStepsHeld(this, hold);
    }

    /// <summary>Stops (true) or resumes this component's OnFrame calls while it stays live: for one with nothing to
    /// do until something else starts it again. Resumed before the frame calls begin, it is called in that frame.</summary>
    protected void HoldFrames(bool hold)
    {
        if (FramesHeld == hold) return;
        FramesHeld = hold;
        if (IsLive) Scene.OnFramesHeld(this, hold);
    }

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence owned by this component; it runs in the sequences phase of each frame.</summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.Sequences.Start(this, routine);

    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    // ---- delayed calls by name ----

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string methodName, float delay) => Scene.DelayedCalls.Schedule(this, methodName, delay);

    public void CancelCallLater(string? methodName = null) => Scene.DelayedCalls.Cancel(this, methodName);
}

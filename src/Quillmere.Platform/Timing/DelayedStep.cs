using System.Collections;

namespace Quillmere.Platform;

/// <summary>A routine that waits some seconds of game time and then makes one call. The runner pools them, so a
/// sequence of this shape allocates nothing; see <see cref="SequenceExtensions.StartSequenceAfter{T}"/>.</summary>
internal sealed class DelayedStep : IEnumerator
{
    private readonly Stack<DelayedStep> _pool;
    private int _step;
    private WaitSeconds _wait = null!;
    private object? _owner;
    private Delegate? _then;
    private DelayedStepCall? _call;

    internal DelayedStep(Stack<DelayedStep> pool) { _pool = pool; }

    internal static DelayedStep Take<T>(Stack<DelayedStep> pool, T owner, float seconds, Action<T> then) where T : class
    {
        var d = pool.Count > 0 ? pool.Pop() : new DelayedStep(pool);
        d._step = 0;
        d._wait = Wait.Seconds(seconds);
        d._owner = owner;
        d._then = then;
        d._call = DelayedStepCall<T>.Instance;
        d.Current = null;
        return d;
    }

    /// <summary>Back to its pool if <paramref name="routine"/> is one of these and not back already.</summary>
    internal static void Return(IEnumerator? routine)
    {
        if (routine is not DelayedStep { _owner: not null } d) return;
        d._owner = null;
        d._then = null;
        d._call = null;
        d.Current = null;
        d._pool.Push(d);
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        switch (_step++)
        {
            case 0:
                Current = _wait;
                return true;
            case 1:
                Current = null;
                if (_owner != null) _call!.Invoke(_owner, _then!);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();
}

internal abstract class DelayedStepCall
{
    public abstract void Invoke(object owner, Delegate then);
}

internal sealed class DelayedStepCall<T> : DelayedStepCall where T : class
{
    public static readonly DelayedStepCall<T> Instance = new();
    public override void Invoke(object owner, Delegate then) => ((Action<T>)then)((T)owner);
}

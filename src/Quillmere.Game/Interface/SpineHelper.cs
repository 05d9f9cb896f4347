using System.Collections;
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Keeps a menu character alive: idle for a random while, one jump, idle again, and so on.</summary>
public sealed class SpineHelper : Component
{
    public SkeletonAnimation? _skeleton;
    public Vector2 _waitingRange = new(0.7f, 2f);
    public bool _isIdle = true;

    protected internal override void OnFirstFrame()
    {
        _isIdle = true;
        StartSequence(Cycle());
    }

    private float NextWait() => Random.Range(_waitingRange.X, _waitingRange.Y);

    private IEnumerator Cycle()
    {
        // One run pending at a time: each run waits, plays, then starts the next.
        yield return Quillmere.Platform.Wait.Seconds(NextWait());
        if (_skeleton == null)
        {
            yield return Quillmere.Platform.Wait.Seconds(NextWait());
            StartSequence(Cycle());
            yield break;
        }
        if (_isIdle) _skeleton.State.SetAnimation(0, "jump", false);
        else _skeleton.State.SetAnimation(0, "idle", true);
        _isIdle = !_isIdle;
        StartSequence(Cycle());
    }
}

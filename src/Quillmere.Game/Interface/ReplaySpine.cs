/*
 * On each enable, one skeleton plays the named animation from the start, without looping; the UI
 * skeleton takes precedence, and the world one is looked up on the node if unset.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Restarts a one-shot skeletal animation each time its node is shown.</summary>
public sealed class ReplaySpine : Component
{
    public string AnimationName = "";
    public SkeletonAnimation? _worldSkeleton;
    public SkeletonAnimation? _uiSkeleton;

    protected internal override void OnEnabled()
    {
        if (_uiSkeleton != null) { Restart(_uiSkeleton); return; }
        _worldSkeleton ??= Node.GetComponent<SkeletonAnimation>();
        if (_worldSkeleton != null) Restart(_worldSkeleton);
    }

    private void Restart(SkeletonAnimation skeleton)
    {
        var state = skeleton.State;
        // Emptying the tracks first keeps the new play from blending out of the previous one.
        state.ClearTracks();
        state.SetAnimation(0, AnimationName, false);
    }
}

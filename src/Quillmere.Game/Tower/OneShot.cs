using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>A one-shot effect: show its object, clear its tracks and play "animation" once on track 0.</summary>
public static class OneShot
{
    public const string AnimationName = "animation";

    public static void Play(SkeletonAnimation? effect, string name = AnimationName)
    {
        if (effect == null) return;
        effect.Node.SetActive(true);
        effect.State.ClearTracks();
        effect.State.SetAnimation(0, name, false);
    }
}

using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// What of a pillar only the eye needs: its three colour layers, the crown, and the effects that burst on its top.
/// A tower keeps a few and hangs them on the pillars near the view; one taken off is put back as it was built, so
/// the next pillar wearing it cannot tell it from a new one.
/// </summary>
public sealed class PillarDressing : Component
{
    public Node? Pillar;
    public SpriteRenderer? Gray, White, Orange, Crown;
    public SkeletonAnimation? Dash, Highscore, GemCollected, RockCollected;
    public SkeletonAnimation?[] EggCracks = Array.Empty<SkeletonAnimation?>();
    /// <summary>Every effect above, each with the pose and colour it was built with (shared by the copies).</summary>
    public SkeletonAnimation[] Effects = Array.Empty<SkeletonAnimation>();
    public EffectRest[] Rests = Array.Empty<EffectRest>();

    public readonly record struct EffectRest(Vector3 Position, float Scale, float Rotation, Color Color);

    /// <summary>Notes the effects' built poses, on the template, for every copy to go back to.</summary>
    internal void NoteRests()
    {
        Rests = new EffectRest[Effects.Length];
        for (int i = 0; i < Effects.Length; i++)
        {
            var n = Effects[i].Node;
            Rests[i] = new EffectRest(n.LocalPosition, n.LocalScale, n.LocalRotation, Effects[i].Renderer?.Color ?? Color.White);
        }
    }

    /// <summary>Wears one tower style's art (gray, white, orange and crown, four to a style).</summary>
    internal void Style(Sprite?[] art, int style)
    {
        int at = style * 4;
        if (art.Length < at + 4) return;
        if (Gray != null) Gray.Sprite = art[at];
        if (White != null) White.Sprite = art[at + 1];
        if (Orange != null) Orange.Sprite = art[at + 2];
        if (Crown != null) Crown.Sprite = art[at + 3];
    }

    /// <summary>Gives the four layers the places in the drawing order kept for them, from <paramref name="first"/>,
    /// in the order they go live.</summary>
    internal void TakeStamps(long first)
    {
        if (first <= 0) return;
        if (Gray != null) Gray.StampOnLive = first;
        if (White != null) White.StampOnLive = first + 1;
        if (Orange != null) Orange.StampOnLive = first + 2;
        if (Crown != null) Crown.StampOnLive = first + 3;
    }

    /// <summary>The layers' colours now, their fades run to the end.</summary>
    internal PillarLook Look()
    {
        Finish(Gray); Finish(White); Finish(Orange); Finish(Crown);
        return new PillarLook(Gray?.Color ?? Color.Opaque, White?.Color ?? Color.Transparent,
            Orange?.Color ?? Color.Transparent, Crown?.Color ?? Color.Transparent);
    }

    internal void Show(in PillarLook look)
    {
        if (Gray != null) Gray.Color = look.Gray;
        if (White != null) White.Color = look.White;
        if (Orange != null) Orange.Color = look.Orange;
        if (Crown != null) Crown.Color = look.Crown;
    }

    private void Stop(SpriteRenderer? sr)
    {
        if (sr != null) Scene.Tweens.Kill(sr);
    }

    private void Finish(SpriteRenderer? sr)
    {
        if (sr != null) Scene.Tweens.Kill(sr, complete: true);
    }

    /// <summary>Back to how it was built: layers in their first colours, every effect hidden, cleared and posed at rest.</summary>
    internal void Restore()
    {
        Stop(Gray); Stop(White); Stop(Orange); Stop(Crown);
        Show(PillarLook.Fresh);
        for (int i = 0; i < Effects.Length && i < Rests.Length; i++)
        {
            var e = Effects[i];
            var n = e.Node;
            n.SetActive(false);
            e.State.ClearTracks();
            var rest = Rests[i];
            n.LocalPosition = rest.Position;
            n.LocalScale = rest.Scale;
            n.LocalRotation = rest.Rotation;
            if (e.Renderer != null) e.Renderer.Color = rest.Color;
        }
    }
}

/// <summary>The colours of a pillar's gray, white and orange layers and its crown.</summary>
public readonly record struct PillarLook(Color Gray, Color White, Color Orange, Color Crown)
{
    /// <summary>As a pillar is built: gray shows, the overlays and the crown are clear.</summary>
    public static readonly PillarLook Fresh = new(Color.Opaque, Color.Transparent, Color.Transparent, Color.Transparent);
}

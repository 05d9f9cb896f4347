using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>
/// The pillars of the three tower styles. Every pillar sprite of a style shares one canvas and a top-centre pivot,
/// so the gray, white, orange and crown layers stack exactly and the node sits on the cap's top surface.
/// </summary>
internal static class TowerArt
{
    public static readonly Vector2 TopCentre = new(0.5f, 1f);

    // Cap 1.6 x 0.45 on a 1.2 wide column reaching 9.2 units down; 4 px spare each side for antialiasing.
    static readonly TowerFrame Pillar = new(168, 920, 160, 45, 120);
    // The starting platform: the same pillar, broad enough to stand on comfortably.
    static readonly TowerFrame Start = new(268, 920, 260, 48, 210);

    public static readonly TowerStyle[] Styles = [new TowerStoneStyle(), new TowerCandyStyle(), new TowerCrystalStyle()];

    public static IEnumerable<Sprite> Build()
    {
        for (var i = 0; i < Styles.Length; i++)
        {
            var style = Styles[i];
            yield return Layer($"tower{i}_gray", Pillar, c => style.PaintPillar(c, Pillar, style.Normal));
            yield return Layer($"tower{i}_white", Pillar, c => style.PaintFlash(c, Pillar));
            yield return Layer($"tower{i}_orange", Pillar, c => style.PaintPillar(c, Pillar, style.Warm));
            yield return Layer($"tower{i}_crown", Pillar, c => style.PaintCrown(c, Pillar));
            yield return Layer($"tower{i}_start", Start, c =>
            {
                style.PaintPillar(c, Start, style.Normal);
                style.PaintCrown(c, Start);
            });
        }
    }

    /// <summary>The style a sprite of the pillars belongs to, from its name; -1 for any other sprite.</summary>
    public static int StyleOf(string spriteName)
    {
        const string prefix = "tower";
        if (!spriteName.StartsWith(prefix, StringComparison.Ordinal)) return -1;
        int end = spriteName.IndexOf('_', prefix.Length);
        return end > prefix.Length && int.TryParse(spriteName.AsSpan(prefix.Length, end - prefix.Length), out int style)
               && style >= 0 && style < Styles.Length ? style : -1;
    }

    static Sprite Layer(string name, TowerFrame f, Action<SkiaSharp.SKCanvas> draw) =>
        SpriteCanvas.RenderAsDrawn(name, (int)f.Width, (int)f.Height, draw, 100f, TopCentre);
}

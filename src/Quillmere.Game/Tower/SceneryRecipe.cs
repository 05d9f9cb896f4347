using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>What one scattering pass draws: its templates, step, height and depth, and how it dresses a piece.</summary>
internal sealed record SceneryRecipe(
    Node[] Templates, Vector2 Step, Vector2 YRange, Vector2 ZRange, string Layer, int Order,
    bool RollsOrder = false, Vector2? AlphaRange = null, Vector2? SizeRange = null)
{
    /// <summary>Draws one piece at <paramref name="x"/>: template, height, depth, then order, alpha and size where the
    /// pass has them, in that order.</summary>
    public ScenePiece Roll<TRandom>(ref TRandom rng, float x) where TRandom : IRandomRange
    {
        int template = rng.Range(0, Templates.Length);
        float y = rng.Range(YRange.X, YRange.Y), z = rng.Range(ZRange.X, ZRange.Y);
        int order = RollsOrder ? rng.Range(-1, 2) : Order;
        float alpha = AlphaRange is { } a ? rng.Range(a.X, a.Y) : 1f;
        float scale = SizeRange is { } s ? rng.Range(s.X, s.Y) : 1f;
        return new ScenePiece(x, y, z, template, order, alpha, scale);
    }

    public float NextX<TRandom>(ref TRandom rng, float x) where TRandom : IRandomRange => x + rng.Range(Step.X, Step.Y);

    /// <summary>The shortest step the pass can take.</summary>
    public float MinStep => MathF.Min(Step.X, Step.Y);
}

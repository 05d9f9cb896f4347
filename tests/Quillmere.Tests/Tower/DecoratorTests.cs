/*
 * Checks the scenery a Decorator scatters along x in five passes: front, back, stars and two of
 * clouds, an order the tests rely on by index. Build sets up a small scene with bare templates and
 * steps it once. The tests then compare what a pass rolled, through At and FirstStretch, with the
 * nodes it has standing, moving the camera and stepping the scene so that the built stretch
 * follows the view. The last test covers SeededStream by itself.
 */
using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Tower;

public class DecoratorTests
{
    private static (Scene, Decorator, Camera) Build(float xLimit, float cameraX = 0f)
    {
        var scene = new Scene(5);
        var cam = scene.CreateNode("camera").AddComponent<Camera>();
        cam.OrthoHalfHeight = 7.5f;
        cam.Node.Position = new Vector3(cameraX, 0, -10);
        var templates = scene.CreateNode("templates");
        // Templates under an inactive parent are inactive in the hierarchy, while the pieces
        // standing under the decorator must be active.
        templates.SetActive(false);
        Node T(string name) { var n = scene.CreateNode(name, templates); n.AddComponent<SpriteRenderer>(); return n; }
        var d = scene.CreateNode("deco").AddComponent<Decorator>();
        d._xLimit = xLimit;
        d._frontList = new[] { T("front") };
        d._backList = new[] { T("back") };
        d._cloudsList = new[] { T("cloud"), T("cloud2") };
        d._starsList = new[] { T("star") };
        // The limit and the lists have to be set before this first step, since the tests read the
        // passes right after it.
        scene.Step(1 / 60f);
        return (scene, d, cam);
    }

    /// <summary>A pass's pieces from the first on, rolled as far as <paramref name="toX"/>.</summary>
    private static List<ScenePiece> Rolled(SceneryPass pass, float toX)
    {
        var list = new List<ScenePiece>();
        // The loop ends only because X grows with the index; the first piece at or past toX is
        // left out.
        for (int i = 0; ; i++) { var p = pass.At(i); if (p.X >= toX) return list; list.Add(p); }
    }

    [Fact]
    public void Passes_step_from_minus_ten_through_the_limit_and_on_past_it_in_steps_of_their_ranges()
    {
        var (_, d, _) = Build(60f);
        // In the order of Passes; the cloud range stands twice because both cloud passes step by
        // it.
        var steps = new[] { d._frontDistanceRange, d._backDistanceRange, d._starsDistanceRange, d._cloudDistanceRange, d._cloudDistanceRange };
        Assert.Equal(5, d.Passes.Count);
        for (int k = 0; k < 5; k++)
        {
            var pass = d.Passes[k];
            // InRange includes its upper end, so the small amount taken off keeps a piece at the
            // limit itself out.
            Assert.All(pass.FirstStretch, p => Assert.InRange(p.X, -10f, 60f - 1e-4f));
            var xs = Rolled(pass, 300f).Select(p => p.X).ToList();
            Assert.Equal(-10f, xs[0]);
            Assert.True(xs.Count > pass.FirstStretch.Count + 30, "the pass goes on past the limit");
            // Across the limit and across the chunks further on, every step stays inside the range.
            for (int i = 1; i < xs.Count; i++) Assert.InRange(xs[i] - xs[i - 1], steps[k].X - 1e-3f, steps[k].Y + 1e-3f);
        }
    }

    [Fact]
    public void Pieces_near_the_view_stand_dressed_as_their_pass_rolled_them()
    {
        var (scene, d, cam) = Build(60f);
        // Two views inside the limit of 60 and two past it, so pieces from the first stretch and
        // from beyond it are both compared.
        foreach (float x in new[] { 0f, 50f, 90f, 170f })
        {
            cam.Node.Position = new Vector3(x, 0, -10);
            scene.Step(1 / 60f);
            for (int k = 0; k < d.Passes.Count; k++)
            {
                var pass = d.Passes[k];
                var standing = pass.StandingPieces().ToList();
                // Without a piece near the view, the loop below would also pass on an empty list.
                Assert.Contains(standing, s => MathF.Abs(s.Piece.Position.X - x) < 4.5f);
                foreach (var (index, piece) in standing)
                {
                    var rolled = pass.At(index);
                    var sr = piece.GetComponent<SpriteRenderer>()!;
                    Assert.Equal(new Vector3(rolled.X, rolled.Y, rolled.Z), piece.Position);
                    Assert.Equal(rolled.Order, sr.Order);
                    Assert.True(piece.ActiveInHierarchy);
                    Assert.Equal(d.Node, piece.Parent);
                    switch (k)
                    {
                        case 0: Assert.Equal("Forground", sr.SortingLayer); Assert.Equal(Color.White, sr.Color); break;
                        case 1: Assert.Equal("Background", sr.SortingLayer); Assert.Equal(rolled.Alpha, sr.Color.A); break;
                        case 2:
                            Assert.Equal("Background", sr.SortingLayer); Assert.Equal(-4, sr.Order);
                            Assert.Equal(rolled.Scale, piece.LocalScale);
                            Assert.InRange(piece.LocalScale, 0.2f, 1f);
                            break;
                        // Passes 3 and 4 share the cloud templates and the orders -1 to 1, and
                        // differ in layer: 3 lies behind, 4 in front.
                        default:
                            Assert.Equal(k == 3 ? "Background" : "Forground", sr.SortingLayer);
                            Assert.InRange(sr.Order, -1, 1);
                            Assert.Equal(rolled.Template == 0 ? "cloud" : "cloud2", piece.Name);
                            break;
                    }
                }
            }
        }
    }

    [Fact]
    public void A_limit_at_or_below_minus_ten_rolls_nothing_up_front_and_scenery_never_shifts_the_game_s_rolls()
    {
        var (empty, d, _) = Build(-10f);
        Assert.All(d.Passes, p => Assert.Empty(p.FirstStretch));
        // The passes still begin at -10, from the stream for what lies past the limit.
        Assert.All(d.Passes, p => Assert.Equal(-10f, p.At(0).X));
        // Both scenes have the same seed, but only this one rolls a first stretch. The next number
        // from Random agrees only if scenery draws from streams of its own.
        var (full, _, _) = Build(60f);
        Assert.Equal(empty.Random.Range(0, 1_000_000), full.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void Only_the_stretch_around_the_view_is_built_and_a_jump_fills_the_view_at_once_and_the_rest_over_frames()
    {
        var (scene, d, cam) = Build(400f);
        int startBuilt = d._decorationList.Count;
        Assert.InRange(startBuilt, 20, 200); // a 410-unit strip holds about 750
        cam.Node.Position = new Vector3(250, 0, -10);
        scene.Step(1 / 60f);
        foreach (var pass in d.Passes)
        {
            var xs = pass.StandingPieces().Select(s => s.Piece.Position.X).ToList();
            // At most 60 behind the camera and 70 ahead. The jump was from 0 to 250, so this also
            // shows that the pieces around the old view are gone.
            Assert.All(xs, x => Assert.InRange(x, 250 - 60, 250 + 70));
            Assert.Contains(xs, x => MathF.Abs(x - 250) < 4.5f);
        }
        int first = d.Passes.Sum(p => p.StandingCount);
        for (int i = 0; i < 30; i++) scene.Step(1 / 60f);
        int later = d.Passes.Sum(p => p.StandingCount);
        Assert.True(later > first, $"the stretch ahead of the view fills in over the following frames ({first} then {later})");
        // The limit is on the net gain of all five passes together: at most 120 pieces in 30
        // frames.
        Assert.True(later - first <= 30 * 4, "a few pieces a frame");

        // A view thrown out of the world leaves the scenery as it stands.
        cam.Node.Position = new Vector3(float.NaN, 0, -10);
        scene.Step(1 / 60f);
        Assert.Equal(later, d.Passes.Sum(p => p.StandingCount));
    }

    [Fact]
    public void A_scattering_stream_restarts_alike_and_keeps_inside_its_ranges()
    {
        // The same four numbers must give the same rolls. The third stream differs in the last
        // number only, which has to be enough to change them.
        var a = SeededStream.For(5, 1, 2, 3);
        var b = SeededStream.For(5, 1, 2, 3);
        var other = SeededStream.For(5, 1, 2, 4);
        bool differs = false;
        for (int i = 0; i < 2000; i++)
        {
            // The bounds are given high end first, and the roll must still land between 2 and 4.
            // Both streams make the same calls in the same order, or they would fall out of step.
            float x = a.Range(4f, 2f);
            Assert.Equal(x, b.Range(4f, 2f));
            Assert.InRange(x, 2f, 4f);
            differs |= x != other.Range(4f, 2f);
            // For integers the upper bound is left out: -1 to 2 gives -1, 0 or 1.
            int n = a.Range(-1, 2);
            Assert.Equal(n, b.Range(-1, 2));
            Assert.InRange(n, -1, 1);
        }
        Assert.True(differs);
        // An empty integer range returns its lower bound instead of failing.
        Assert.Equal(7, a.Range(7, 7));
    }
}

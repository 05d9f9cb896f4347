using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Tower;

public class SceneryAlongTheRowTests
{
    /// <summary>Takes the camera off its rigs, so a test can carry the view along the row itself.</summary>
    private static Camera HoldCamera(HeadlessGame g)
    {
        var cam = g.Scene.MainCamera!;
        cam.GetComponent<CameraDriver>()!.Enabled = false;
        return cam;
    }

    private static void MoveView(HeadlessGame g, Camera cam, float x)
    {
        var p = cam.Node.Position;
        cam.Node.Position = new Vector3(x, p.Y, p.Z);
        g.Step();
    }

    private static int CountNodes(Scene scene)
    {
        int n = 0;
        void Walk(Node node) { n++; foreach (var c in node.Children) Walk(c); }
        foreach (var r in scene.Roots) Walk(r);
        return n;
    }

    private static string Line(Node n)
    {
        var sr = n.GetComponent<SpriteRenderer>()!;
        var p = n.Position;
        return FormattableString.Invariant($"{n.Name} {p.X:R} {p.Y:R} {p.Z:R} {sr.Color.A:R} {sr.SortingLayer} {sr.Order} {n.Scale:R}");
    }

    // Every piece from x -10 to 400 that the game built before it built scenery only near the view, by pass and in
    // order: how many there were and a hash of their templates, positions, alpha, layer, order and scale.
    [Theory]
    [InlineData(1, 760, "B32A3D6F73FEECDC3F8D4794FB3163F537B63786AD38399048C537DD0581C54F")]
    [InlineData(5, 731, "57A5F52342BCCA497C849ED7F73EE679B413E507881B387F0DBF5DAAAA71EA59")]
    [InlineData(12345, 763, "3DD0568EAC2F1BC2C46B0F99B54436085FA5B40956D25E93C19641B2F3EE3C61")]
    public void Up_to_the_limit_a_seed_builds_the_same_pieces_as_it_always_has(int seed, int count, string hash)
    {
        using var g = HeadlessGame.Create(seed: seed);
        g.Step();
        var deco = g.Find<Decorator>();
        Assert.Equal(400f, deco._xLimit);
        var cam = HoldCamera(g);
        var seen = new SortedDictionary<(int, int), string>();
        for (float x = -10f; x < 420f; x += 3f)
        {
            MoveView(g, cam, x);
            for (int k = 0; k < deco.Passes.Count; k++)
                foreach (var (index, piece) in deco.Passes[k].StandingPieces())
                    if (index < deco.Passes[k].FirstStretch.Count) seen[(k, index)] = Line(piece);
        }
        var lines = seen.Values.ToList();
        Assert.Equal(count, lines.Count);
        Assert.Equal(hash, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", lines)))));
    }

    // The scenery runs on past a row's last pillar; the draw list's columns for all of it are made when the row is
    // raised, so placing it as the view goes never widens them.
    [Theory]
    [InlineData(2, 6)]
    [InlineData(1, 10)]
    [InlineData(3, 30)]
    public void A_raised_row_has_the_draw_list_s_columns_for_the_scenery_built_along_it(int seed, int level)
    {
        using var g = RunHelpers.Veteran(seed);
        var list = new RenderList();
        var builder = new RenderListBuilder();
        g.Draw = () => builder.Build(g.Scene, list);
        g.Play();
        for (int l = 1; l < level; l++) g.Game().NextLevel();
        g.Step();
        int columns = g.Scene.Renderers.ColumnCount;
        var cam = HoldCamera(g);
        var deco = g.Find<Decorator>();
        float end = g.Tower()._listOfPlatforms[^1].Node.Position.X, farthest = float.NegativeInfinity;
        // On to where the view stands as a level ends, a little past the last platform.
        for (float x = 0f; x <= end + 3f; x += 2f)
        {
            MoveView(g, cam, x);
            foreach (var pass in deco.Passes)
                foreach (var (_, piece) in pass.StandingPieces()) farthest = MathF.Max(farthest, piece.Position.X);
        }
        Assert.True(farthest > end + 10f, $"scenery reaches {farthest}, the row ends at {end}");
        Assert.Equal(columns, g.Scene.Renderers.ColumnCount);
    }

    [Fact]
    public void At_the_far_end_of_a_level_fifty_row_scenery_stands_around_the_view_and_the_nodes_stay_few()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qm-scenery-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = HeadlessGame.Create(seed: 3, dataDir: dir)) first.SetStoredInt("bestLevel", 50);
            using var g = RunHelpers.Veteran(seed: 3, dir: dir);
            g.Play();
            Assert.Equal(50, g.Game().lvl);
            float end = g.Tower()._listOfPlatforms[^1].Node.Position.X;
            Assert.True(end > 600f, $"a level-50 row runs well past the old scenery limit (ends at {end})");
            var deco = g.Find<Decorator>();
            var cam = HoldCamera(g);
            // Past the first stretch the spares are made: from there on the count must not grow with the distance.
            int settled = 0, most = 0;
            for (float x = cam.Node.Position.X; x < end + 3f; x += 0.75f)
            {
                MoveView(g, cam, x);
                if (settled == 0 && x >= 100f) settled = CountNodes(g.Scene);
                if (settled > 0) most = Math.Max(most, CountNodes(g.Scene));
            }
            int rolled = 0;
            foreach (var pass in deco.Passes) { int i = 0; while (pass.At(i).X < end) i++; rolled += i; }
            Assert.True(rolled > 1200, $"the row spans {rolled} pieces");
            Assert.True(most <= settled + 30 && deco._decorationList.Count < 300,
                $"nodes at x 100 {settled}, at most {most} on the way to the end; {deco._decorationList.Count} pieces built for the whole row");

            // What would be drawn at the end: hills, background hills, stars and clouds of both layers.
            var list = new RenderList();
            new RenderListBuilder().Build(g.Scene, list);
            var drawn = list.World.Where(i => i.Sprite != null && MathF.Abs(i.X - list.CameraX) < 5f).Select(i => i.Sprite!.Name).ToHashSet();
            Assert.Contains(drawn, n => n.StartsWith("hill_front"));
            Assert.Contains(drawn, n => n.StartsWith("hill_back"));
            Assert.Contains("star", drawn);
            var cloudLayers = list.World.Where(i => i.Sprite?.Name.StartsWith("cloud") == true && MathF.Abs(i.X - list.CameraX) < 5f)
                .Select(i => i.Layer).Distinct().Count();
            Assert.Equal(2, cloudLayers);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Once_its_spares_are_made_scenery_following_the_view_allocates_nothing()
    {
        using var g = RunHelpers.Veteran(seed: 4, level: false);
        var deco = g.Find<Decorator>();
        var cam = HoldCamera(g);
        var builder = new RenderListBuilder();
        var list = new RenderList();
        // The renderer grid widens its range of columns now and then as things go further; a marker far ahead has
        // it cover the whole walk from the start, so what is counted below is the scenery's own.
        var marker = g.Scene.CreateNode("marker");
        marker.Position = new Vector3(1000f, 0, 0);
        marker.AddComponent<SpriteRenderer>().Sprite = deco._starsList[0].GetComponent<SpriteRenderer>()!.Sprite;
        float x = 2.5f;
        for (; x < 200f; x += 0.5f) { MoveView(g, cam, x); builder.Build(g.Scene, list); }
        long bytes = 0;
        using (g.Scene.Enter())
            for (; x < 900f; x += 0.5f)
            {
                var p = cam.Node.Position;
                cam.Node.Position = new Vector3(x, p.Y, p.Z);
                long before = GC.GetAllocatedBytesForCurrentThread();
                deco.OnAfterFrame();
                builder.Build(g.Scene, list);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        Assert.Equal(0, bytes);
        Assert.All(deco.Passes, p => Assert.Contains(p.StandingPieces(), s => MathF.Abs(s.Piece.Position.X - x) < 5f));
    }

    [Fact]
    public void Coming_back_to_a_stretch_builds_the_pieces_it_had_before()
    {
        using var g = RunHelpers.Veteran(seed: 8, level: false);
        var deco = g.Find<Decorator>();
        var cam = HoldCamera(g);
        List<string> Around(float x)
        {
            MoveView(g, cam, x);
            g.Step(60); // the stretch beyond the view fills in too
            // Pieces further out may still stand from where the view was before.
            return deco.Passes.SelectMany((p, k) => p.StandingPieces().Where(s => MathF.Abs(s.Piece.Position.X - x) < 20f)
                .Select(s => $"{k} {s.Index} {Line(s.Piece)}")).Order().ToList();
        }
        var start = Around(2.5f);
        var far = Around(640f);
        Assert.All(deco.Passes, p => Assert.Contains(p.StandingPieces(), s => MathF.Abs(s.Piece.Position.X - 640f) < 4.5f));
        Around(1100f); // far enough on that what was rolled at 640 is rolled again
        Assert.Equal(far, Around(640f));
        Assert.Equal(start, Around(2.5f));
    }
}

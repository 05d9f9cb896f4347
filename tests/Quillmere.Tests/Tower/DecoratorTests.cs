using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Tower;

public class DecoratorTests
{
    private static (Scene, Decorator) Build(float xLimit)
    {
        var scene = new Scene(5);
        var templates = scene.CreateNode("templates");
        templates.SetActive(false);
        Node T(string name) { var n = scene.CreateNode(name, templates); n.AddComponent<SpriteRenderer>(); return n; }
        var d = scene.CreateNode("deco").AddComponent<Decorator>();
        d._xLimit = xLimit;
        d._frontList = new[] { T("front") };
        d._backList = new[] { T("back") };
        d._cloudsList = new[] { T("cloud") };
        d._starsList = new[] { T("star") };
        scene.Step(1 / 60f);
        return (scene, d);
    }

    [Fact]
    public void Pieces_are_scattered_from_minus_ten_to_the_limit_in_steps_of_their_ranges()
    {
        var (_, d) = Build(60f);
        var byKind = d._decorationList.GroupBy(n => n.Name).ToDictionary(g => g.Key, g => g.ToList());
        Assert.Equal(new[] { "back", "cloud", "front", "star" }, byKind.Keys.OrderBy(k => k));
        foreach (var (kind, range) in new[] { ("front", d._frontDistanceRange), ("star", d._starsDistanceRange) })
        {
            var xs = byKind[kind].Select(n => n.Position.X).ToList();
            Assert.Equal(-10f, xs[0]);
            Assert.All(xs, x => Assert.InRange(x, -10f, 60f - 1e-4f));
            for (int i = 1; i < xs.Count; i++) Assert.InRange(xs[i] - xs[i - 1], range.X - 1e-4f, range.Y + 1e-4f);
        }
        var stars = byKind["star"].Select(n => n.GetComponent<SpriteRenderer>()!).ToList();
        Assert.All(stars, s => { Assert.Equal("Background", s.SortingLayer); Assert.Equal(-4, s.Order); });
        Assert.All(byKind["cloud"].Select(n => n.GetComponent<SpriteRenderer>()!.Order), o => Assert.InRange(o, -1, 1));
        Assert.All(byKind["front"], n => Assert.Equal("Forground", n.GetComponent<SpriteRenderer>()!.SortingLayer));
        Assert.All(d._decorationList, n => Assert.Equal(d.Node, n.Parent));
    }

    [Fact]
    public void A_limit_at_or_below_minus_ten_places_nothing_and_scenery_never_shifts_the_game_s_rolls()
    {
        var (empty, d) = Build(-10f);
        Assert.Empty(d._decorationList);
        var (full, _) = Build(60f);
        Assert.Equal(empty.Random.Range(0, 1_000_000), full.Random.Range(0, 1_000_000));
    }
}

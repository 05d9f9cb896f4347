using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Tower;

/// <summary>
/// A level's pillars wear their art (colour layers, crown, effects) only near the view, from a few pieces handed on
/// from the pillars left behind, and make only the item they roll. Nothing a player sees or plays may tell: each test
/// plays or inspects what would be drawn, against twins whose pillars are whole.
/// </summary>
public class PillarArtTests
{
    private static HeadlessGame AtLevel(int level, int seed, bool wholePillars, out string dir)
    {
        dir = Path.Combine(Path.GetTempPath(), "qm-pillar-art-" + Guid.NewGuid().ToString("N"));
        using (var first = HeadlessGame.Create(seed: seed, dataDir: dir)) first.SetStoredInt("bestLevel", level);
        var g = RunHelpers.Veteran(seed, dir: dir);
        g.Tower()._wholePillars = wholePillars;
        g.StartAutopilot();
        return g;
    }

    private static void Remove(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string Item(DrawItem d) => FormattableString.Invariant(
        $"{d.Kind} {d.Sprite?.Name} {d.X:R} {d.Y:R} {d.W:R} {d.H:R} {d.Rotation:R} {d.Color.R:R} {d.Color.G:R} {d.Color.B:R} {d.Color.A:R} {d.FlipX} {d.Layer} {d.Order} {d.Z:R} {d.Seq}");

    // Deaths, restarts (a new tower, often of another style) and level ends all come in 3,000 frames of the bot.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 2)]
    [InlineData(50, 3)]
    public void A_level_plays_and_draws_every_frame_as_it_does_with_whole_pillars(int level, int seed)
    {
        using var following = AtLevel(level, seed, wholePillars: false, out var dirA);
        using var everywhere = AtLevel(level, seed, wholePillars: true, out var dirB);
        try
        {
            var (listA, listB) = (new RenderList(), new RenderList());
            var (builderA, builderB) = (new RenderListBuilder(), new RenderListBuilder());
            following.Draw = () => builderA.Build(following.Scene, listA);
            everywhere.Draw = () => builderB.Build(everywhere.Scene, listB);
            int fewest = int.MaxValue, made = -1, towers = 0;
            List<Game.Platform>? row = null;
            for (int frame = 1; frame <= 3000; frame++)
            {
                // The bot seldom dies: a restart now and then brings new towers, and back to the row's start.
                if (frame % 1000 == 0) { following.Game().RestartGame(); everywhere.Game().RestartGame(); }
                following.Step();
                everywhere.Step();
                Assert.True(listA.World.Count == listB.World.Count, $"frame {frame}: {listA.World.Count} items drawn against {listB.World.Count}");
                for (int i = 0; i < listA.World.Count; i++)
                {
                    string a = Item(listA.World[i]), b = Item(listB.World[i]);
                    Assert.True(a == b, $"frame {frame}, item {i}: {a} against {b}");
                }
                Assert.Equal(everywhere.Player().Node.Position, following.Player().Node.Position);
                Assert.Equal(everywhere.Game()._score, following.Game()._score);
                Assert.Equal(everywhere.Game()._gem, following.Game()._gem);
                var tower = following.Tower();
                if (tower._listOfPlatforms.Count == 0) continue;
                if (!ReferenceEquals(row, tower._listOfPlatforms)) { row = tower._listOfPlatforms; towers++; made = tower.DressingsMade; }
                // No art is made once a tower stands; what it made serves the whole row.
                Assert.Equal(made, tower.DressingsMade);
                fewest = Math.Min(fewest, tower.DressedCount);
            }
            Assert.True(towers >= 2, $"only {towers} tower(s) in 3,000 frames");
            var rowNow = following.Tower()._listOfPlatforms;
            if (level >= 10) Assert.True(fewest < rowNow.Count / 2, $"{fewest} of {rowNow.Count} pillars wore art at the fewest");
            Assert.Equal(following.Game()._score, everywhere.Game()._score);
            Assert.Equal(following.Player().Node.Position, everywhere.Player().Node.Position);
        }
        finally { Remove(dirA); Remove(dirB); }
    }

    // The play area as the default window has it, and a wide one: what the draw list shows grows with its width.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Pillars_in_view_always_wear_their_style_s_art_and_far_ones_wear_none(int width, int height)
    {
        using var g = AtLevel(50, 4, wholePillars: false, out var dir);
        g.Scene.ScreenSize = new System.Numerics.Vector2(width, height);
        try
        {
            int checkedFrames = 0;
            g.Draw = () =>
            {
                var tower = g.Tower();
                var cam = g.Scene.MainCamera;
                if (cam == null || tower._listOfPlatforms.Count == 0) return;
                float cx = cam.ViewPosition.X, px = g.Player().Node.Position.X;
                // What the draw list shows either side of the view's centre, with a unit to spare as it has.
                float shown = cam.OrthoHalfHeight * MathF.Max(1f, (float)width / height) + 2f;
                int dressed = 0;
                foreach (var p in tower._listOfPlatforms)
                {
                    float x = p.Node.Position.X;
                    var art = p.Node.FindChild("Dressing");
                    Assert.Equal(p.IsDressed, art != null);
                    var worn = art?.GetComponent<PillarDressing>();
                    if (worn != null)
                    {
                        dressed++;
                        Assert.Equal($"tower{tower._towerID}_gray", worn.Gray!.Sprite!.Name);
                    }
                    // Its items' effects are the art's, whichever came first; a level's pillar makes only what it rolled.
                    if (p.GemIfMade is { } gem) Assert.Same(worn?.GemCollected, gem._gemCollected);
                    if (p.EggIfMade is { } egg)
                    {
                        if (worn != null) Assert.Same(worn.EggCracks, egg._eggCollected);
                        else Assert.Empty(egg._eggCollected);
                    }
                    if (p.RockIfMade is { } rock) Assert.Same(worn?.RockCollected, rock._rockCollected);
                    int made = new Component?[] { p.GemIfMade, p.EggIfMade, p.RockIfMade, p.LeafIfMade }.Count(i => i != null);
                    Assert.True(made <= 1, $"pillar at {x} made {made} items");
                    if (p.Node.ActiveInHierarchy && MathF.Abs(x - cx) <= shown)
                        Assert.True(p.IsDressed, $"pillar at {x} in view (camera {cx}) wears no art");
                    if (MathF.Abs(x - cx) > 60f && MathF.Abs(x - px) > 60f)
                        Assert.False(p.IsDressed, $"pillar at {x} far from the view (camera {cx}, character {px}) wears art");
                }
                Assert.Equal(dressed, tower.DressedCount);
                Assert.Equal(tower.DressingsMade, tower.DressedCount + tower._spareDressings!.ChildCount);
                checkedFrames++;
            };
            g.Step(3000);
            Assert.True(checkedFrames > 2500);
        }
        finally { Remove(dir); }
    }

    /// <summary>Every node of a piece of art as a line: what it shows and how it stands, its sprite left out
    /// (each pillar's style gives its own).</summary>
    private static List<string> Lines(Node n, List<string>? into = null)
    {
        into ??= new List<string>();
        var sr = n.GetComponent<SpriteRenderer>();
        var sk = n.GetComponent<SkeletonAnimation>();
        var c = sr?.Color ?? default;
        into.Add(FormattableString.Invariant(
            $"{n.Name} {n.ActiveSelf} {n.LocalPosition} {n.LocalScale:R} {n.LocalRotation:R} {c.R:R} {c.G:R} {c.B:R} {c.A:R} {sr?.SortingLayer} {sr?.Order} {sk?.State.IsEmpty} {sr?.StampOnLive > 0}"));
        foreach (var child in n.Children) Lines(child, into);
        return into;
    }

    [Fact]
    public void Art_handed_back_after_dashes_items_and_a_level_end_is_as_new()
    {
        using var g = AtLevel(1, 5, wholePillars: false, out var dir);
        try
        {
            var tower = g.Tower();
            var copy = g.Scene.Instantiate(tower._dressingTemplate!, tower._spareDressings);
            var fresh = Lines(copy);
            copy.Destroy();
            g.Step(600);
            // Art worn near the view that has been dashed on (plain and for a best), has burst its items' effects and
            // has ended a level.
            var worn = tower._listOfPlatforms.Where(p => p.IsDressed).Take(3).ToList();
            Assert.Equal(3, worn.Count);
            worn[0].GetDashed(false);
            worn[1].GetDashed(true);
            OneShot.Play(worn[1]._gemObject!._gemCollected);
            OneShot.Play(worn[1]._eggObject!._eggCollected[2]);
            OneShot.Play(worn[1]._rockObject!._rockCollected);
            g.Step(10); // mid-fade
            worn[2].LevelFinishedEffect();
            g.Step(30);
            Assert.True(worn[0]._srOrange!.Color.A > 0f && worn[1]._highscoreEffect!.Node.ActiveSelf);
            g.Game().RestartGame();
            int spares = 0;
            g.Step(); // the copy above is gone
            // Spare, or worn again at once by the new row's pillars near the view.
            var all = tower._spareDressings!.Children.Concat(tower._listOfPlatforms.Select(p => p.Node.FindChild("Dressing")).OfType<Node>()).ToList();
            foreach (var art in all)
            {
                Assert.Equal(fresh, Lines(art));
                spares++;
            }
            Assert.Equal(tower.DressingsMade, spares);
        }
        finally { Remove(dir); }
    }
}

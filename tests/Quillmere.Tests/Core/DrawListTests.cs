using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

/// <summary>The frame's sprites come from the columns near the view: whatever moves, reparents or changes picture
/// must still be found where it now is.</summary>
public class DrawListTests
{
    private static readonly Sprite Dot = new("dot", 10, 10, new byte[10 * 10 * 4]);            // 0.1 units
    private static readonly Sprite Wide = new("wide", 3000, 10, new byte[3000 * 10 * 4]);      // 30 units
    private static readonly Sprite Tall = new("tall", 100, 3000, new byte[100 * 3000 * 4]);    // 1 by 30 units

    private static (Scene, Node cam) NewScene()
    {
        var scene = new Scene();
        var cam = scene.CreateNode("cam");
        cam.AddComponent<Camera>().OrthoHalfHeight = 8;
        return (scene, cam);
    }

    private static SpriteRenderer Put(Scene scene, string name, Vector3 at, Node? parent = null, Sprite? sprite = null)
    {
        var n = scene.CreateNode(name, parent);
        n.Position = at;
        var sr = n.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite ?? Dot;
        return sr;
    }

    private static List<float> DrawnX(Scene scene)
    {
        var list = new RenderList();
        new RenderListBuilder().Build(scene, list);
        return list.World.Select(d => d.X).ToList();
    }

    [Fact]
    public void Moves_reparenting_camera_travel_and_a_bigger_picture_are_all_seen()
    {
        var (scene, cam) = NewScene();
        var near = Put(scene, "near", new Vector3(1, 0, 0));
        var far = Put(scene, "far", new Vector3(100, 0, 0));
        var carrier = scene.CreateNode("carrier");
        carrier.Position = new Vector3(200, 0, 0);
        var riding = Put(scene, "riding", new Vector3(201, 0, 0), carrier);
        var big = Put(scene, "big", new Vector3(-30, 0, 0));
        Assert.Equal(new[] { 1f }, DrawnX(scene));

        far.Node.Position = new Vector3(2, 0, 0);           // moved into view
        near.Node.Position = new Vector3(-50, 0, 0);        // and out of it
        Assert.Equal(new[] { 2f }, DrawnX(scene));

        carrier.Position = new Vector3(-3, 0, 0);            // a parent's move carries its child into view
        Assert.Equal(new[] { 2f, -2f }, DrawnX(scene));

        big.Sprite = Wide;                                   // 30 units wide from x = -30: reaches the view
        Assert.Contains(-30f, DrawnX(scene));

        riding.Node.SetParent(null);
        riding.Node.Position = new Vector3(500, 0, 0);
        cam.Position = new Vector3(500, 0, 0);               // the view goes to it
        Assert.Equal(new[] { 500f }, DrawnX(scene));

        // Faded out, a sprite leaves the columns; moved while unseen, it shows again where it went.
        var fading = Put(scene, "fading", new Vector3(501, 0, 0));
        Assert.Equal(new[] { 500f, 501f }, DrawnX(scene));
        fading.Color = fading.Color.WithAlpha(0.0005f);
        Assert.Equal(new[] { 500f }, DrawnX(scene));
        fading.Node.Position = new Vector3(700, 0, 0);
        Assert.Equal(new[] { 500f }, DrawnX(scene));
        cam.Position = new Vector3(700, 0, 0);
        Assert.Empty(DrawnX(scene));
        fading.Color = fading.Color.WithAlpha(0.5f);
        Assert.Equal(new[] { 700f }, DrawnX(scene));
        fading.Color = fading.Color.WithAlpha(float.NaN);   // drawn as before: only a small alpha hides a sprite
        Assert.Equal(new[] { 700f }, DrawnX(scene));
        fading.Node.SetActive(false);
        fading.Color = Color.Transparent;                    // faded while out of the scene, then back in it
        fading.Node.SetActive(true);
        Assert.Empty(DrawnX(scene));
        fading.Color = Color.White;
        Assert.Equal(new[] { 700f }, DrawnX(scene));
    }

    [Fact]
    public void Moves_straight_up_and_down_keep_columns_and_every_other_move_still_refiles()
    {
        var (scene, _) = NewScene();
        var carrier = scene.CreateNode("carrier");
        carrier.Position = new Vector3(30, 0, 0);
        var riding = Put(scene, "riding", new Vector3(30, 1, 0), carrier);
        Assert.Empty(DrawnX(scene));
        // Bobbing far off and read in between, as a platform is: nothing comes into view.
        for (int i = 0; i < 5; i++) { carrier.LocalPosition = new Vector3(30, i * 0.3f, 0); Assert.Empty(DrawnX(scene)); }
        carrier.LocalPosition = new Vector3(30, 2, 0);         // up, not read, then across into view
        riding.Node.LocalPosition = new Vector3(-28, 0, 0);    // the child moves across under the dirty parent
        Assert.Equal(new[] { 2f }, DrawnX(scene));
        carrier.LocalPosition = new Vector3(30, 3, 0);         // up again, then the parent goes across: both refile
        carrier.LocalPosition = new Vector3(60, 3, 0);
        Assert.Empty(DrawnX(scene));
        carrier.LocalPosition = new Vector3(28, 3, 0);
        Assert.Equal(new[] { 0f }, DrawnX(scene));

        // Under a turned parent, a move along the child's own y goes across the world.
        var turned = scene.CreateNode("turned");
        turned.Position = new Vector3(0, -3, 0);
        turned.Rotation = 90f;
        var spun = Put(scene, "spun", Vector3.Zero, turned);
        spun.Node.LocalPosition = new Vector3(0, 40, 0);       // local up is world left: far out of view
        Assert.Single(DrawnX(scene));
        spun.Node.LocalPosition = new Vector3(0, 2, 0);        // along its y, into view two to the left
        Assert.Contains(DrawnX(scene), x => MathF.Abs(x + 2f) < 1e-4f);
        spun.Node.LocalPosition = new Vector3(0, 40, 0);       // and out again
        Assert.Single(DrawnX(scene));
    }

    [Fact]
    public void A_tall_picture_is_found_by_how_wide_it_stands_and_a_turned_one_by_its_length()
    {
        var (scene, _) = NewScene();
        // The view is 4.5 units either side, plus a unit of slack.
        var edge = Put(scene, "edge", new Vector3(6, 0, 0), sprite: Tall);      // its side reaches into the slack
        var beyond = Put(scene, "beyond", new Vector3(-9, 0, 0), sprite: Tall); // a unit wide: cannot reach the view
        var lying = Put(scene, "lying", new Vector3(20, 0, 0), sprite: Tall);   // turned below, it reaches across
        Assert.Equal(new[] { 6f }, DrawnX(scene));
        lying.Node.Rotation = 90f;
        Assert.Equal(new[] { 6f, 20f }, DrawnX(scene));
        beyond.Node.Position = new Vector3(-6, 0, 0);
        lying.Node.Rotation = 0f;
        Assert.Equal(new[] { 6f, -6f }, DrawnX(scene));
        Assert.True(edge.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(40, 1)]    // a frame's usual few dozen
    [InlineData(400, 2)]   // a crowd, past what the short sort takes
    public void Sprites_draw_by_layer_then_order_then_farthest_first_then_the_first_live(int count, int seed)
    {
        var (scene, _) = NewScene();
        var rng = new Random(seed);
        var bySprite = new Dictionary<SpriteRenderer, int>();
        for (int i = 0; i < count; i++)
        {
            // Few values of each, so that ties at every level are common; a z of -0 ties with 0.
            float z = rng.Next(4) switch { 0 => 0f, 1 => -0f, 2 => 1.5f, _ => -2f };
            var sr = Put(scene, "s" + i, new Vector3(rng.Next(-40, 41) / 10f, rng.Next(-50, 51) / 10f, z));
            sr.SortingLayer = SortingLayers.Names[rng.Next(SortingLayers.Names.Length)];
            sr.Order = rng.Next(-2, 3);
            bySprite[sr] = i;
        }
        var list = new RenderList();
        var builder = new RenderListBuilder();
        void Check()
        {
            builder.Build(scene, list);
            Assert.Equal(count, list.World.Count);
            CheckOrder();
        }
        void CheckOrder()
        {
            var renderers = scene.FindAll<SpriteRenderer>().ToDictionary(r => r.GridStamp);
            var drawn = list.World.Select(d => renderers[d.Seq]).ToList();
            for (int i = 1; i < drawn.Count; i++)
            {
                var (a, b) = (drawn[i - 1], drawn[i]);
                var key = (a: (Array.IndexOf(SortingLayers.Names, a.SortingLayer), a.Order, -a.Node.Position.Z, a.GridStamp),
                    b: (Array.IndexOf(SortingLayers.Names, b.SortingLayer), b.Order, -b.Node.Position.Z, b.GridStamp));
                Assert.True(key.a.CompareTo(key.b) < 0, $"{a.Node.Name} {key.a} drawn before {b.Node.Name} {key.b}");
            }
        }
        Check();
        Check(); // the same again: the last order still holds
        // Each of these leaves the same sprites gathered in the same order, yet moves one in the drawing order.
        var some = bySprite.Keys.Take(5).ToList();
        some[0].Order += 3;
        some[1].Node.Position += new Vector3(0, 0, 5f);
        some[2].SortingLayer = "Sky";
        Check();
        some[3].Node.SetActive(false);
        some[3].Node.SetActive(true); // newest now, so last among its equals
        Check();
        // Each frame starts its sort from the places the last one drew in: sprites coming into view and leaving it,
        // changing places among those that stay, and a second builder drawing the same scene in between, which
        // leaves places of its own behind, must all still come out in order.
        var all = bySprite.Keys.ToList();
        var other = new RenderListBuilder();
        var otherList = new RenderList();
        for (int frame = 0; frame < 12; frame++)
        {
            foreach (var sr in all)
            {
                switch (rng.Next(10))
                {
                    case 0: sr.Order = rng.Next(-2, 3); break;
                    case 1: sr.Node.Position = sr.Node.Position with { Z = rng.Next(-3, 4) }; break;
                    case 2: sr.Node.SetActive(!sr.Node.ActiveSelf); break;
                    case 3: sr.Node.Position = sr.Node.Position with { Y = sr.Node.Position.Y > 50 ? 0 : 100 }; break; // out of view, or back
                }
            }
            if (frame % 3 == 1) other.Build(scene, otherList);
            builder.Build(scene, list);
            var shown = all.Where(r => r.Node.ActiveInHierarchy && r.Node.Position.Y < 50).ToList();
            Assert.Equal(shown.Count, list.World.Count);
            CheckOrder();
        }
    }

    [Fact]
    public void Equal_sprites_draw_in_the_order_they_went_live_wherever_they_stand()
    {
        var (scene, _) = NewScene();
        var a = Put(scene, "a", new Vector3(3.5f, 0, 0));   // one column
        var b = Put(scene, "b", new Vector3(-3.5f, 0, 0));  // another
        var c = Put(scene, "c", new Vector3(0.5f, 0, 0));
        Assert.Equal(new[] { 3.5f, -3.5f, 0.5f }, DrawnX(scene));
        a.Node.SetActive(false);
        a.Node.SetActive(true);                              // live again: now the newest
        Assert.Equal(new[] { -3.5f, 0.5f, 3.5f }, DrawnX(scene));
        Assert.Equal(3, scene.Renderers.Count);
        c.Node.Destroy();
        scene.Step(1 / 60f);
        Assert.Equal(new[] { -3.5f, 3.5f }, DrawnX(scene));
        Assert.True(b.IsActiveAndEnabled);
    }

    [Fact]
    public void A_crowd_passing_through_columns_is_drawn_where_it_is_and_costs_nothing_once_warm()
    {
        var (scene, cam) = NewScene();
        for (int x = 0; x < 200; x += 5) Put(scene, "still" + x, new Vector3(x, 0, 0));
        var crowd = new List<SpriteRenderer>();
        for (int i = 0; i < 60; i++) crowd.Add(Put(scene, "walker" + i, new Vector3(-50, 0, 0)));
        var far = Put(scene, "far", new Vector3(1e7f, 0, 0));     // thousands of columns off: kept with the wide ones
        var list = new RenderList();
        var builder = new RenderListBuilder();

        int Walk(float x)
        {
            cam.Position = new Vector3(x, 0, 0);
            for (int i = 0; i < crowd.Count; i++) crowd[i].Node.Position = new Vector3(x + i * 0.01f, 1, 0); // all in one column
            builder.Build(scene, list);
            int walkers = 0;
            foreach (var d in list.World) if (d.Y == 1) walkers++;
            return walkers;
        }

        Walk(0); // warm: the draw list has held the whole crowd once
        int least = int.MaxValue;
        // Each round walks into columns no walker stood in before.
        Assert.Equal(0, Allocations.Fewest(round =>
        {
            for (float x = 2 + round * 200; x < 180 + round * 200; x += 1.3f) least = Math.Min(least, Walk(x));
        }));
        Assert.Equal(60, least);

        cam.Position = new Vector3(1e7f, 0, 0);
        builder.Build(scene, list);
        Assert.Equal(new[] { 1e7f }, list.World.Select(d => d.X));
        far.Node.Position = new Vector3(100, 0, 0);                // back among the others
        cam.Position = new Vector3(100, 0, 0);
        builder.Build(scene, list);
        Assert.Contains(list.World, d => d.X == 100 && d.Y == 0 && d.Sprite == far.Sprite && d.Seq == far.GridStamp);
        Assert.Equal(2, list.World.Count(d => d.X == 100));         // the still one there and the one come back
    }

    [Fact]
    public void Depth_keys_order_depths_as_float_comparison_does_farther_first()
    {
        var depths = new[]
        {
            float.NaN, BitConverter.UInt32BitsToSingle(0xFFC00001), float.NegativeInfinity, float.MinValue, -1f,
            -float.Epsilon, -0f, 0f, float.Epsilon, 1e-30f, 0.5f, 1f, float.MaxValue, float.PositiveInfinity,
        };
        foreach (var a in depths)
        foreach (var b in depths)
            Assert.True(Math.Sign(RenderListBuilder.FartherFirst(a).CompareTo(RenderListBuilder.FartherFirst(b))) == Math.Sign(b.CompareTo(a)),
                $"{a} against {b}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Columns_reserved_along_a_row_are_there_for_sprites_placed_in_them_later(bool reserved)
    {
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // A row drawn once, as the frame that raises it does; the view and a hill then travel on past its end.
            var (scene, cam) = NewScene();
            for (int x = 0; x <= 190; x += 5) Put(scene, "pillar" + x, new Vector3(x, 0, 0));
            var hill = Put(scene, "hill", new Vector3(0, 2, 0));
            var list = new RenderList();
            var builder = new RenderListBuilder();
            builder.Build(scene, list);
            if (reserved) scene.Renderers.Reserve(-40f, 260f);
            int columns = scene.Renderers.ColumnCount;

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (float x = 186; x < 260; x += 1.7f)
            {
                cam.Position = new Vector3(x, 0, 0);
                hill.Node.Position = new Vector3(x, 2, 0);
                builder.Build(scene, list);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Contains(list.World, d => d.Y == 2 && d.X == hill.Node.Position.X);
            // Reserving made its columns at once; without it the hill's travel had to make them.
            Assert.Equal(reserved, scene.Renderers.ColumnCount == columns);
            // Every pillar is still drawn where it stands.
            cam.Position = new Vector3(100, 0, 0);
            builder.Build(scene, list);
            Assert.Contains(list.World, d => d.X == 100 && d.Y == 0);
        }
        if (reserved) Assert.Equal(0, least);
        else Assert.True(least > 0);
    }

    /// <summary>
    /// A tree of sprites under random moves (up and down only, across, turns), reparenting, new children and reads
    /// of single nodes in between, as a frame mixes them: every node stands where its local transforms put it, and the
    /// draw list holds exactly the sprites in view, however much of the tree was read or left dirty before a move.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]  // a crowd under one parent, past the 64 children whose state the parent keeps track of
    public void Cached_world_transforms_and_columns_follow_every_move_of_a_node_or_its_ancestors(int seed, bool crowd)
    {
        var (scene, _) = NewScene();
        var rng = new Random(seed);
        var nodes = new List<Node>();
        float Coord() => rng.Next(-120, 121) / 10f;
        void Add(Node? parent)
        {
            var n = Put(scene, "n" + nodes.Count, Vector3.Zero, parent).Node;
            n.LocalPosition = new Vector3(Coord(), Coord() / 4, 0);
            nodes.Add(n);
        }
        Node Anywhere() => crowd && rng.Next(3) > 0 ? nodes[5] : nodes[rng.Next(nodes.Count)];
        for (int i = 0; i < (crowd ? 90 : 30); i++) Add(i < 5 ? null : i == 5 ? nodes[0] : Anywhere());
        for (int op = 0; op < 1500; op++)
        {
            var n = nodes[rng.Next(nodes.Count)];
            var at = n.LocalPosition;
            switch (rng.Next(9))
            {
                case 0: case 1: n.LocalPosition = at with { Y = Coord() / 4 }; break; // a bob
                case 2: n.LocalPosition = at with { X = Coord() }; break;
                case 3: n.LocalRotation = rng.Next(3) == 0 ? 0f : rng.Next(-4, 5) * 45f; break;
                case 4:
                    var to = Anywhere();
                    bool below = false;
                    for (var p = to; p != null; p = p.Parent) below |= p == n;
                    if (!below) n.SetParent(rng.Next(4) == 0 ? null : to, keepWorld: rng.Next(2) == 0);
                    break;
                case 5: if (nodes.Count < (crowd ? 110 : 60)) Add(crowd ? Anywhere() : n); break;
                case 6: case 7: _ = n.Position; break;             // read alone: it and its ancestors are clean
                default:
                    foreach (var m in nodes) Assert.Equal(WorldOf(m), m.Position);
                    var expected = nodes.Where(m => MathF.Abs(WorldOf(m).X) <= 5.6f && MathF.Abs(WorldOf(m).Y) <= 9.1f)
                        .Select(m => WorldOf(m).X).Order().ToList();
                    Assert.Equal(expected, DrawnX(scene).Order().ToList());
                    break;
            }
        }
    }

    /// <summary>The world position worked out afresh from the local transforms up the chain, as the node would.</summary>
    private static Vector3 WorldOf(Node n)
    {
        if (n.Parent == null) return n.LocalPosition;
        var (p, rot, s) = (WorldOf(n.Parent), RotationOf(n.Parent), ScaleOf(n.Parent));
        var local = n.LocalPosition;
        if (rot == 0f && s == 1f) return p + local;
        float r = rot * MathF.PI / 180f, c = MathF.Cos(r), sn = MathF.Sin(r);
        float x = local.X * s, y = local.Y * s;
        return new Vector3(p.X + c * x - sn * y, p.Y + sn * x + c * y, p.Z + local.Z * s);
    }

    private static float RotationOf(Node n) => n.Parent == null ? n.LocalRotation : RotationOf(n.Parent) + n.LocalRotation;
    private static float ScaleOf(Node n) => n.Parent == null ? n.LocalScale : ScaleOf(n.Parent) * n.LocalScale;

    // Three sprites on one spot, alike in layer, order and depth: only the order they went live in tells them apart.
    // The one given a kept place draws where it would have had it gone live when the place was kept, however late it
    // comes, and a second time live it queues up as any other.
    [Theory]
    [InlineData(false, "a c b")]
    [InlineData(true, "a b c")]
    public void A_renderer_going_live_late_in_a_kept_place_draws_as_if_it_had_gone_live_then(bool kept, string order)
    {
        var (scene, _) = NewScene();
        var a = Put(scene, "a", Vector3.Zero);
        var late = Put(scene, "b", Vector3.Zero);
        late.Node.SetActive(false);
        long place = scene.Renderers.ReserveStamps(2);
        if (kept) late.StampOnLive = place + 1;
        var c = Put(scene, "c", Vector3.Zero);
        Assert.Equal("a c", Drawn(scene));
        late.Node.SetActive(true); // long after c
        Assert.Equal(order, Drawn(scene));

        late.Node.SetActive(false);
        late.Node.SetActive(true); // the kept place is used once
        Assert.Equal("a c b", Drawn(scene));
        Assert.Equal(3, scene.Renderers.Count);
    }

    private static string Drawn(Scene scene)
    {
        var list = new RenderList();
        new RenderListBuilder().Build(scene, list);
        return string.Join(" ", list.World.Select(d => d.Sprite == Dot ? NameOf(scene, d) : "?"));
    }

    private static string NameOf(Scene scene, DrawItem d) =>
        scene.Roots.First(r => r.GetComponent<SpriteRenderer>() is { } sr && sr.GridStamp == d.Seq).Name;
}

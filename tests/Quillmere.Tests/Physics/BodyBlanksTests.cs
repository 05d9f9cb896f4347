/*
 * Checks that bodies, boxes and edges made through BodyBlanks match, bit for bit, what Aether's
 * own create methods give. Two theories compare single fixtures: BlanksFor announces a collider
 * type, NewBody makes a body from the blanks or from the library, and SameFixture compares what is
 * built on them. The last test compares whole scenes: RaiseAfterTearDown runs the same script with
 * MakesBlanks on and off, and Layout turns each world into text whose order counts too. The blanks
 * are used in a fixed order: Expect, CreateBody, then CreateBox or CreateEdge.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Dynamics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Quillmere.Tests.Physics;

public class BodyBlanksTests
{
    /// <summary>
    /// Comparing bits is stricter than comparing floats: 0 and -0 are equal as floats but differ
    /// here, while a NaN matches another with the same bits.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// The R format prints enough digits to tell neighbouring floats apart, so a difference of one
    /// bit can be read from the message.
    /// </summary>
    private static void SameBits(AVector2 expected, AVector2 actual, string what)
    {
        Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y),
            $"{what}: expected ({expected.X:R}, {expected.Y:R}), got ({actual.X:R}, {actual.Y:R})");
    }

    /// <summary>
    /// Shape types are compared first, since the casts further down rely on both shapes being of
    /// one kind. Anything but a polygon is taken for an edge, so another kind of shape would throw
    /// on the cast.
    /// </summary>
    private static void SameFixture(Fixture expected, Fixture actual)
    {
        Assert.Equal(expected.Shape.ShapeType, actual.Shape.ShapeType);
        Assert.Equal(Bits(expected.Shape.Radius), Bits(actual.Shape.Radius));
        Assert.Equal(Bits(expected.Shape.Density), Bits(actual.Shape.Density));
        var (em, am) = (expected.Shape.MassData, actual.Shape.MassData);
        Assert.Equal(Bits(em.Area), Bits(am.Area));
        Assert.Equal(Bits(em.Mass), Bits(am.Mass));
        Assert.Equal(Bits(em.Inertia), Bits(am.Inertia));
        SameBits(em.Centroid, am.Centroid, "centroid");
        Assert.Equal(expected.Friction, actual.Friction);
        Assert.Equal(expected.Restitution, actual.Restitution);
        Assert.Equal(expected.CollisionCategories, actual.CollisionCategories);
        Assert.Equal(expected.CollidesWith, actual.CollidesWith);
        Assert.Equal(expected.ProxyCount, actual.ProxyCount);
        if (expected.Shape is PolygonShape ep)
        {
            var ap = (PolygonShape)actual.Shape;
            Assert.Equal(ep.Vertices.Count, ap.Vertices.Count);
            // Corners are matched by index, so the same box listed from another starting corner
            // fails.
            for (int i = 0; i < ep.Vertices.Count; i++)
            {
                SameBits(ep.Vertices[i], ap.Vertices[i], $"vertex {i}");
                SameBits(ep.Normals[i], ap.Normals[i], $"normal {i}");
            }
        }
        else
        {
            var (ee, ae) = ((EdgeShape)expected.Shape, (EdgeShape)actual.Shape);
            SameBits(ee.Vertex1, ae.Vertex1, "start");
            SameBits(ee.Vertex2, ae.Vertex2, "end");
            Assert.Equal(ee.HasVertex0, ae.HasVertex0);
            Assert.Equal(ee.HasVertex3, ae.HasVertex3);
        }
    }

    /// <summary>A body in a world of its own, made as the glue makes a following body.</summary>
    private static Body NewBody(BodyBlanks? blanks, AVector2 at, float angle)
    {
        // A world for each body keeps the two sides out of each other's broad phase; null blanks
        // selects the library's way.
        var world = new World();
        return blanks != null ? blanks.CreateBody(world, at, angle, BodyType.Kinematic) : world.CreateBody(at, angle, BodyType.Kinematic);
    }

    private static BodyBlanks BlanksFor<T>() where T : Collider, new()
    {
        var blanks = new BodyBlanks();
        blanks.Expect(new T());
        return blanks;
    }

    [Theory]
    // width, height, centre, angle: plain boxes, a sliver, a box far from its body, turned boxes, one whose corners
    // round onto each other far out.
    [InlineData(1f, 1f, 0f, 0f, 0f)]
    [InlineData(2.2f, 0.4f, 0.35f, -1.7f, 0f)]
    [InlineData(0.001f, 0.001f, 0f, 0f, 0f)]
    [InlineData(0.3f, 0.3f, 131.77f, 5.01f, 0f)]
    [InlineData(1.5f, 0.25f, -0.4f, 0.9f, 0.3f)]
    [InlineData(3f, 1f, 2f, 2f, 1.5707964f)]
    [InlineData(0.7f, 2.9f, -3.3f, 0.1f, -2.6f)]
    [InlineData(0.001f, 5f, 1.2e6f, -3f, 0f)]
    public void A_box_built_in_a_blank_is_the_one_the_library_builds(float w, float h, float cx, float cy, float angle)
    {
        var center = new AVector2(cx, cy);
        var blanks = BlanksFor<BoxCollider2D>();
        var theirs = NewBody(null, new AVector2(4f, -1f), 0.2f);
        // The rectangle's vertices are made from half sizes, so a 3 by 1 box is passed as 1.5 and
        // 0.5, while CreateBox below takes the full sizes and the angle. Both library calls get
        // BoxDensity because mass data is compared too.
        var expected = angle == 0f
            ? theirs.CreateRectangle(w, h, BodyBlanks.BoxDensity, center)
            : theirs.CreatePolygon(PolygonTools.CreateRectangle(w / 2f, h / 2f, center, angle), BodyBlanks.BoxDensity);
        var ours = NewBody(blanks, new AVector2(4f, -1f), 0.2f);
        var actual = blanks.CreateBox(ours, w, h, center, angle);

        SameFixture(expected, actual);
        Assert.Same(ours, actual.Body);
        // Adding a fixture with density makes the library work out the body's mass data again, so
        // the body is compared as well as the fixture.
        Assert.Equal(Bits(theirs.Mass), Bits(ours.Mass));
        Assert.Equal(Bits(theirs.Inertia), Bits(ours.Inertia));
        SameBits(theirs.LocalCenter, ours.LocalCenter, "body centre");
        SameBits(theirs.Position, ours.Position, "body position");
        Assert.Equal(Bits(theirs.Rotation), Bits(ours.Rotation));
        Assert.Equal(theirs.BodyType, ours.BodyType);
    }

    /// <summary>
    /// A level edge, an upright one, and one of zero length whose ends coincide.
    /// </summary>
    [Theory]
    [InlineData(-0.45f, 0.1f, 0.45f, 0.1f)]
    [InlineData(3.3f, -7f, 3.3f, 9f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void An_edge_built_in_a_blank_is_the_one_the_library_builds(float x0, float y0, float x1, float y1)
    {
        var blanks = BlanksFor<EdgeCollider2D>();
        var expected = NewBody(null, default, 0f).CreateEdge(new AVector2(x0, y0), new AVector2(x1, y1));
        var actual = blanks.CreateEdge(NewBody(blanks, default, 0f), new AVector2(x0, y0), new AVector2(x1, y1));
        SameFixture(expected, actual);
    }

    /// <summary>A row of pillars with an item trigger and a leaf's line riding each, and crates dropped on some.</summary>
    private static List<Node> RaiseRow(Scene scene, int pillars, float x0)
    {
        var row = new List<Node>();
        for (int i = 0; i < pillars; i++)
        {
            // Height and width vary with i so that the pillars differ in their bounds: pillar 5 is
            // 12.5 to the right of x0, at y -0.34 and 1.3 wide. With its item and leaf, each
            // pillar brings three colliders.
            var pillar = Ground(scene, new Vector3(x0 + i * 2.5f, -0.2f - 0.07f * (i % 3), 0), new Vector2(1.2f + 0.1f * (i % 4), 0.4f));
            pillar.Name = $"pillar {i}";
            var item = scene.CreateNode($"item {i}", pillar);
            item.LocalPosition = new Vector3(0.3f, 0.6f, 0);
            var trigger = item.AddComponent<BoxCollider2D>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector2(0.3f, 0.3f);
            var leaf = scene.CreateNode($"leaf {i}", pillar);
            leaf.LocalPosition = new Vector3(-0.2f, 0.9f, 0);
            leaf.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-0.45f, 0.1f), new Vector2(0.45f, 0.1f) };
            row.Add(pillar);
        }
        return row;
    }

    /// <summary>The world as its order shows it: bodies, each fixture's proxy, and the contacts, by node name.</summary>
    private static List<string> Layout(Scene scene)
    {
        var world = scene.Physics.World;
        var seen = new List<string>();
        foreach (var body in world.BodyList)
        {
            string owner = body.Tag switch { Collider c => c.Node.Name, RigidBody2D r => r.Node.Name, _ => "?" };
            seen.Add($"body {owner} at {body.Position.X:R},{body.Position.Y:R} v {body.LinearVelocity.X:R},{body.LinearVelocity.Y:R}");
            // Proxy ids show which slots the broad phase handed out to which fixture; -1 stands
            // for a fixture that has no proxy.
            foreach (var f in body.FixtureList)
                seen.Add($"  {((Collider)f.Tag).Node.Name} proxy {(f.ProxyCount > 0 ? f.Proxies[0].ProxyId : -1)}");
        }
        // The contact list is a ring with a head that is no contact itself, so the walk starts
        // after it and ends on coming back to it; an empty list adds no lines.
        var head = world.ContactManager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
            seen.Add($"contact {((Collider)c.FixtureA.Tag).Node.Name} / {((Collider)c.FixtureB.Tag).Node.Name} touching {c.IsTouching}");
        return seen;
    }

    /// <summary>
    /// A small row stands and is torn down, leaving the broad phase's free list out of order; a longer row, more
    /// than its tree has room for, is raised between two frames, and crates fall onto it. Returns the world's
    /// order after each of a few steps, and what the first step after the raise allocated.
    /// </summary>
    private static (List<List<string>> layouts, long firstStepBytes) RaiseAfterTearDown(bool blanks)
    {
        var (scene, _) = NewScene();
        // Set before any collider is made, so that the whole scene is built one way.
        scene.Physics.MakesBlanks = blanks;
        var small = RaiseRow(scene, 6, 0f);
        var crates = new List<Node>();
        for (int i = 0; i < 3; i++) crates.Add(Crate(scene, new Vector3(i * 5f, 1.2f, 0)));
        scene.Run(0.5f);
        foreach (int i in new[] { 4, 1, 3 }) small[i].Destroy();
        scene.Run(0.1f);
        RaiseRow(scene, 70, 20f);
        // Pillars stand 2.5 apart, so the crates at x 20, 30 and 40 are over pillars 0, 4 and 8 of
        // the new row.
        for (int i = 0; i < 3; i++) crates[i].Position = new Vector3(20f + i * 10f, 1.5f, 0);
        // Frames of a 50th of a second: each runs one physics step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(0.02f);
        // Read before Layout runs, as its strings would be counted among the step's allocations.
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        var layouts = new List<List<string>> { Layout(scene) };
        for (int i = 0; i < 40; i++)
        {
            scene.Step(0.02f);
            // True at i = 9, 19, 29 and 39, which with the layout after the first step makes five.
            if (i % 10 == 9) layouts.Add(Layout(scene));
        }
        return (layouts, first);
    }

    [Fact]
    public void A_row_raised_from_blanks_lays_out_the_world_as_one_raised_by_the_library_and_allocates_nothing_at_its_first_step()
    {
        RaiseAfterTearDown(true); // every path run once
        var (theirs, _) = RaiseAfterTearDown(false);
        var (ours, bytes) = RaiseAfterTearDown(true);

        for (int i = 0; i < theirs.Count; i++) Assert.Equal(theirs[i], ours[i]);
        // Equal layouts would prove little if nothing had landed, so at least one contact must be
        // touching at the end.
        Assert.Contains(ours[^1], line => line.StartsWith("contact") && line.EndsWith("touching True"));
        Assert.Equal(0, bytes);
    }
}

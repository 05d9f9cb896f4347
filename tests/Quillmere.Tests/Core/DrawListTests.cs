using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

/// <summary>The frame's sprites come from the columns near the view: whatever moves, reparents or changes picture
/// must still be found where it now is.</summary>
public class DrawListTests
{
    private static readonly Sprite Dot = new("dot", 10, 10, new byte[10 * 10 * 4]);            // 0.1 units
    private static readonly Sprite Wide = new("wide", 3000, 10, new byte[3000 * 10 * 4]);      // 30 units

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
    public void Columns_left_empty_are_taken_again_further_on_and_nothing_is_lost_on_the_way()
    {
        var (scene, cam) = NewScene();
        var stayer = Put(scene, "stayer", new Vector3(0.5f, 0, 0));
        var walkers = Enumerable.Range(0, 6).Select(i => Put(scene, $"w{i}", new Vector3(20 + i * 0.9f, 0, 0))).ToList();
        for (int step = 0; step < 40; step++)
        {
            float x = 20 + step * 9.5f;
            for (int i = 0; i < walkers.Count; i++) walkers[i].Node.Position = new Vector3(x + i * 0.9f, 0, 0);
            cam.Position = new Vector3(x, 0, 0);
            Assert.Equal(walkers.Select((_, i) => x + i * 0.9f).ToList(), DrawnX(scene).Order().ToList());
        }
        // Back where the walkers started, then home: the columns emptied there were handed on, and are built anew.
        foreach (var w in walkers) w.Node.Position = new Vector3(w.Node.Position.X - 390.3f, 0, 0);
        cam.Position = new Vector3(0, 0, 0);
        var drawn = DrawnX(scene);
        Assert.Contains(0.5f, drawn);
        Assert.Equal(walkers.Count + 1, drawn.Count);
        stayer.Node.Destroy();
        scene.Step(1 / 60f);
        Assert.Equal(walkers.Count, DrawnX(scene).Count);
    }
}

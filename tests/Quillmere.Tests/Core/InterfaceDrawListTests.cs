using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

/// <summary>The draw list lays the interface out in one walk down the tree; every rectangle and text size must be
/// what the pointer and focus code get from <see cref="UiSystem.DrawnRect"/> node by node.</summary>
public class InterfaceDrawListTests
{
    /// <summary>What the draw list should hold for the plain rectangles and texts, from DrawnRect node by node.</summary>
    private static List<(DrawKind, float X, float Y, float W, float H, float Font)> Expected(Scene scene)
    {
        var expected = new List<(DrawKind, float, float, float, float, float)>();
        var canvases = scene.Roots.Select(r => r.GetComponent<Canvas>()).Where(c => c != null && c.Node.ActiveInHierarchy)
            .OrderBy(c => c!.SortOrder).ToList();
        void Walk(Node n, Canvas canvas)
        {
            if (!n.ActiveInHierarchy) return;
            var rt = n.GetComponent<RectTransform>();
            if (rt != null)
            {
                var r = UiSystem.DrawnRect(rt);
                float top = canvas.ReferenceSize.Y - (r.Y + r.Height);
                var img = n.GetComponent<UiImage>();
                if (img is { IsActiveAndEnabled: true, Sprite: null } && img.Color.A > 0.001f && img.FillAmount > 0f)
                    expected.Add((DrawKind.Rect, r.X, top, r.Width, r.Height, 0f));
                var label = n.GetComponent<TextLabel>();
                if (label is { IsActiveAndEnabled: true } && label.Color.A > 0.001f && label.Text.Length > 0)
                {
                    float scale = r.Width / MathF.Max(rt.GetCanvasRect().Width, 0.001f);
                    expected.Add((DrawKind.Text, r.X, top, r.Width, r.Height, label.FontSize * scale * scene.Ui.TextScale));
                }
            }
            foreach (var c in n.Children) Walk(c, canvas);
        }
        foreach (var c in canvases) Walk(c!.Node, c);
        return expected;
    }

    private static List<(DrawKind, float X, float Y, float W, float H, float Font)> Drawn(Scene scene)
    {
        var list = new RenderList();
        new RenderListBuilder().Build(scene, list);
        return list.Ui.Where(d => d.Kind != DrawKind.Sprite).Select(d => (d.Kind, d.X, d.Y, d.W, d.H, d.Kind == DrawKind.Text ? d.FontSize : 0f)).ToList();
    }

    private static Node Box(Scene scene, string name, Node parent, Vector2 anchor, Vector2 at, Vector2 size, float scale = 1f, Vector2? pivot = null)
    {
        var n = scene.CreateNode(name, parent);
        n.AddComponent<RectTransform>().Set(anchor, at, size, pivot);
        n.AddComponent<UiImage>();
        n.LocalScale = scale;
        return n;
    }

    [Fact]
    public void Nested_scales_held_buttons_plain_nodes_and_canvases_draw_where_each_node_says()
    {
        var scene = new Scene();
        var back = scene.CreateNode("back");
        back.AddComponent<Canvas>().SortOrder = 5;
        var front = scene.CreateNode("front");
        front.AddComponent<Canvas>().ReferenceSize = new Vector2(1080, 1920);

        // Scaled panels inside scaled panels, each about its own pivot, one pivot off centre.
        var panel = Box(scene, "panel", back, new Vector2(0.5f, 0.5f), new Vector2(10, -40), new Vector2(300, 200), 1.3f);
        var inner = Box(scene, "inner", panel, new Vector2(0, 1), new Vector2(20, -20), new Vector2(120, 60), 0.7f, new Vector2(0, 1));
        var label = scene.CreateNode("label", inner);
        label.AddComponent<RectTransform>().Stretch(4);
        label.AddComponent<TextLabel>().Text = "12";
        // A held button shrinks itself and what it holds.
        var button = Box(scene, "button", panel, new Vector2(1, 0), new Vector2(-30, 30), new Vector2(80, 40));
        button.AddComponent<UiButton>().IsHeld = true;
        var caption = scene.CreateNode("caption", button);
        caption.AddComponent<RectTransform>().Stretch();
        caption.AddComponent<TextLabel>().Text = "Go";
        // A node without a rectangle: what is under it is laid out in the panel, yet is not scaled with it.
        var plain = scene.CreateNode("plain", panel);
        plain.LocalScale = 2f;
        Box(scene, "under plain", plain, new Vector2(0.2f, 0.8f), new Vector2(5, 5), new Vector2(50, 50), 1.1f);
        // Stretched to a canvas of its own size, and a hidden branch that draws nothing.
        Box(scene, "full", front, Vector2.Zero, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!.Stretch(12);
        var hidden = Box(scene, "hidden", front, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        Box(scene, "under hidden", hidden, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(5, 5));
        hidden.SetActive(false);
        scene.Ui.TextScale = 1.25f;

        var drawn = Drawn(scene);
        Assert.Equal(Expected(scene), drawn);
        Assert.Equal(7, drawn.Count); // full; panel, inner, label, button, caption, under plain — hidden draws nothing
        Assert.Equal(DrawKind.Rect, drawn[0].Item1); // the front canvas, sort order 0, first

        // The press ends: the button and its caption grow back, and the list follows.
        var before = Drawn(scene);
        button.GetComponent<UiButton>()!.IsHeld = false;
        Assert.NotEqual(before, Drawn(scene));
        Assert.Equal(Expected(scene), Drawn(scene));
    }

    [Fact]
    public void A_kept_draw_list_builder_follows_canvases_coming_and_going_at_the_roots()
    {
        var scene = new Scene();
        var builder = new RenderListBuilder();
        var list = new RenderList();
        List<(DrawKind, float X, float Y, float W, float H, float Font)> Built()
        {
            builder.Build(scene, list);
            return list.Ui.Where(d => d.Kind != DrawKind.Sprite).Select(d => (d.Kind, d.X, d.Y, d.W, d.H, d.Kind == DrawKind.Text ? d.FontSize : 0f)).ToList();
        }
        Node Screen(string name, Vector2 at)
        {
            var root = scene.CreateNode(name);
            Box(scene, name + " panel", root, new Vector2(0.5f, 0.5f), at, new Vector2(40, 30));
            return root;
        }
        var a = Screen("a", new Vector2(-100, 0));
        a.AddComponent<Canvas>();
        var b = Screen("b", new Vector2(100, 0));                  // a root without a canvas yet
        Assert.Single(Built());

        var canvasB = b.AddComponent<Canvas>();
        canvasB.SortOrder = -1;
        Assert.Equal(Expected(scene), Built());                    // a canvas comes onto a root
        Assert.Equal(2, list.Ui.Count);
        canvasB.RemoveSelf();
        scene.Step(1 / 60f);
        Assert.Equal(Expected(scene), Built());                    // and leaves it
        Assert.Single(list.Ui);
        var c = Screen("c", new Vector2(0, 100));
        c.AddComponent<Canvas>().SortOrder = 3;
        Assert.Equal(2, Built().Count);                            // a new root with one
        c.SetParent(b);
        Assert.Single(Built());                                    // no longer at a root, under one without a canvas
        c.SetParent(null);
        Assert.Equal(Expected(scene), Built());                    // a root again
        Assert.Equal(2, list.Ui.Count);
        a.Destroy();
        scene.Step(1 / 60f);
        Assert.Equal(Expected(scene), Built());                    // the first one gone
        Assert.Single(list.Ui);
    }

    /// <summary>The topmost live button under a point by each node's DrawnRect, a tap-blocking image stopping it.</summary>
    private static UiButton? ExpectedHit(Scene scene, Vector2 p)
    {
        UiButton? hit = null;
        int hitOrder = int.MinValue, order = 0;
        void Walk(Node n, int baseOrder)
        {
            if (!n.ActiveInHierarchy) return;
            order++;
            var rt = n.GetComponent<RectTransform>();
            if (rt != null && UiSystem.DrawnRect(rt).Contains(p))
            {
                var b = n.GetComponent<UiButton>();
                var img = n.GetComponent<UiImage>();
                int o = baseOrder + order;
                if (b is { IsActiveAndEnabled: true, Interactable: true } && o >= hitOrder) { hit = b; hitOrder = o; }
                else if (b == null && img is { BlocksTaps: true, IsActiveAndEnabled: true } && o >= hitOrder) { hit = null; hitOrder = o; }
            }
            foreach (var c in n.Children) Walk(c, baseOrder);
        }
        foreach (var r in scene.Roots)
            if (r.GetComponent<Canvas>() is { } canvas && r.ActiveInHierarchy) Walk(r, canvas.SortOrder * 100000);
        return hit;
    }

    [Fact]
    public void Taps_land_on_the_button_whose_drawn_rectangle_holds_them()
    {
        var scene = new Scene();
        var back = scene.CreateNode("back");
        back.AddComponent<Canvas>().SortOrder = 1;
        var front = scene.CreateNode("front");
        front.AddComponent<Canvas>();
        UiButton Button(string name, Node parent, Vector2 anchor, Vector2 at, Vector2 size, float scale = 1f)
        {
            var b = Box(scene, name, parent, anchor, at, size, scale).AddComponent<UiButton>();
            b.Interactable = true;
            return b;
        }
        var panel = Box(scene, "panel", back, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(400, 500), 1.2f);
        Button("inner", panel, new Vector2(0, 1), new Vector2(80, -80), new Vector2(120, 90), 0.8f);
        var held = Button("held", panel, new Vector2(1, 0), new Vector2(-70, 60), new Vector2(140, 100));
        held.IsHeld = true;
        Button("in held", held.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 40), 1.5f);
        var plain = scene.CreateNode("plain", panel);
        plain.LocalScale = 3f;
        Button("under plain", plain, new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(100, 100), 0.9f);
        // A blocking sheet over the top of the screen on the other canvas, with a button of its own.
        var sheet = Box(scene, "sheet", front, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(540, 300));
        sheet.GetComponent<UiImage>()!.BlocksTaps = true;
        Button("on sheet", sheet, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), 1.1f);

        int hits = 0;
        for (float x = 0; x <= 540; x += 6)
            for (float y = 0; y <= 960; y += 6)
            {
                var p = new Vector2(x, y);
                var expected = ExpectedHit(scene, p);
                Assert.Same(expected, scene.Ui.HitTest(p));
                if (expected != null) hits++;
            }
        Assert.True(hits > 300, $"only {hits} points hit a button");
    }

    [Fact]
    public void The_games_menus_and_play_screen_draw_where_each_node_says()
    {
        using var game = HeadlessGame.Create(seed: 4);
        game.Step(30);
        Assert.Equal(Expected(game.Scene), Drawn(game.Scene)); // the home menu
        game.StartAutopilot();
        game.Step(900);
        var drawn = Drawn(game.Scene);
        Assert.NotEmpty(drawn);
        Assert.Equal(Expected(game.Scene), drawn); // in play, with the score and the meters
    }

    private static readonly Sprite Picture = new("picture", 20, 10, new byte[20 * 10 * 4]);
    private static readonly Sprite Other = new("other", 10, 30, new byte[10 * 30 * 4]);

    /// <summary>Each a change to something the interface draws, made between two builds.</summary>
    public static TheoryData<string> Changes() => new(InterfaceChanges.Keys);

    private sealed record Screen(Scene Scene, Node Root, Node Panel, UiImage Image, RawImage Raw, TextLabel Label,
        RectTransform Rect, UiButton Button, Canvas Canvas, Node Bare);

    private static readonly Dictionary<string, Action<Screen>> InterfaceChanges = new()
    {
        ["image colour"] = s => s.Image.Color = new Color(1, 0, 0, 0.5f),
        ["image hidden by alpha"] = s => s.Image.Color = new Color(1, 1, 1, 0),
        ["image fill"] = s => s.Image.FillAmount = 0.25f,
        ["image sprite"] = s => s.Image.Sprite = Other,
        ["image fill method"] = s => s.Image.FillMethod = FillMethod.Vertical,
        ["image corners"] = s => s.Image.CornerRadius = 7,
        ["image aspect"] = s => s.Image.PreserveAspect = false,
        ["image ring"] = s => s.Image.RingWidth = 3,
        ["raw texture"] = s => s.Raw.Texture = Other,
        ["raw colour"] = s => s.Raw.Color = new Color(0, 1, 0, 1),
        ["text"] = s => s.Label.Text = "Other",
        ["font size"] = s => s.Label.FontSize = 20,
        ["text colour"] = s => s.Label.Color = new Color(0, 0, 1, 1),
        ["text align"] = s => s.Label.Align = TextAlign.Right,
        ["bold"] = s => s.Label.Bold = true,
        ["shadow"] = s => s.Label.Shadow = false,
        ["wrap"] = s => s.Label.Wrap = true,
        ["clip"] = s => s.Label.Clip = true,
        ["outline"] = s => s.Label.Outline = new Color(1, 0, 0, 1),
        ["outline width"] = s => s.Label.OutlineWidth = 4,
        ["anchor min"] = s => s.Rect.AnchorMin = new Vector2(0.1f, 0.2f),
        ["anchor max"] = s => s.Rect.AnchorMax = new Vector2(0.9f, 0.8f),
        ["pivot"] = s => s.Rect.Pivot = new Vector2(0, 1),
        ["anchored position"] = s => s.Rect.AnchoredY = 33,
        ["size"] = s => s.Rect.SizeDelta = new Vector2(10, 90),
        ["button held"] = s => s.Button.IsHeld = true,
        ["node scale"] = s => s.Panel.LocalScale = 1.5f,
        ["node turned"] = s => s.Panel.LocalRotation = 30,
        ["node under a bare node scaled"] = s => s.Bare.Children[0].LocalScale = 0.5f,
        ["node hidden"] = s => s.Panel.SetActive(false),
        ["canvas hidden"] = s => s.Root.SetActive(false),
        ["new child"] = s => Box(s.Scene, "new", s.Panel, new Vector2(0.5f, 0.5f), new Vector2(3, 4), new Vector2(20, 20)),
        ["new child under a bare node"] = s => Box(s.Scene, "new", s.Bare, new Vector2(0.5f, 0.5f), new Vector2(3, 4), new Vector2(20, 20)),
        ["child destroyed"] = s => { s.Panel.Destroy(); s.Scene.Step(1 / 60f); },
        ["child moved out"] = s => s.Panel.SetParent(null),
        ["world root moved in"] = s => s.Scene.Find<SpriteRenderer>()!.Node.SetParent(s.Bare),
        ["world child moved in"] = s => s.Scene.Find<SpriteRenderer>()!.Node.FindChild("card")!.SetParent(s.Bare, keepWorld: false),
        ["child moved to the world"] = s => s.Panel.SetParent(s.Scene.Find<SpriteRenderer>()!.Node, keepWorld: false),
        ["component added"] = s => s.Bare.AddComponent<RectTransform>(),
        ["component disabled"] = s => s.Label.Enabled = false,
        ["component removed"] = s => { s.Rect.RemoveSelf(); s.Scene.Step(1 / 60f); },
        ["switched-off rectangle removed"] = s => { s.Panel.FindChild("frame")!.GetComponent<RectTransform>()!.RemoveSelf(); s.Scene.Step(1 / 60f); },
        ["canvas order"] = s => s.Canvas.SortOrder = 9,
        ["canvas size"] = s => s.Canvas.ReferenceSize = new Vector2(1080, 1920),
        ["canvas removed"] = s => { s.Canvas.RemoveSelf(); s.Scene.Step(1 / 60f); },
        ["canvas onto a root"] = s => s.Scene.Find<SpriteRenderer>()!.Node.AddComponent<Canvas>(),
        ["text scale"] = s => s.Scene.Ui.TextScale = 1.5f,
    };

    private static Screen NewScreen()
    {
        var scene = new Scene();
        var world = scene.CreateNode("world");
        world.AddComponent<SpriteRenderer>().Sprite = Picture;
        // Drawn only once its tree is the interface's.
        Box(scene, "card", world, new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(30, 30));
        var back = scene.CreateNode("back");
        back.AddComponent<Canvas>().SortOrder = 2;
        Box(scene, "back panel", back, new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(50, 50));
        var root = scene.CreateNode("front");
        var canvas = root.AddComponent<Canvas>();
        var panel = Box(scene, "panel", root, new Vector2(0.5f, 0.5f), new Vector2(10, -40), new Vector2(300, 200), 1.2f);
        var image = Box(scene, "picture", panel, new Vector2(0, 1), new Vector2(20, -20), new Vector2(120, 60)).GetComponent<UiImage>()!;
        image.Sprite = Picture;
        var surface = scene.CreateNode("raw", panel);
        surface.AddComponent<RectTransform>().Stretch(5);
        var raw = surface.AddComponent<RawImage>();
        raw.Texture = Picture;
        var label = scene.CreateNode("label", panel);
        var rect = label.AddComponent<RectTransform>().Stretch(4);
        var text = label.AddComponent<TextLabel>();
        text.Text = "12";
        text.Outline = new Color(0, 0, 0, 1);
        var button = Box(scene, "button", panel, new Vector2(1, 0), new Vector2(-30, 30), new Vector2(80, 40)).AddComponent<UiButton>();
        // A switched-off rectangle still lays its node out.
        Box(scene, "frame", panel, new Vector2(0, 0), new Vector2(40, 40), new Vector2(30, 20)).GetComponent<RectTransform>()!.Enabled = false;
        var bare = scene.CreateNode("bare", panel);
        Box(scene, "under bare", bare, new Vector2(0.2f, 0.8f), new Vector2(5, 5), new Vector2(50, 50), 1.1f);
        return new Screen(scene, root, panel, image, raw, text, rect, button, canvas, bare);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Interface_items_kept_from_the_last_build_follow_every_change_to_what_the_interface_draws(string change)
    {
        var s = NewScreen();
        var builder = new RenderListBuilder();
        var list = new RenderList();
        builder.Build(s.Scene, list);
        var before = list.Ui.ToList();
        builder.Build(s.Scene, list);
        Assert.Equal(before, list.Ui);

        InterfaceChanges[change](s);
        var fresh = BuiltAsFresh(s.Scene, builder, list);
        Assert.NotEqual(before, fresh.Ui); // the change shows
    }

    [Fact]
    public void A_node_turned_to_minus_zero_is_a_change_to_the_kept_items()
    {
        var s = NewScreen();
        var builder = new RenderListBuilder();
        var list = new RenderList();
        builder.Build(s.Scene, list);
        // The same to the world, but not bit for bit, and the kept items are checked bit for bit.
        s.Panel.LocalRotation = -0f;
        BuiltAsFresh(s.Scene, builder, list);
    }

    /// <summary>Builds <paramref name="list"/> with a builder that may keep its interface items, checks them against
    /// a fresh builder's, and hands back the fresh list.</summary>
    private static RenderList BuiltAsFresh(Scene scene, RenderListBuilder builder, RenderList list)
    {
        builder.Build(scene, list);
        var fresh = new RenderList();
        new RenderListBuilder().Build(scene, fresh);
        Assert.Equal(fresh.Ui, list.Ui);
        Assert.Equal(fresh.CanvasSize, list.CanvasSize);
        return fresh;
    }

    [Fact]
    public void What_the_interface_does_not_draw_leaves_its_items_as_they_were()
    {
        var s = NewScreen();
        var builder = new RenderListBuilder();
        var list = new RenderList();
        builder.Build(s.Scene, list);
        long changes = s.Scene.InterfaceChanges;
        // The world moving, turning, scaling and growing, a value set to what it was, a tap-blocking flag, a hidden
        // node's own changes: none of it is drawn by the interface, so the walk over it is left out.
        var world = s.Scene.Find<SpriteRenderer>()!.Node;
        world.Position = new Vector3(3, 4, 0);
        world.LocalRotation = 10;
        world.LocalScale = 2;
        s.Scene.CreateNode("leaf", world).AddComponent<SpriteRenderer>();
        s.Image.Color = s.Image.Color;
        s.Label.Text = s.Label.Text;
        s.Rect.AnchoredPosition = s.Rect.AnchoredPosition;
        s.Image.BlocksTaps = true;
        s.Panel.LocalPosition = new Vector3(1, 2, 0); // the interface lays out by rectangles, not node positions
        s.Scene.Step(1 / 60f);
        Assert.Equal(changes, s.Scene.InterfaceChanges);
        var kept = list.Ui.ToList();
        builder.Build(s.Scene, list);
        Assert.Equal(kept, list.Ui);

        // Two lists built in turn by one builder, and one list by two builders, each keep what is theirs.
        var second = new RenderList();
        builder.Build(s.Scene, second);
        s.Label.Text = "7";
        var other = new RenderListBuilder();
        other.Build(s.Scene, list);
        builder.Build(s.Scene, second);
        Assert.Equal(list.Ui, second.Ui);
        Assert.Contains(list.Ui, d => d.Text == "7");
        list.Clear();
        builder.Build(s.Scene, list);
        Assert.Equal(second.Ui, list.Ui);
    }

    [Fact]
    public void Trees_joining_the_interface_are_watched_from_then_on_and_those_leaving_it_are_not()
    {
        var s = NewScreen();
        var builder = new RenderListBuilder();
        var list = new RenderList();
        void Check() => BuiltAsFresh(s.Scene, builder, list);
        var world = s.Scene.Find<SpriteRenderer>()!.Node;
        var card = world.FindChild("card")!.GetComponent<UiImage>()!;
        world.SetParent(s.Bare);
        Check();
        card.Color = new Color(1, 0, 1, 1); // under the interface now
        Check();
        // A canvas put on a root after its tree was built makes the whole tree the interface's.
        var loose = s.Scene.CreateNode("loose");
        var deep = Box(s.Scene, "deep", Box(s.Scene, "mid", loose, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90)),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        Check();
        loose.AddComponent<Canvas>().SortOrder = 4;
        Check();
        deep.LocalScale = 2;
        Check();
        // Taken out again, its changes no longer count, and the interface keeps what it drew.
        world.SetParent(null);
        Check();
        long changes = s.Scene.InterfaceChanges;
        card.Color = new Color(0, 1, 1, 1);
        Assert.Equal(changes, s.Scene.InterfaceChanges);
        Check();
    }
}

using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Desktop;

/// <summary>
/// A fixed picture for checking the renderer end to end: sprites with pivots, a flip and a rotation at known world
/// positions, rounded and filled interface images at known canvas positions, and accented text.
/// The window tests look for these shapes at the pixels where they belong.
/// </summary>
internal static class TestCard
{
    public static readonly Platform.Color Background = new(0.125f, 0.19f, 0.31f);
    public static readonly Platform.Color Marker = new(0f, 1f, 0.5f);
    public static readonly Platform.Color LampOff = new(0.3f, 0.3f, 0.3f), LampOn = new(0.5f, 1f, 0f);

    public static Scene Create(GameLog log, IPreferenceStore store)
    {
        var scene = new Scene(0, log, store);
        var cam = scene.CreateNode("Test Camera");
        cam.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthoHalfHeight = 8f;
        camera.Background = Background;

        var red = Solid("red", 32, 32, 255, 0, 0, ppu: 32, pivot: Vector2.Zero);
        Place(scene, "Square", red, new Vector2(2, 3));

        // Green on the pivot side, blue on the far side; flipped, blue ends up to the left of the pivot.
        var halves = Halves("halves", ppu: 32, pivot: new Vector2(0, 0.5f));
        Place(scene, "Flipped", halves, new Vector2(-2, 0)).FlipX = true;

        var bar = Solid("bar", 64, 16, 255, 230, 0, ppu: 32, pivot: new Vector2(0, 0.5f));
        Place(scene, "Rotated", bar, new Vector2(0, -4)).Node.Rotation = 90f;

        // Drawn in layers at different resolutions, blue over red and a green spot of coverage, about a pivot a
        // quarter in from its left; flipped, it reaches left of the pivot.
        var layered = Layered("layered");
        Place(scene, "Layered", layered, new Vector2(-2.5f, 3.5f)).FlipX = true;

        var canvasNode = scene.CreateNode("Test Canvas");
        canvasNode.AddComponent<Canvas>();
        var panel = Ui(scene, canvasNode, "Panel", new Vector2(20, -20), new Vector2(240, 80)).AddComponent<UiImage>();
        panel.Color = new Platform.Color(1f, 0.5f, 0f);
        panel.CornerRadius = 30;

        var white = Solid("white", 16, 16, 255, 255, 255, ppu: 100, pivot: null);
        var across = Ui(scene, canvasNode, "Fill Across", new Vector2(280, -20), new Vector2(240, 40)).AddComponent<UiImage>();
        across.Sprite = white; across.PreserveAspect = false; across.Color = new Platform.Color(1f, 0f, 1f); across.FillAmount = 0.5f;
        var up = Ui(scene, canvasNode, "Fill Up", new Vector2(280, -80), new Vector2(40, 120)).AddComponent<UiImage>();
        up.Sprite = white; up.PreserveAspect = false; up.Color = new Platform.Color(0f, 1f, 1f);
        up.FillAmount = 0.25f; up.FillMethod = FillMethod.Vertical;

        var layers = Ui(scene, canvasNode, "Layered Image", new Vector2(140, -520), new Vector2(100, 100)).AddComponent<UiImage>();
        layers.Sprite = layered; layers.PreserveAspect = false;

        var title = Ui(scene, canvasNode, "Title", new Vector2(0, -760), new Vector2(540, 90)).AddComponent<TextLabel>();
        title.Text = "Quillmere"; title.FontSize = 72; title.Bold = true;
        var line = Ui(scene, canvasNode, "Accents", new Vector2(0, -860), new Vector2(540, 80)).AddComponent<TextLabel>();
        line.Text = "Été · Ñandú · Größe — «ça va?»\nsecond line, centred"; line.FontSize = 30;

        var markerNode = scene.CreateNode("Pointer Marker", canvasNode);
        var marker = markerNode.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(24, 24));
        markerNode.AddComponent<UiImage>().Color = Marker;
        markerNode.SetActive(false);
        var lamp = Ui(scene, canvasNode, "Space Lamp", new Vector2(460, -100), new Vector2(60, 60)).AddComponent<UiImage>();
        lamp.Color = LampOff;
        var watcher = canvasNode.AddComponent<TestCardInput>();
        watcher.Marker = marker;
        watcher.SpaceLamp = lamp;
        return scene;
    }

    private static SpriteRenderer Place(Scene scene, string name, Sprite sprite, Vector2 at)
    {
        var n = scene.CreateNode(name);
        n.Position = new Vector3(at, 0);
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    /// <summary>An interface node whose top-left corner sits at a canvas position measured from the top-left.</summary>
    private static Node Ui(Scene scene, Node canvas, string name, Vector2 topLeft, Vector2 size)
    {
        var n = scene.CreateNode(name, canvas);
        n.AddComponent<RectTransform>().Set(new Vector2(0, 1), topLeft, size, pivot: new Vector2(0, 1));
        return n;
    }

    private static Sprite Solid(string name, int w, int h, byte r, byte g, byte b, float ppu, Vector2? pivot)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = 255; }
        return new Sprite(name, w, h, px, ppu, pivot);
    }

    /// <summary>2 × 2 units, pivot (0.25, 0): the upper half blue at a quarter of the lower half's red pixels, and over
    /// the upper half's left half a picture of coverage alone, tinted green: opaque in its upper half, clear below.</summary>
    private static Sprite Layered(string name)
    {
        var upper = Solid(name + " upper", 16, 8, 0, 0, 255, ppu: 8, pivot: new Vector2(0.25f, -1f));
        var lower = Solid(name + " lower", 64, 32, 255, 0, 0, ppu: 32, pivot: new Vector2(0.25f, 0f));
        var spot = Solid(name + " coverage", 8, 8, 255, 255, 255, ppu: 8, pivot: new Vector2(0.5f, -1f));
        for (int i = 4 * 8; i < 8 * 8; i++) spot.Rgba[i * 4 + 3] = 0; // the lower four rows clear
        spot.CoverageOnly = true;
        return Sprite.Layered(name, 64, 64, 32, new Vector2(0.25f, 0f), [upper, lower, spot],
            [Platform.Color.White, Platform.Color.White, new Platform.Color(0f, 200f / 255f, 0f)]);
    }

    private static Sprite Halves(string name, float ppu, Vector2 pivot)
    {
        const int w = 64, h = 32;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            bool left = x < w / 2;
            px[i] = 0; px[i + 1] = (byte)(left ? 200 : 0); px[i + 2] = (byte)(left ? 0 : 255); px[i + 3] = 255;
        }
        return new Sprite(name, w, h, px, ppu, pivot);
    }
}

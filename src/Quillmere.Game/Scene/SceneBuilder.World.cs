using System.Numerics;
using Quillmere.Content;
using Quillmere.Platform;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    private static Sprite Art(string name) => ArtLibrary.Shared.Get(name);

    private static SpriteRenderer AddSprite(Node node, string sprite, string layer, int order = 0, Color? color = null)
    {
        var sr = node.AddComponent<SpriteRenderer>();
        sr.Sprite = Art(sprite);
        sr.SortingLayer = layer;
        sr.Order = order;
        sr.Color = color ?? Color.White;
        return sr;
    }

    private static Node SpriteNode(Scene s, Node? parent, string name, string sprite, string layer, int order, Vector3 local, Color? color = null)
    {
        var n = s.CreateNode(name, parent);
        n.LocalPosition = local;
        AddSprite(n, sprite, layer, order, color);
        return n;
    }

    /// <summary>The play camera's half height: 15 units tall, the next two or three pillars and a full jump arc fit.</summary>
    internal const float ViewHalfHeight = 7.5f;

    private static void BuildCamera(Refs r)
    {
        var s = r.Scene;
        var cam = s.CreateNode("Main Camera");
        cam.Position = new Vector3(2.5f, 3f, -10);
        r.Camera = cam.AddComponent<Camera>();
        r.Camera.OrthoHalfHeight = ViewHalfHeight;
        r.Camera.Background = Color.Hex("#241a3d");
        cam.AddComponent<CameraDriver>().BlendTime = 0.8f;
        cam.AddComponent<ViewShake>(); // vibration, as a desktop can show it

        var main = s.CreateNode("CM vcam Main");
        r.MainRig = main.AddComponent<CameraRig>();
        r.MainRig.Offset = new Vector3(2.6f, 0, 0); // the character sits left of centre, looking ahead
        r.MainRig.FollowY = false;                  // platforms stay put on screen while the character hops
        r.MainRig.Damping = 0.35f;
        main.Position = new Vector3(2.6f, 3f, -10);

        var finish = s.CreateNode("CM vcam LevelFinish");
        r.FinishRig = finish.AddComponent<CameraRig>();
        r.FinishRig.Offset = new Vector3(0, -1.2f, 0); // the rising character sits above the next-level panel
        r.FinishRig.Damping = 0.5f;
        finish.SetActive(false);
    }

    private static void BuildBackdrop(Refs r)
    {
        var s = r.Scene;
        // The sky hangs from the camera so it always fills the view. The shakes move the view but not the camera's
        // node, so the sky reaches past the view by the most they can move it, or a bare strip shows at an edge.
        var sky = Art("sky_night");
        float reach = r.MainRig.NoiseAmplitude + r.Camera.GetComponent<ViewShake>()!.Amplitude;
        float viewH = 2 * r.Camera.OrthoHalfHeight;
        float viewW = viewH * Canvas.DefaultReferenceSize.X / Canvas.DefaultReferenceSize.Y;
        float cover = MathF.Max((viewH + 2 * reach) / sky.WorldSize.Y, (viewW + 2 * reach) / sky.WorldSize.X) * 1.02f;
        float scale = viewH / sky.WorldSize.Y * 1.02f; // the sky's own scale at rest, which sizes the sun and moon
        var night = SpriteNode(s, r.Camera.Node, "Sky Night", "sky_night", "Sky", 0, new Vector3(0, 0, 20));
        night.LocalScale = cover;
        var day = SpriteNode(s, r.Camera.Node, "Sky Day", "sky_day", "Sky", 1, new Vector3(0, 0, 19), Color.Transparent);
        day.LocalScale = cover;
        r.DayBackground = day.GetComponent<SpriteRenderer>()!;

        // Sun and moon low enough to stay clear of the score, level and leaf meter at the top.
        var bodies = s.CreateNode("Sky Bodies", r.Camera.Node).AddComponent<SkyBodies>();
        float px = scale / 60f; // sky pixels to world units
        var sun = SpriteNode(s, bodies.Node, "Sun", "sun", "Sky", 2, new Vector3(-140 * px, 170 * px, 18.5f), Color.Transparent);
        var moon = SpriteNode(s, bodies.Node, "Moon", "moon", "Sky", 2, new Vector3(140 * px, 180 * px, 18.5f), Color.Transparent);
        sun.LocalScale = scale;
        moon.LocalScale = scale;
        bodies._sun = sun.GetComponent<SpriteRenderer>();
        bodies._moon = moon.GetComponent<SpriteRenderer>();
        bodies.Snap(false); // the sky starts at night
        r.SkyBodies = bodies;
    }
}

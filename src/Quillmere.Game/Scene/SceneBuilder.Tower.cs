using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    public const int TowerStyles = 3;
    /// <summary>Width of a platform's solid top; the cap art is a little wider, so landings near the rim look fair.</summary>
    public const float PlatformTopWidth = 1.3f;

    private static void BuildTower(Refs r)
    {
        var s = r.Scene;
        var node = s.CreateNode("Platforms");
        var pm = node.AddComponent<PlatformsManager>();
        r.Tower = pm;
        pm._isLevel = r.Options.LevelMode;
        pm._levelSize = 10;                      // a first level of ten pillars: short enough to finish on a first try
        pm._platToAdd = 5;                       // each level five pillars longer
        pm._distanceRange = new Vector2(1.5f, 4f); // from a short hop to one that needs the full arc
        pm._behindLimit = 6f;                    // reuse pillars once they are off the left edge of the view
        pm._gameManager = r.Game;
        pm._bgDay = r.DayBackground;
        pm._skyBodies = r.SkyBodies;
        pm._skyFade = 0.6f; // one short, deliberate turn of the sky, the sun and moon swapping within it

        pm._listOfTemplates = new Node[TowerStyles];
        pm._listOfFirstPlat = new Node[TowerStyles];
        var first = s.CreateNode("FirstPlat");
        pm.firstPlat = first;
        pm._pillarArt = new Sprite?[TowerStyles * 4];
        var items = ItemTemplates(r);
        for (int i = 0; i < TowerStyles; i++)
        {
            pm._listOfTemplates[i] = PlatformTemplate(r, i, items);
            pm._listOfFirstPlat[i] = StartingPlatform(s, first, i);
            pm._pillarArt[i * 4] = Art($"tower{i}_gray");
            pm._pillarArt[i * 4 + 1] = Art($"tower{i}_white");
            pm._pillarArt[i * 4 + 2] = Art($"tower{i}_orange");
            pm._pillarArt[i * 4 + 3] = Art($"tower{i}_crown");
        }
        pm._dressingTemplate = DressingTemplate(r);
        // Art taken off pillars left behind waits here for the pillars ahead.
        var spare = s.CreateNode("SpareDressings");
        spare.SetActive(false);
        pm._spareDressings = spare;

        // One shared splash for eggs burst without a dash.
        var splash = s.CreateNode("EggExplosed");
        r.Game._eggExplosed = Effect(s, splash, "egg_splash", "Effects", 5);
        splash.SetActive(false);
    }

    private static Node StartingPlatform(Scene s, Node parent, int style)
    {
        var n = s.CreateNode($"FirstPlat{style}", parent);
        n.Tag = "Platform";
        AddSprite(n, $"tower{style}_start", "Platforms", 0);
        var box = n.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2.3f, 0.4f);
        box.Offset = new Vector2(0, -0.2f);
        n.ChildList.Capacity = 2; // the character rides it: landing does not grow its list of children
        n.SetActive(false);
        return n;
    }

    private static SkeletonAnimation Effect(Scene s, Node node, string sprite, string layer, int order)
    {
        var sk = node.AddComponent<SkeletonAnimation>();
        sk.Renderer = AddSprite(node, sprite, layer, order);
        AddEffectClips(sk, sprite);
        return sk;
    }

    private static Node PlatformTemplate(Refs r, int style, ItemTemplates items)
    {
        var s = r.Scene;
        var t = s.CreateNode($"Platform{style}", r.Templates);
        t.Tag = "Platform";
        var p = t.AddComponent<Platform>();
        p._speedX = 1.5f;   // only pillars made horizontal use it
        p._targetX = 1.5f;
        p._targetY = 1.1f;  // a bob of about one character height: enough to matter, never a wall
        p._sleepsFar = r.Options.SleepFarPlatforms;
        var box = t.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(PlatformTopWidth, 0.4f);
        box.Offset = new Vector2(0, -0.2f);
        p._itemTemplates = items; // each made on the pillar the first time it is shown
        return t;
    }

    /// <summary>
    /// A pillar's art and the effects on its top, in the first style (a pillar wearing it gives it its own style):
    /// a tower hangs these on the pillars near the view only.
    /// </summary>
    private static Node DressingTemplate(Refs r)
    {
        var s = r.Scene;
        var t = s.CreateNode("Dressing", r.Templates);
        var d = t.AddComponent<PillarDressing>();
        var pillar = s.CreateNode("Pillar", t); // the pillar sprites are kept under it
        d.Pillar = pillar;
        d.Gray = SpriteNode(s, pillar, "Gray", "tower0_gray", "Platforms", 0, Vector3.Zero).GetComponent<SpriteRenderer>();
        d.White = SpriteNode(s, pillar, "White", "tower0_white", "Platforms", 1, Vector3.Zero, Color.Transparent).GetComponent<SpriteRenderer>();
        d.Orange = SpriteNode(s, pillar, "Orange", "tower0_orange", "Platforms", 2, Vector3.Zero, Color.Transparent).GetComponent<SpriteRenderer>();
        d.Crown = SpriteNode(s, t, "Crown", "tower0_crown", "Platforms", 3, Vector3.Zero, Color.Transparent).GetComponent<SpriteRenderer>();

        d.Dash = HiddenEffect(s, t, "DashEffect", new Vector3(0, 0.1f, 0), "ring", "Items", 10); // behind the character, who stands in it
        d.Highscore = HiddenEffect(s, t, "HighscoreEffect", new Vector3(0, 0.3f, 0), "star_burst", "Items", 11); // bursts out from behind the character

        var itemPos = ItemPosition;
        d.GemCollected = HiddenEffect(s, t, "GemCollected", itemPos, "spark", "Effects", 2);
        d.EggCracks = new SkeletonAnimation?[EggColours.Length];
        for (int i = 0; i < EggColours.Length; i++)
            d.EggCracks[i] = HiddenEffect(s, t, $"EggCrack_{EggColours[i]}", itemPos, "egg_shell", "Effects", 2);
        d.RockCollected = HiddenEffect(s, t, "RockCollected", itemPos, "rock_shard", "Effects", 2);
        d.Effects = new[] { d.Dash, d.Highscore, d.GemCollected, d.EggCracks[0]!, d.EggCracks[1]!, d.EggCracks[2]!, d.RockCollected };
        d.NoteRests();
        return t;
    }

    private static SkeletonAnimation HiddenEffect(Scene s, Node parent, string name, Vector3 local, string sprite, string layer, int order)
    {
        var n = s.CreateNode(name, parent);
        n.LocalPosition = local;
        var fx = Effect(s, n, sprite, layer, order);
        n.SetActive(false);
        return fx;
    }

    // Resting on the top, low enough that a landing passes through it.
    private static readonly Vector3 ItemPosition = new(0, 0.38f, 0);
    private static readonly string[] EggColours = { "red", "blue", "green" };

    /// <summary>The four items a pillar top can carry, each hidden until a platform's roll shows it. Their effects
    /// come with the pillar's art.</summary>
    private static ItemTemplates ItemTemplates(Refs r)
    {
        var s = r.Scene;
        var t = r.Templates;
        var itemPos = ItemPosition;
        var gem = ItemNode(s, t, "Gem", "GemStone", itemPos);
        AddSprite(gem, "gem", "Items");
        gem.AddComponent<Gem>();
        Trigger(gem, new Vector2(0.5f, 0.5f));

        var egg = ItemNode(s, t, "Egg", "EggRed", itemPos);
        var e = egg.AddComponent<Egg>();
        e._graphicsObj = new Node[EggColours.Length];
        for (int i = 0; i < EggColours.Length; i++)
            e._graphicsObj[i] = SpriteNode(s, egg, $"Egg_{EggColours[i]}", $"egg_{EggColours[i]}", "Items", 0, Vector3.Zero);
        e._tags = new[] { "EggRed", "EggBlue", "EggGreen" };
        Trigger(egg, new Vector2(0.5f, 0.6f));

        var rock = ItemNode(s, t, "Rock", "Rock", itemPos);
        var rk = rock.AddComponent<Rock>();
        rk._graphicsObj = new Node[3];
        for (int i = 0; i < 3; i++) rk._graphicsObj[i] = SpriteNode(s, rock, $"Rock{i}", $"rock{i}", "Items", 0, Vector3.Zero);
        Trigger(rock, new Vector2(0.55f, 0.5f));

        var leaf = ItemNode(s, t, "Leaf", "Leaf", new Vector3(0, 0.15f, 0));
        AddSprite(leaf, "leaf", "Items");
        var lf = leaf.AddComponent<Leaf>();
        lf._leafAnim = leaf.AddComponent<SkeletonAnimation>();
        AddLeafClip(lf._leafAnim);
        var edge = leaf.AddComponent<EdgeCollider2D>();
        edge.Points = new[] { new Vector2(-0.45f, 0.1f), new Vector2(0.45f, 0.1f) };
        edge.IsTrigger = true;
        return new ItemTemplates { Gem = gem, Egg = egg, Rock = rock, Leaf = leaf };
    }

    private static Node ItemNode(Scene s, Node parent, string name, string tag, Vector3 local)
    {
        var n = s.CreateNode(name, parent);
        n.Tag = tag;
        n.LocalPosition = local;
        return n;
    }

    private static void Trigger(Node n, Vector2 size)
    {
        var box = n.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
    }
}

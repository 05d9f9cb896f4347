/*
 * Defines the keyframed clips of the character and effects and builds the effect nodes under the
 * player. Clip makes one animation and Add files it by name in a SkeletonAnimation; EffectObject
 * makes a hidden node carrying such an animation, and Emitter adds particles to a node. The Build
 * methods combine these and store the results in fields of the player's animation, death,
 * collectables and VFX components, which are left to trigger them.
 */
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

// The clips of the character and of every effect object, and the builders of the effect objects.
public static partial class SceneBuilder
{
    /// <summary>
    /// Curve keys are (time, value) pairs with time running from 0 to 1 over the clip, so a key at
    /// 0.25 in a clip of 0.3 falls at 0.075. A curve left out stays null, and burstAt defaults to
    /// -1, outside that range.
    /// </summary>
    private static ProceduralAnimation Clip(string name, float duration, Curve? scale = null, Curve? y = null,
        Curve? tilt = null, Curve? alpha = null, Curve? x = null, float burstAt = -1f) =>
        new(name, duration) { Scale = scale, OffsetY = y, Tilt = tilt, Alpha = alpha, OffsetX = x, BurstAt = burstAt };

    /// <summary>
    /// Filing through the indexer means a second clip with the same name replaces the first instead
    /// of throwing.
    /// </summary>
    private static void Add(SkeletonAnimation sk, params ProceduralAnimation[] clips)
    {
        foreach (var c in clips) sk.Animations[c.Name] = c;
    }

    /// <summary>The character's poses. The node scale is uniform, so a squash is a shrink that sinks the body.</summary>
    private static void AddCharacterClips(SkeletonAnimation sk)
    {
        // Kept in a variable because the jump clip reuses its duration and curves; an edit here
        // changes both.
        var jumpUp = Clip("jump_up", 0.3f, scale: new((0, 0.88f), (0.25f, 1.08f), (1, 1)), y: new((0, -0.06f), (0.25f, 0.04f), (1, 0)));
        Add(sk,
            Clip("idle", 1.2f, scale: new((0, 1), (0.5f, 1.03f), (1, 1)), y: new((0, 0), (0.5f, 0.015f), (1, 0))),
            jumpUp,
            Clip("jump", jumpUp.Duration, jumpUp.Scale, jumpUp.OffsetY),
            Clip("jump_down", 0.35f, scale: new((0, 1), (1, 1.04f)), tilt: new((0, 0), (1, -8f))),
            Clip("jump_grounded", 0.25f, scale: new((0, 0.82f), (0.5f, 1.04f), (1, 1)), y: new((0, -0.08f), (0.5f, 0.01f), (1, 0))),
            Clip("dive", 0.2f, scale: new((0, 1), (1, 1.12f)), tilt: new((0, 0), (1, 12f))),
            Clip("dive_grounded", 0.4f, scale: new((0, 0.7f), (0.4f, 1.08f), (1, 1)), y: new((0, -0.13f), (0.4f, 0.02f), (1, 0))));
    }

    /// <summary>"animation": pops up, overshoots a little, then fades away.</summary>
    private static ProceduralAnimation PopAndFade(float duration = 0.5f, float size = 1f, float rise = 0f, string name = OneShot.AnimationName) =>
        Clip(name, duration, scale: new((0, 0.3f * size), (0.3f, 1.2f * size), (1, 1.4f * size)),
            alpha: new((0, 1), (0.5f, 1), (1, 0)), y: rise == 0 ? null : new((0, 0), (1, rise)), burstAt: 0f);

    /// <summary>One-shot clips for the platform and item effect objects, chosen by their art.</summary>
    private static void AddEffectClips(SkeletonAnimation sk, string sprite)
    {
        // Whatever the sprite, one clip is filed under OneShot.AnimationName, so the code that
        // plays it need not know the art. A sprite not listed gets the plain pop.
        switch (sprite)
        {
            case "ring": Add(sk, Clip(OneShot.AnimationName, 0.4f, scale: new((0, 0.4f), (1, 2.2f)), alpha: new((0, 1), (1, 0)))); break;
            case "star_burst": Add(sk, Clip(OneShot.AnimationName, 0.9f, scale: new((0, 0.2f), (0.3f, 1.6f), (1, 2f)), tilt: new((0, 0), (1, 90f)), alpha: new((0, 1), (0.6f, 1), (1, 0)))); break;
            // The third argument adds a rise of 0.6; with the default of 0, PopAndFade leaves the
            // vertical curve null.
            case "spark": Add(sk, PopAndFade(0.45f, 1f, 0.6f)); break;
            case "egg_shell": Add(sk, Clip(OneShot.AnimationName, 0.6f, scale: new((0, 1), (0.2f, 1.15f), (1, 0.9f)), y: new((0, 0), (0.2f, 0.15f), (1, -0.2f)), alpha: new((0, 1), (0.6f, 1), (1, 0)))); break;
            case "egg_splash": Add(sk, Clip(OneShot.AnimationName, 0.7f, scale: new((0, 0.3f), (0.25f, 1.5f), (1, 1.7f)), alpha: new((0, 1), (0.5f, 0.9f), (1, 0)))); break;
            case "rock_shard": Add(sk, Clip(OneShot.AnimationName, 0.55f, scale: new((0, 1), (1, 1.6f)), tilt: new((0, 0), (1, -40f)), alpha: new((0, 1), (0.4f, 1), (1, 0)))); break;
            default: Add(sk, PopAndFade()); break;
        }
    }

    /// <summary>The leaf dips under the character and springs back; it stays visible.</summary>
    private static void AddLeafClip(SkeletonAnimation sk) =>
        Add(sk, Clip(OneShot.AnimationName, 0.45f, scale: new((0, 1), (0.2f, 0.8f), (0.55f, 1.1f), (1, 1)), y: new((0, 0), (0.2f, -0.18f), (0.55f, 0.05f), (1, 0))));

    /// <summary>
    /// Returns the object inactive and without clips: the caller has to add them, and nothing shows
    /// until the node is activated.
    /// </summary>
    private static SkeletonAnimation EffectObject(Scene s, Node parent, string name, string sprite, string layer, int order, Vector3 local)
    {
        var n = s.CreateNode(name, parent);
        n.LocalPosition = local;
        var sk = n.AddComponent<SkeletonAnimation>();
        sk.Renderer = AddSprite(n, sprite, layer, order);
        n.SetActive(false);
        return sk;
    }

    /// <summary>
    /// Only attaches the particles to the node. Where a SkeletonAnimation should know them, the
    /// caller assigns the result to its Emitter.
    /// </summary>
    private static ParticleEmitter Emitter(Node n, string sprite, int count, Vector2 speed, float direction, float spread,
        float gravity, float lifetime, float startScale, float endScale, int order = 0)
    {
        var e = n.AddComponent<ParticleEmitter>();
        e.Sprite = Art(sprite);
        e.Count = count;
        e.Speed = speed;
        e.Direction = direction;
        e.Spread = spread;
        e.Gravity = gravity;
        // The lifetime passed in is the upper end of a range starting at 70 percent of it: 0.5
        // gives 0.35 to 0.5.
        e.Lifetime = new Vector2(lifetime * 0.7f, lifetime);
        e.StartScale = startScale;
        e.EndScale = endScale;
        e.Order = order;
        return e;
    }

    private static void BuildDashEffect(Scene s, Node player, PlayerAnimation anim)
    {
        // The two halves differ in order and in the sign of z, which places one on each side of
        // the character.
        foreach (var (name, sprite, order, z) in new[] { ("DashBack", "ring", 0, 0.1f), ("DashFront", "dash_trail", 6, -0.1f) })
        {
            var sk = EffectObject(s, player, name, sprite, "Effects", order, new Vector3(0, 0.5f, z));
            // The second clip starts at the scale, alpha and height where the first ends (1, 1 and
            // 0.3), so they follow on without a jump. The names are lookup keys and must match
            // exactly where they are played.
            Add(sk,
                Clip("appear", 0.15f, scale: new((0, 0.2f), (1, 1f)), alpha: new((0, 0), (1, 1)), y: new((0, -0.2f), (1, 0.3f))),
                Clip("dissapear", 0.3f, scale: new((0, 1), (1, 1.6f)), alpha: new((0, 1), (1, 0)), y: new((0, 0.3f), (1, -0.2f))));
            if (name == "DashBack") anim._dashBack = sk; else anim._dashFront = sk;
        }
    }

    private static void BuildSkinEffect(Scene s, Node player, PlayerAnimation anim)
    {
        // The ring goes on the Player layer at order -1, while its partner below is on the Effects
        // layer.
        anim._skinEffectBack = EffectObject(s, player, "SkinEffectBack", "ring", "Player", -1, new Vector3(0, 0.45f, 0.1f));
        Add(anim._skinEffectBack, Clip(OneShot.AnimationName, 0.6f, scale: new((0, 0.3f), (1, 2.4f)), alpha: new((0, 1), (1, 0))));
        anim._skinEffecFront = EffectObject(s, player, "SkinEffectFront", "skin_burst", "Effects", 4, new Vector3(0, 0.45f, -0.1f));
        // A size of 1.3 multiplies the scale keys 0.3, 1.2 and 1.4 to 0.39, 1.56 and 1.82.
        Add(anim._skinEffecFront, PopAndFade(0.6f, 1.3f));
        anim._skinEffecFront.Emitter = Emitter(anim._skinEffecFront.Node, "spark", 10, new(1.5f, 3f), 90, 360, 0, 0.5f, 0.5f, 0.1f, 5);
    }

    /// <summary>Death effects sit on the character's object, which stays shown when its skeleton is hidden.</summary>
    private static void BuildDeathEffects(Scene s, Node player, PlayerDeath death)
    {
        var at = new Vector3(0, 0.45f, 0);
        death._overall = EffectObject(s, player, "DeathOverall", "star_burst", "Effects", 3, at);
        Add(death._overall, PopAndFade(0.6f, 1.2f));
        death._overall.Emitter = Emitter(death._overall.Node, "feather", 8, new(1.5f, 3.5f), 90, 200, 6, 0.9f, 0.8f, 0.4f, 4);

        death._angel_egg = EffectObject(s, player, "DeathAngelEgg", "angel_egg", "Effects", 5, at);
        // Variants count from 1 and each gets its number as a suffix, so this object has no clip
        // under the bare AnimationName.
        for (int i = 1; i <= PlayerDeath.AngelVariants; i++)
        {
            float sway = (i - 2) * 0.6f; // left, straight up, right
            // For i = 1 the sway is -0.6: x reaches -0.6 halfway and eases back to -0.3, while the
            // tilt peaks at 7.2 and returns to 0. The i - 2 centres exactly three variants; a
            // fourth would sway by 1.2.
            Add(death._angel_egg, Clip(OneShot.AnimationName + "_" + i, 1.6f,
                scale: new((0, 0.3f), (0.2f, 1f), (1, 1f)), y: new((0, 0), (1, 2.6f)),
                x: new((0, 0), (0.5f, sway), (1, sway * 0.5f)), tilt: new((0, 0), (0.5f, -sway * 12f), (1, 0))));
        }

        death._butterflies = EffectObject(s, player, "DeathButterflies", "butterfly", "Effects", 5, at);
        Add(death._butterflies, Clip(OneShot.AnimationName, 1.4f, y: new((0, 0), (1, 2.2f)), x: new((0, 0), (0.3f, 0.4f), (0.6f, -0.3f), (1, 0.2f)),
            tilt: new((0, -15f), (0.25f, 15f), (0.5f, -15f), (0.75f, 15f), (1, 0)), burstAt: 0f));
        // The gravity is negative here, opposite in sign to the feathers, dust and flowers.
        death._butterflies.Emitter = Emitter(death._butterflies.Node, "butterfly", 5, new(0.8f, 1.8f), 90, 120, -0.5f, 1.4f, 0.5f, 0.4f, 6);

        death._dust = EffectObject(s, player, "DeathDust", "puff", "Effects", 5, new Vector3(0, 0.2f, 0));
        // Alpha ends at 0.25, so the cloud is still faintly visible on the clip's last frame.
        Add(death._dust, Clip(OneShot.AnimationName, 0.8f, scale: new((0, 0.5f), (0.3f, 1.6f), (1, 1.8f)), alpha: new((0, 0.9f), (1, 0.25f)), burstAt: 0f));
        death._dust.Emitter = Emitter(death._dust.Node, "puff", 12, new(1f, 2.5f), 90, 180, 1.5f, 0.8f, 0.6f, 1.2f, 4);

        death._flowers = EffectObject(s, player, "DeathFlowers", "flower", "Effects", 5, new Vector3(0, 0.2f, 0));
        // The burst comes at 0.3, halfway through the growth from nothing to 1.2, which ends at
        // 0.6.
        Add(death._flowers, Clip(OneShot.AnimationName, 0.6f, scale: new((0, 0), (0.6f, 1.2f), (1, 1f)), tilt: new((0, -30f), (1, 0)), burstAt: 0.3f));
        death._flowers.Emitter = Emitter(death._flowers.Node, "flower", 6, new(1f, 2f), 90, 160, 5, 0.8f, 0.5f, 0.3f, 6);

        death._parachute = EffectObject(s, player, "DeathParachute", "parachute", "Effects", 5, at);
        // The canopy reaches full size and a height of 1.2 in the first 15 percent of the clip,
        // then climbs to 3.5 while the swing dies down through 10, -10, 8 and 0.
        Add(death._parachute, Clip(OneShot.AnimationName, 2f, scale: new((0, 0.2f), (0.15f, 1f), (1, 1f)), y: new((0, 0), (0.15f, 1.2f), (1, 3.5f)),
            tilt: new((0, 0), (0.3f, 10f), (0.55f, -10f), (0.8f, 8f), (1, 0))));
    }

    private static CollectableEffect PickUpIcon(Scene s, Node player, string name, string sprite)
    {
        var n = SpriteNode(s, player, name, sprite, "Effects", 7, new Vector3(0, 0.6f, 0));
        var ce = n.AddComponent<CollectableEffect>();
        ce._duration = 0.35f;
        ce._upTarget = 1.7f;   // clear above the head, below the crown's height plus a margin
        // Equal to the node's starting height, so the icon ends where it began.
        ce._downTarget = 0.6f;
        ce._upEase = Ease.OutBack;
        ce._downEase = Ease.InBack;
        // Hidden by a zero scale and not by deactivation, unlike the objects from EffectObject;
        // the node itself stays active.
        n.LocalScale = 0;
        return ce;
    }

    private static void BuildPickUpIcons(Scene s, Node player, PlayerCollectables c)
    {
        c._leafCollect = PickUpIcon(s, player, "IconLeaf", "leaf");
        c._rockCollect = PickUpIcon(s, player, "IconRock", "rock0");
        c._eggRedCollect = PickUpIcon(s, player, "IconEggRed", "egg_red");
        c._eggBlueCollect = PickUpIcon(s, player, "IconEggBlue", "egg_blue");
        c._eggGreenCollect = PickUpIcon(s, player, "IconEggGreen", "egg_green");
        c._gemStoneCollect = PickUpIcon(s, player, "IconGem", "gem");
    }

    /// <summary>
    /// Each emitter has a node of its own at the player's origin, so the three can be fired
    /// independently.
    /// </summary>
    private static void BuildPuffs(Scene s, Node player, PlayerVFX vfx)
    {
        var jump = s.CreateNode("JumpPuff", player);
        vfx._jump = Emitter(jump, "puff", 6, new(0.6f, 1.4f), 90, 360, 0, 0.35f, 0.35f, 0.1f); // a ring at the feet
        var land = s.CreateNode("LandPuff", player);
        vfx._landNormal = Emitter(land, "puff", 6, new(0.8f, 1.6f), 90, 160, 2, 0.4f, 0.4f, 0.1f);
        var dash = s.CreateNode("DashPuff", player);
        // A dash landing differs from a normal one in amount and force: 14 particles against 6,
        // with higher speed, gravity and lifetime.
        vfx._landDash = Emitter(dash, "puff", 14, new(1.5f, 3.5f), 90, 170, 4, 0.55f, 0.55f, 0.15f);
    }
}

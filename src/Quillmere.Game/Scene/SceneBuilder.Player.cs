using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    /// <summary>Gravity multiplier (g = 19.6): arcs of a little over a second, readable and still brisk.</summary>
    public const float PlayerGravityScale = 2f;

    private static void BuildPlayer(Refs r)
    {
        var s = r.Scene;
        s.Services.Set(r.Options); // components ask it whether the development keys work
        var n = s.CreateNode("Player");
        n.Tag = "Player";
        n.Position = Vector3.Zero; // feet on the starting platform's top
        var body = n.AddComponent<RigidBody2D>();
        body.Mass = 1f;
        body.GravityScale = PlayerGravityScale;
        body.FixedRotation = true;
        var box = n.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.8f); // narrow enough that standing on one pillar never touches the next (gaps are 1.5 or more)
        box.Offset = new Vector2(0, 0.4f); // the node sits at the feet, so it can stand at a platform's origin

        var skeletonNode = s.CreateNode("Skeleton", n);
        skeletonNode.LocalPosition = new Vector3(0, 0.45f, 0);
        var skeleton = skeletonNode.AddComponent<SkeletonAnimation>();
        var sr = AddSprite(skeletonNode, "hero0", "Player", 0);
        skeleton.Renderer = sr;
        AddCharacterClips(skeleton);

        var crown = SpriteNode(s, n, "Crown", "hero_crown", "Player", 2, new Vector3(0, 1.15f, 0));
        crown.AddComponent<CrownSeat>()._skin = sr;
        crown.SetActive(false);

        var pm = n.AddComponent<PlayerMovement>();
        // Tuning, with g = 9.81 x 2 = 19.6 and mass 1. Taps are at least 0.5 s apart (anti-spam), so the earliest
        // dash comes 0.45 s into a jump; the forward speed is chosen so that even then a short gap (1.5) is not overshot.
        pm._jumpPower = 11.5f;  // rise speed 11.5: apex 3.4 units up after 0.59 s, back at platform height after 1.17 s
        pm._movePower = 260f;   // one 0.02 s step gives 5.2 units/s forward: 6.1 units per full arc, past the widest
                                // gap (4), and x 5.5 is passed 1.2 units above the tutorial's second pillar
        pm._dashPower = 20f;    // straight down at 20 units/s: from the apex the drop takes under 0.2 s
        pm._jumpDelay = 0.05f;  // three frames of squash before take-off: visible, not sluggish
        pm._spamLimit = 0.5f;
        pm._gameManager = r.Game;
        pm._crown = crown;
        pm.sr = sr;

        var anim = n.AddComponent<PlayerAnimation>();
        anim.skeleton = skeleton;
        anim._skinsList = new[] { "hero0", "hero1", "hero2", "hero3" };
        foreach (var skin in anim._skinsList) skeleton.Skins[skin] = Art(skin);
        anim._curentSkin = 0;
        anim._mover = pm;
        BuildDashEffect(s, n, anim);
        BuildSkinEffect(s, n, anim);

        var vfx = n.AddComponent<PlayerVFX>();
        BuildPuffs(s, n, vfx);
        vfx.vcam = r.MainRig;
        vfx._noiseAmplitude = 1f; // the rig's own amplitude sets the size; the gain only shapes the shake
        vfx._riseTime = 0.05f;    // a hard hit
        vfx._noiseTime = 0.15f;
        vfx._dropTime = 0.3f;     // settles before the next jump can land
        BuildPickUpIcons(s, n, n.AddComponent<PlayerCollectables>());
        BuildDeathEffects(s, n, n.AddComponent<PlayerDeath>());

        var power = n.AddComponent<PlayerPowerUp>();
        power._neededLeafs = 3;
        power._collider = box;
        power._distance = 14f;         // about three pillars ahead
        power._duration = 2f;          // twenty-odd points
        power._powerTween = Ease.InOutSine;
        power._resetTween = Ease.InQuad;
        power._scoreColor = Color.Hex("#ffd84a");
        power._cameraBrain = r.Camera.Node.GetComponent<CameraDriver>();
        var glow = SpriteNode(s, n, "PowerUp", "power_glow", "Player", -2, new Vector3(0, 0.45f, 0), new Color(1, 1, 1, 0));
        glow.SetActive(false);
        power._powerUp = glow.GetComponent<SpriteRenderer>();
        var trail = n.AddComponent<FlightTrail>();
        trail._power = power;
        trail._skin = sr;
        r.Player = pm;
    }
}

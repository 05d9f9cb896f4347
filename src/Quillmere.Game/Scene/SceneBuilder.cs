using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Builds every object of the game scene, adds its components and sets every tuning value and reference, the way a
/// scene file would. Each part of the scene has its own file.
/// </summary>
public static partial class SceneBuilder
{
    /// <summary>What the parts of the builder hand each other to wire references.</summary>
    private sealed class Refs
    {
        public required Scene Scene;
        public required GameOptions Options;
        public Node Templates = null!;
        public GameManager Game = null!;
        public SoundManager Sound = null!;
        public PlatformsManager Tower = null!;
        public PlayerMovement Player = null!;
        public UIManager Ui = null!;
        public TutorialManager Tutorial = null!;
        public Node Canvas = null!;
        public CameraRig MainRig = null!;
        public CameraRig FinishRig = null!;
        public Camera Camera = null!;
        public SpriteRenderer DayBackground = null!;
        public PromotionUiHelper Promo = null!;
        public SkyBodies SkyBodies = null!;
        public DailyBests? DailyBests;
        public DailyRecord? DailyBest;
        public DailyStore? DailyStore;
    }

    public static void Build(Scene scene, GameOptions options)
    {
        var r = new Refs { Scene = scene, Options = options };
        // Templates live under an inactive root so they never run; copies are made active.
        r.Templates = scene.CreateNode("Templates");
        r.Templates.SetActive(false);
        Localize(scene);
        BuildDailyStore(r);
        BuildSession(r);
        BuildCamera(r);
        BuildBackdrop(r);
        BuildScenery(r);
        BuildTower(r);
        BuildPlayer(r);
        BuildScreens(r);
        BuildServices(r);
        BuildNavigation(r);
        WireSession(r);
        BuildDaily(r);
        BuildAccessibility(r);
    }
}

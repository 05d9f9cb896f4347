using Quillmere.Platform;
using static Quillmere.Game.UiFactory;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    private static void BuildServices(Refs r)
    {
        var s = r.Scene;
        var loc = Localization.Of(s);
        foreach (var (term, en, fr) in ServiceTerms)
        {
            loc.Add("en", term, en);
            loc.Add("fr", term, fr);
        }
        var services = s.CreateNode("MobileServices");
        services.AddComponent<MobileKitInitializer>();
        var ads = services.AddComponent<ADSHelper>();
        r.Ui._adsHelper = ads;
        HouseVideo(r, loc.Get);
    }

    /// <summary>The house rewarded video: over everything else on the canvas, hidden until a video plays.</summary>
    private static void HouseVideo(Refs r, Func<string, string> T)
    {
        var s = r.Scene;
        var host = Group(s, r.Canvas, "HouseVideo");
        var screen = host.AddComponent<HouseVideoScreen>();
        var g = Group(s, host, "Overlay");
        g.SetActive(false);
        screen._overlay = g;
        var sky = Icon(s, g, "Sky", "sky_day", Centre, V(0, 0), V(540, 960));
        sky.Node.GetComponent<RectTransform>()!.Stretch();
        sky.PreserveAspect = false;
        sky.BlocksTaps = true; // the game under the video takes no taps
        Icon(s, g, "Cloud", "cloud0", Top, V(-170, -600), V(170, 76));
        Icon(s, g, "Cloud2", "cloud1", Top, V(180, -520), V(160, 70));
        PopIn(Icon(s, g, "Logo", "logo", Top, V(0, -150), V(400, 150)).Node, 0.5f);

        // The hero hops on a pillar top, a shadow under it.
        var pillar = Panel(s, g, "Pillar", Centre, V(0, -200), V(150, 260), Color.Hex("#7d5ba6"), 22);
        Panel(s, pillar.Node, "Top", Top, V(0, 0), V(190, 44), Mint, 22);
        var shadow = Panel(s, g, "Shadow", Centre, V(0, -72), V(90, 18), new Color(0, 0, 0, 0.25f), 9);
        screen._heroShadow = shadow.Node.GetComponent<RectTransform>();
        var hero = Icon(s, g, "Hero", "hero0", Centre, V(0, -8), V(130, 130));
        screen._hero = hero.Node.GetComponent<RectTransform>();
        PopIn(Label(s, g, "Promise", T("VideoPromise"), Centre, V(0, 210), V(500, 80), 48, Ink).Node, 0.4f, 0.1f);
        Label(s, g, "Subtitle", T("VideoKeepsScore"), Centre, V(0, 150), V(480, 50), 28, Ink, bold: false).Shadow = false;

        // Countdown in the corner, a bar along the bottom, and the close button once it may be used.
        var badge = Panel(s, g, "Countdown", V(0, 1), V(60, -60), V(72, 72), new Color(0, 0, 0, 0.45f), 36);
        screen._txtCountdown = Label(s, badge.Node, "Seconds", "5", Centre, V(0, 0), V(72, 72), 40);
        var close = RoundButton(s, g, "CloseButton", "icon_close", V(1, 1), V(-60, -60), 72, Accent, screen.CloseVideo);
        close.Node.SetActive(false);
        screen._closeButton = close.Node;
        var frame = Icon(s, g, "Progress", "meter_frame", Bottom, V(0, 70), V(420, 28));
        frame.PreserveAspect = false;
        var fill = Icon(s, frame.Node, "Fill", "meter_fill", Centre, V(0, 0), V(420, 28));
        fill.PreserveAspect = false;
        fill.FillAmount = 0;
        screen._progress = fill;
    }

    private static readonly (string term, string en, string fr)[] ServiceTerms =
    {
        ("VideoPromise", "Watch to continue", "Regardez pour continuer"),
        ("VideoKeepsScore", "Your run goes on with its score", "Votre partie reprend avec son score"),
    };
}

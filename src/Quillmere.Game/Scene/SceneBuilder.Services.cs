/*
 * Adds the service components to the scene being built, with the interface around them: share
 * button, leaderboard, achievements, toast and rewarded video. BuildServices is the entry and
 * calls the other builders in turn. They share the Refs object, which must already hold the canvas
 * and a UI object whose menu and high-score screen exist, in a scene that already has a
 * GameCenterHelper. Texts are looked up while nodes are made, so terms are registered first.
 * Overlays start hidden, and their nodes are handed to the screen components that own them.
 */
using Quillmere.Platform;
using static Quillmere.Game.UiFactory;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    /// <summary>
    /// Runs after BuildSession, which creates the GameCenterHelper wired here, and after Localize,
    /// which registers the "Close" term the overlays use and picks the language.
    /// </summary>
    private static void BuildServices(Refs r)
    {
        var s = r.Scene;
        var loc = Localization.Of(s);
        // Must come before the overlays: they call loc.Get while building and keep the resulting
        // string, so a term added afterwards would come too late for their labels.
        AddTerms(loc, ServiceTerms);
        var services = s.CreateNode("MobileServices");
        services.AddComponent<MobileKitInitializer>();
        var ads = services.AddComponent<ADSHelper>();
        // The UI gets a direct reference to this component, so it must be set again if the
        // component ever moves to another node.
        r.Ui._adsHelper = ads;
        services.AddComponent<SharingHelper>();
        services.AddComponent<FacebookManager>();
        var notifications = services.AddComponent<OneSignalManager>();
        ShareButton(r);
        LeaderboardOverlay(r, loc.Get);
        AchievementsOverlay(r, loc.Get);
        WireGameServicesButtons(r);
        // Without the Dev option the panel is not built at all, but the notification component
        // itself is still on the services node.
        if (r.Options.Dev) NotificationPanel(r, notifications);
        Toast(r);
        HouseVideo(r, loc.Get); // last: over everything
    }

    /// <summary>The new-high-score screen shares the moment, beside its home button.</summary>
    private static void ShareButton(Refs r)
    {
        var panel = r.Ui._highscoreScreen!.FindDescendant("Panel")!;
        var home = panel.FindDescendant("HomeButton")!.GetComponent<RectTransform>()!;
        // The home button moves 50 left of centre and the share button goes 50 right of it at the
        // same height. Their centres end up 100 apart, which leaves room for the 72-wide share
        // button.
        home.AnchoredX = -50;
        RoundButton(r.Scene, panel, "ShareButton", "icon_share", Bottom, V(50, home.AnchoredY), 72, Mint, r.Ui.ShareHighScore);
    }

    /// <summary>Development only: buttons for the notification operations and their status text.</summary>
    private static void NotificationPanel(Refs r, OneSignalManager manager)
    {
        var s = r.Scene;
        var host = Group(s, r.Canvas, "NotificationDevPanel");
        var dev = host.AddComponent<NotificationDevPanel>();
        var panel = Panel(s, host, "Panel", Top, V(0, -300), V(500, 360), new Color(0.05f, 0.05f, 0.1f, 0.92f), 20);
        // The script sits on the host and the hidden node is its child, so the script's own node
        // stays active while the panel is off.
        panel.Node.SetActive(false);
        dev._panel = panel.Node;
        Label(s, panel.Node, "Title", "Notifications (N)", Top, V(0, -28), V(460, 36), 24, Accent);
        // Names and actions are paired in one table, and the position in it sets the button's
        // place and its node name, "Op0" to "Op3".
        var ops = new (string name, Action act)[]
        {
            ("Now", manager.ShowNoticeNow), ("In 10 s", manager.CallIn10Seconds), ("Badge +1", manager.SetBadge), ("IDs", manager.GetIDs),
        };
        // Centres fall at -180, -60, 60 and 180. With a width of 110 that leaves gaps of 10 and
        // fills the 500-wide panel, so a fifth entry would land at 300, outside it.
        for (int i = 0; i < ops.Length; i++)
            Button(s, panel.Node, "Op" + i, ops[i].name, Top, V(-180 + i * 120, -85), V(110, 50), Mint, ops[i].act, null, 20);
        dev._txtBadge = Label(s, panel.Node, "Badge", "", Top, V(0, -135), V(460, 30), 20);
        dev._txtStatus = Label(s, panel.Node, "Status", "", Top, V(0, -250), V(460, 180), 18, bold: false);
    }

    /// <summary>
    /// Builds the message bubble near the bottom edge. The text starts empty and is reached through
    /// the toast component, which holds both the bubble and its label.
    /// </summary>
    private static void Toast(Refs r)
    {
        var s = r.Scene;
        var host = Group(s, r.Canvas, "Toast");
        var toast = host.AddComponent<ToastScreen>();
        var bubble = Panel(s, host, "Bubble", Bottom, V(0, 150), V(500, 150), new Color(0.1f, 0.07f, 0.18f, 0.94f), 30);
        bubble.BlocksTaps = false; // a message never stops play
        toast._bubble = bubble.Node;
        toast._text = Label(s, bubble.Node, "Text", "", Centre, V(0, 0), V(470, 140), 22, bold: false);
        // The pop-in is attached to the bubble, the same node that is switched on and off, rather
        // than to the host.
        PopIn(bubble.Node, 0.3f);
        bubble.Node.SetActive(false);
    }

    /// <summary>The menu's two sliding buttons open the local leaderboard and achievements.</summary>
    private static void WireGameServicesButtons(Refs r)
    {
        // Inactive nodes are included in the search. The helper, the menu and both buttons are
        // required: a missing one fails here, during the build, and not at the first tap.
        var gc = r.Scene.Find<GameCenterHelper>(includeInactive: true)!;
        var menu = r.Ui._mainMenuObjets!;
        menu.FindDescendant("LeaderboardButton")!.GetComponent<UiButton>()!.OnClick(gc.ShowLeaderboard);
        menu.FindDescendant("AchievementsButton")!.GetComponent<UiButton>()!.OnClick(gc.ShowAchievments);
    }

    /// <summary>
    /// Shared shell of the leaderboard and achievements: dimmed backdrop, panel, icon, title and
    /// close button. It returns the inner panel, to which the caller adds its rows, while the
    /// screen component receives the outer group as the thing to show and hide. The caller chooses
    /// the height, since it knows how many rows will follow.
    /// </summary>
    private static Node OverlayPanel(Refs r, OverlayScreen screen, Node host, string title, string icon, float height, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Group(s, host, "Overlay");
        g.SetActive(false);
        screen._overlay = g;
        Dim(s, g, 0.6f);
        // The panel colour is forced to full opacity, so neither the dim layer nor the game shows
        // through behind the rows.
        var panel = Panel(s, g, "Panel", Centre, V(0, 0), V(480, height), PanelColor with { A = 1 }).Node;
        PopIn(Icon(s, panel, "Icon", icon, Top, V(0, 10), V(84, 84)).Node, 0.4f, 0.05f);
        Label(s, panel, "Title", title, Top, V(0, -75), V(440, 60), 42, Accent);
        Button(s, panel, "CloseButton", T("Close"), Bottom, V(0, 55), V(240, 64), Accent, screen.Close, null, 28);
        return panel;
    }

    private static void LeaderboardOverlay(Refs r, Func<string, string> T)
    {
        var s = r.Scene;
        var host = Group(s, r.Canvas, "Leaderboard");
        var screen = host.AddComponent<LeaderboardScreen>();
        // Offsets run down from the panel's top edge, so they are negative: row 0 is at -160, row
        // 1 at -189, row 2 at -218.
        const float rowH = 29, top = -160;
        // The height is 170 for icon, title and headers, 29 for each row and 110 for the close
        // button. Ten rows, for example, would give 570.
        var panel = OverlayPanel(r, screen, host, T("Leaderboard"), "icon_leaderboard", 170 + rowH * GameServices.LeaderboardSize + 110, T);
        var dim = new Color(1, 1, 1, 0.55f);
        // The header x positions -160, -40 and 120 are repeated in the row labels below; change
        // both together or the columns drift apart.
        Label(s, panel, "RankHeader", T("Rank"), Top, V(-160, top + 34), V(80, 30), 20, dim);
        Label(s, panel, "ScoreHeader", T("Score"), Top, V(-40, top + 34), V(140, 30), 20, dim);
        Label(s, panel, "DateHeader", T("Date"), Top, V(120, top + 34), V(180, 30), 20, dim);
        // Rows for the full board are made once, hidden and with empty labels. They join the
        // screen's list from the top down, so the list index is the place on the board.
        for (int i = 0; i < GameServices.LeaderboardSize; i++)
        {
            var row = Group(s, panel, "Row" + i);
            Rect(row, Top, V(0, top - i * rowH), V(440, rowH));
            var highlight = Panel(s, row, "Highlight", Centre, V(0, 0), V(440, rowH - 2), new Color(1, 0.62f, 0.26f, 0.4f), rowH / 2);
            highlight.BlocksTaps = false;
            screen._rows.Add(new LeaderboardScreen.Row
            {
                Node = row,
                Highlight = highlight,
                Rank = Label(s, row, "Rank", "", Centre, V(-160, 0), V(80, rowH), 22),
                Score = Label(s, row, "Score", "", Centre, V(-40, 0), V(140, rowH), 24),
                Date = Label(s, row, "Date", "", Centre, V(120, 0), V(180, rowH), 20, bold: false),
            });
            row.SetActive(false);
        }
        // Shares the panel with the rows and is left active here, whereas the rows start hidden.
        screen._txtEmpty = Label(s, panel, "Empty", T("NoScoresYet"), Centre, V(0, 0), V(400, 140), 28, bold: false);
        screen._txtEmpty.Wrap = true;
    }

    private static void AchievementsOverlay(Refs r, Func<string, string> T)
    {
        var s = r.Scene;
        var host = Group(s, r.Canvas, "Achievements");
        var screen = host.AddComponent<AchievementsScreen>();
        // Rows are spaced 56 apart but drawn 50 high, which leaves a gap of 6 between their backs.
        const float rowH = 56, top = -150;
        var list = GameManager.ScoreAchievements;
        // The panel grows with the achievement list: three entries give 150 + 168 + 110 = 428.
        var panel = OverlayPanel(r, screen, host, T("Achievements"), "icon_achievements", 150 + rowH * list.Count + 110, T);
        for (int i = 0; i < list.Count; i++)
        {
            var row = Group(s, panel, "Row" + i);
            Rect(row, Top, V(0, top - i * rowH), V(440, rowH - 6));
            Panel(s, row, "Back", Centre, V(0, 0), V(440, rowH - 6), new Color(0, 0, 0, 0.2f), (rowH - 6) / 2).BlocksTaps = false;
            // The id serves two purposes: it identifies the achievement for the screen and is the
            // localization term for its name, so each id in the list needs a matching term.
            screen._rows.Add(new AchievementsScreen.Row
            {
                Id = list[i].id,
                Icon = Icon(s, row, "Star", "star", V(0, 0.5f), V(36, 0), V(38, 38)),
                Name = Label(s, row, "Name", T(list[i].id), V(0, 0.5f), V(180, 0), V(200, rowH), 28, align: TextAlign.Left),
                Date = Label(s, row, "Date", "", V(1, 0.5f), V(-110, 0), V(190, rowH), 22, bold: false, align: TextAlign.Right),
            });
        }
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
        // Stretching replaces the 540 by 960 size given above, and with the aspect lock off the
        // sky fills a canvas of another shape without bare edges.
        sky.Node.GetComponent<RectTransform>()!.Stretch();
        sky.PreserveAspect = false;
        sky.BlocksTaps = true; // the game under the video takes no taps
        Icon(s, g, "Cloud", "cloud0", Top, V(-170, -600), V(170, 76));
        Icon(s, g, "Cloud2", "cloud1", Top, V(180, -520), V(160, 70));
        PopIn(Icon(s, g, "Logo", "logo", Top, V(0, -150), V(400, 150)).Node, 0.5f);

        // The hero hops on a pillar top, a shadow under it.
        var card = Group(s, g, "Card");
        // The card groups pillar, shadow and hero, so the screen can switch the whole scene off
        // when a clip takes its place.
        screen._card = card;
        var pillar = Panel(s, card, "Pillar", Centre, V(0, -200), V(150, 260), Color.Hex("#7d5ba6"), 22);
        Panel(s, pillar.Node, "Top", Top, V(0, 0), V(190, 44), Mint, 22);
        var shadow = Panel(s, card, "Shadow", Centre, V(0, -72), V(90, 18), new Color(0, 0, 0, 0.25f), 9);
        screen._heroShadow = shadow.Node.GetComponent<RectTransform>();
        var hero = Icon(s, card, "Hero", "hero0", Centre, V(0, -8), V(130, 130));

        // Or a promoted game's clip, in a rounded frame where the card stands.
        var frameNode = Panel(s, g, "Clip", Centre, V(0, -110), V(480, 270), Ink, 22).Node;
        var surfaceNode = s.CreateNode("Surface", frameNode);
        // 464 by 261 is a 16:9 picture, set inside the 480 by 270 frame so that a rim of the frame
        // shows around it.
        Rect(surfaceNode, Centre, V(0, 0), V(464, 261));
        var surface = surfaceNode.AddComponent<RawImage>();
        // The player sits beside the frame under the overlay, not inside it, so hiding the frame
        // does not deactivate the player or its sound source.
        var playerNode = s.CreateNode("ClipPlayer", g);
        var sound = playerNode.AddComponent<AudioSource>();
        sound.MixerGroup = AudioMixer.MusicGroup;
        var player = playerNode.AddComponent<VideoPlayer>();
        player.TargetImage = surface;
        // The radius is given as a fraction of the picture's height: 16 units of 261, about 0.061.
        // It has to follow if the surface is resized.
        player.CornerRadius = 16f / 261f;
        screen._clipPlayer = player;
        screen._clipFrame = frameNode;
        // The clip frame starts hidden and the card visible, so the hero scene is the default.
        frameNode.SetActive(false);
        screen._hero = hero.Node.GetComponent<RectTransform>();
        var promise = Label(s, g, "Promise", T("VideoPromise"), Centre, V(0, 215), V(500, 120), 42, Ink);
        promise.Wrap = true;
        PopIn(promise.Node, 0.4f, 0.1f);
        var subtitle = Label(s, g, "Subtitle", T("VideoKeepsScore"), Centre, V(0, 130), V(480, 70), 28, Ink, bold: false);
        subtitle.Shadow = false;
        subtitle.Wrap = true;

        // Countdown in the corner, a bar along the bottom, and the close button once it may be used.
        var badge = Panel(s, g, "Countdown", V(0, 1), V(60, -60), V(72, 72), new Color(0, 0, 0, 0.45f), 36);
        screen._txtCountdown = Label(s, badge.Node, "Seconds", "5", Centre, V(0, 0), V(72, 72), 40);
        var close = RoundButton(s, g, "CloseButton", "icon_close", V(1, 1), V(-60, -60), 72, Accent, screen.CloseVideo);
        // Starts hidden in the corner opposite the countdown; the screen holds the node so that it
        // can reveal it.
        close.Node.SetActive(false);
        screen._closeButton = close.Node;
        var frame = Icon(s, g, "Progress", "meter_frame", Bottom, V(0, 70), V(420, 28));
        frame.PreserveAspect = false;
        var fill = Icon(s, frame.Node, "Fill", "meter_fill", Centre, V(0, 0), V(420, 28));
        fill.PreserveAspect = false;
        // The fill is as large as its frame and shows progress through FillAmount, not through its
        // width, so it starts at zero.
        fill.FillAmount = 0;
        screen._progress = fill;
    }

    /// <summary>
    /// Rows are term, English, French. The term is the lookup key and must match the string passed
    /// to T, while the two texts may change freely. "{0}" marks where a value is inserted, so
    /// translations must keep it.
    /// </summary>
    private static readonly (string term, string en, string fr)[] ServiceTerms =
    {
        ("VideoPromise", "Watch to continue", "Regardez pour continuer"),
        ("VideoKeepsScore", "Your run goes on with its score", "Votre partie reprend avec son score"),
        ("Leaderboard", "Leaderboard", "Classement"),
        ("Achievements", "Achievements", "Succès"),
        ("Rank", "Rank", "Rang"),
        ("Date", "Date", "Date"),
        ("NoScoresYet", "Beat your best score to get on the board", "Battez votre record pour entrer au classement"),
        ("Locked", "Locked", "À débloquer"),
        ("PictureSavedTo", "Saved to {0}", "Enregistrée dans {0}"),
        ("PictureOnClipboard", "Copied to the clipboard", "Copiée dans le presse-papiers"),
    };
}

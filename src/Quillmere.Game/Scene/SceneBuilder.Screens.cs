/*
 * Builds the canvas, the UIManager and the screens it switches between, then joins them to the
 * game, the sound and the promotion parts. BuildScreens calls one method per screen and stores the
 * returned node in the matching UIManager field; the screen methods here return their node hidden.
 * While building, they also hand labels, meters and buttons to ui, and leave r.Canvas, r.Ui,
 * r.Promo and r.Tutorial for later steps. Button callbacks lead back into UIManager, the game or
 * the sound. The order of the calls matters, because some steps read what earlier ones stored.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Game.UiFactory;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent's size with y growing upwards, so offsets from Top are
    /// negative to go down and offsets from Bottom are positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// Needs r.Game, r.Sound, r.Options and r.Player to be set already. InGame reads the leaf count
    /// from the player's PlayerPowerUp at once, so the player has to be built first.
    /// </summary>
    private static void BuildScreens(Refs r)
    {
        var s = r.Scene;
        var canvasNode = s.CreateNode("Canvas");
        canvasNode.AddComponent<Canvas>();
        r.Canvas = canvasNode;
        var uiNode = s.CreateNode("UIManager", canvasNode);
        uiNode.AddComponent<RectTransform>().Stretch();
        var ui = uiNode.AddComponent<UIManager>();
        ui.Enabled = false; // its screen list is built when enabled, after every screen below is set
        r.Ui = ui;
        ui._gameManager = r.Game;
        // Both platforms get the same address. These are set before the screens because MainMenu
        // and CrossPromotionScreen test their length to decide whether to show a button, so a
        // missing address must be an empty string and not null.
        ui._androidURL = ui._iosURL = r.Options.StoreUrl;
        ui._moreGamesAndroidURL = ui._moreGamesIosURL = r.Options.MoreGamesUrl;
        var loc = Localization.Of(s);
        string T(string term) => loc.Get(term);

        // Labels receive their text as they are built, so the terms have to be in the localization
        // before the first screen asks for one.
        AddScreenTerms(loc);

        ui._inGameObjects = InGame(r, uiNode, ui, T);
        ui._mainMenuObjets = MainMenu(r, uiNode, ui, T);
        ui._gameOverObjects = GameOverScreen(r, uiNode, ui, T);
        ui._highscoreScreen = HighscoreScreen(r, uiNode, ui, T);
        ui._nextLevelScreen = NextLevelScreen(r, uiNode, ui, T);
        ui._settingObjects = SettingsScreen(r, uiNode, ui, T);
        ui._reviveScreen = ReviveScreen(r, uiNode, ui, T);
        ui._creditObjects = CreditsScreen(r, uiNode, ui, T);
        ui._statsScreen = StatsScreen(r, uiNode, ui, T);
        ui._noobScreen = SimpleScreen(r, uiNode, "NoobScreen", "", T("Resume"), r.Game.DismissNoob, T("NoobHint"));
        ui._fakeLoadingScreen = LoadingScreen(r, uiNode, T);
        ui._crossPromotionScreen = CrossPromotionScreen(r, uiNode, ui, T);
        ui._shopObjects = ChooserScreen(r, uiNode, ui, T);
        // Comes after the screens because later siblings are drawn over earlier ones, and the mark
        // has to stay visible over them.
        NoInternetMarks(r, uiNode, ui);
        // The hints are placed inside the in-game display, so ui._inGameObjects must already be
        // filled.
        Tutorial(r, uiNode, ui._inGameObjects, T);
        ui.Enabled = true;
        // Subscribes to the events of r.Promo, which exists only once CrossPromotionScreen has run
        // PromotionPanel.
        BuildPromotion(r);
    }

    /// <summary>
    /// Gives a group that starts inactive, so a screen stays out of sight until something activates
    /// it, and no caller has to remember to hide it.
    /// </summary>
    private static Node Screen(Refs r, Node parent, string name)
    {
        var g = Group(r.Scene, parent, name);
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// Creates the display shown during a run and passes the score, level, gem and leaf outputs to
    /// ui. The decorative panels turn BlocksTaps off so that they do not catch taps meant for
    /// something else.
    /// </summary>
    private static Node InGame(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "InGame");
        // Everything here sits in the top fifth, where taps never move the character.
        ui._txtInGameScore = Outlined(Label(s, g, "Score", "0", Top, V(0, -70), V(300, 90), 72), 5);
        ui._txtLevel = Outlined(Label(s, g, "Level", "lvl 1", Top, V(0, -132), V(240, 36), 26, Color.Hex("#ffd9a8")));
        var gemBox = Panel(s, g, "Gems", V(0, 1), V(90, -52), V(140, 56), new Color(0, 0, 0, 0.25f), 28).Node;
        gemBox.GetComponent<UiImage>()!.BlocksTaps = false;
        Icon(s, gemBox, "GemIcon", "icon_gem_small", V(0, 0.5f), V(30, 0), V(36, 36));
        ui._txtInGameGems = Outlined(Label(s, gemBox, "GemCount", "0", V(0, 0.5f), V(85, 0), V(80, 48), 30, align: TextAlign.Left));
        RoundButton(s, g, "PauseButton", "icon_pause", V(1, 1), V(-56, -56), 76, new Color(0, 0, 0, 0.3f), ui.PauseGame);
        // Leaf meter under the score.
        var frame = Icon(s, g, "LeafMeter", "meter_frame", Top, V(0, -172), V(260, 32));
        // Frame and fill must cover exactly 260 by 32 whatever the shape of their pictures,
        // because the tick positions below are worked out from that width.
        frame.PreserveAspect = false;
        var fill = Icon(s, frame.Node, "Fill", "meter_fill", Centre, V(0, 0), V(260, 32));
        fill.PreserveAspect = false;
        fill.FillAmount = 0;
        // The same fill image is registered here and given to LeafMeter below, so two components
        // hold it.
        ui._powerProgress.Add(fill);
        // Ticks between the leaves' shares, so each leaf reads as a step.
        for (int i = 1; i < r.Player.GetComponent<PlayerPowerUp>()!._neededLeafs; i++)
        {
            // Splits the width into equal shares, measured from the frame's centre. With 3 leaves
            // there are two ticks: 260 * 1 / 3 - 130 is about -43.3 and 260 * 2 / 3 - 130 is about
            // 43.3. The float 260 comes first, so the division is not done in whole numbers.
            float x = 260f * i / r.Player.GetComponent<PlayerPowerUp>()!._neededLeafs - 130f;
            var tick = Panel(s, frame.Node, "Tick" + i, Centre, V(x, 0), V(3, 18), new Color(1, 1, 1, 0.45f), 0);
            tick.BlocksTaps = false;
        }
        // Fully transparent at first. It is created after the fill and the ticks, so it covers
        // them when its alpha is raised.
        var flash = Icon(s, frame.Node, "Flash", "meter_fill", Centre, V(0, 0), V(260, 32), new Color(1, 1, 1, 0));
        flash.PreserveAspect = false;
        Icon(s, frame.Node, "LeafIcon", "icon_leaf", V(0, 0.5f), V(-14, 0), V(40, 40));
        var meter = frame.Node.AddComponent<LeafMeter>();
        meter._fill = fill;
        meter._flash = flash;
        ui._leafMeter = meter;

        // Drops in under the meter when the score passes the best.
        var banner = Panel(s, g, "NewBestBanner", Top, V(0, -250), V(420, 66), PanelColor, 33);
        banner.BlocksTaps = false;
        Icon(s, banner.Node, "Crown", "hero_crown", V(0, 0.5f), V(40, 4), V(52, 40));
        Outlined(Label(s, banner.Node, "Text", T("NewBest"), Centre, V(26, 0), V(340, 60), 30, Color.Hex("#ffd84a")));
        PopIn(banner.Node, 0.4f);
        // Placed on the screen and not on the banner, so the component's own node stays active if
        // the banner is switched off.
        var nb = g.AddComponent<NewBestBanner>();
        nb._gameManager = r.Game;
        nb._banner = banner.Node;
        return g;
    }

    /// <summary>
    /// Lays out the title, the play, daily and character buttons, a row of round buttons and the
    /// game services group. The best score label starts empty and is handed to ui to be filled.
    /// </summary>
    private static Node MainMenu(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "MainMenu");
        PopIn(Icon(s, g, "Logo", "logo", Top, V(0, -210), V(460, 170)).Node, 0.5f);
        ui._txtMainMenuBest = Outlined(Label(s, g, "Best", "", Top, V(0, -330), V(400, 50), 34, Color.Hex("#ffd9a8")));
        // Above the starting pillar, so the buttons never cover the character standing on it.
        Button(s, g, "PlayButton", T("Play"), Centre, V(0, 40), V(280, 96), Accent, ui.PlayGame, "icon_play", 40);
        Button(s, g, "DailyButton", T("Daily"), Centre, V(0, -160), V(250, 60), Berry, ui.PlayDaily, "icon_play", 28);
        // The callback looks up the current skin when it is pressed, not when the menu is built,
        // so the chooser opens on the skin worn at that moment. Skin 0 is used if the player has
        // no animation component set.
        var chooser = Button(s, g, "ChooserButton", T("Characters"), Centre, V(0, -75), V(280, 76), Mint,
            () => ui.OpenCharacterShop(r.Player._anim?._curentSkin ?? 0), "icon_chooser", 28);

        // A row of round buttons along the bottom.
        var dark = new Color(0, 0, 0, 0.3f);
        // PauseGame is also what the in-game pause button and the Resume button of the settings
        // call, so a change to it affects all three. The names in this list become node names, and
        // "RateButton" is compared below.
        var row = new (string name, string icon, Action act)[]
        {
            ("SettingsButton", "icon_settings", ui.PauseGame),
            ("StatsButton", "icon_stats", () => ui.ShowStats(true)),
            ("CreditsButton", "icon_credits", () => ui.ShowCredits(true)),
            ("RateButton", "icon_rate", ui.RateGame),
            ("MoreGamesButton", "icon_gem_small", () => ui.ShowCrossPromotion(true)),
        };
        // Without a store page to open the rate button would be dead: it is hidden, and the row closes up.
        for (int i = 0, slot = 0; i < row.Length; i++)
        {
            // Only shown buttons advance slot, which sets x to 62 + slot * 88. With a store
            // address the five stand at 62, 150, 238, 326 and 414. Without one, the rate button is
            // still created at 326 but hidden, and the next button takes the same place.
            bool shown = row[i].name != "RateButton" || ui._androidURL.Length > 0;
            var b = RoundButton(s, g, row[i].name, row[i].icon, V(0, 0), V(62 + slot * 88, 150), 72, dark, row[i].act);
            b.Node.SetActive(shown);
            if (shown) slot++;
        }

        // Leaderboard and achievements hide below the bottom edge; the toggle slides them up and back down.
        var toggle = RoundButton(s, g, "GameServicesButton", "icon_leaderboard", V(1, 0), V(-60, 60), 72, Berry, ui.ShowGameCenterButtons);
        var board = RoundButton(s, g, "LeaderboardButton", "icon_leaderboard", V(1, 0), V(-150, -100), 68, dark, ui.BackSound);
        var ach = RoundButton(s, g, "AchievementsButton", "icon_achievements", V(1, 0), V(-240, -120), 68, dark, ui.BackSound);
        // The two rectangles are kept so that the buttons can be moved; their starting y is
        // negative, measured from the bottom edge.
        ui._leaderboardButton = board.Node.GetComponent<RectTransform>();
        ui._achievementButton = ach.Node.GetComponent<RectTransform>();
        ui._isShowingGameCenter = true;
        ui._gameServicesButtons.AddRange(new[] { toggle.Node, board.Node, ach.Node });
        _ = chooser;
        return g;
    }

    /// <summary>
    /// Shows the result of a lost run, with a restart, a way home through Reload and the offer to
    /// continue. Both score labels stay empty until ui writes to them.
    /// </summary>
    private static Node GameOverScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "GameOver");
        Dim(s, g);
        var panel = Panel(s, g, "Panel", Centre, V(0, 60), V(440, 580), PanelColor).Node;
        PopIn(Label(s, panel, "Title", T("GameOver"), Top, V(0, -60), V(420, 70), 52, Berry).Node);
        ui._txtGameOverScore = Label(s, panel, "Score", "", Top, V(0, -140), V(400, 56), 40);
        ui._txtGameOverBest = Label(s, panel, "Best", "", Top, V(0, -195), V(400, 48), 32, Color.Hex("#ffd9a8"));
        // This only opens the revive screen; the video is started by the button over there.
        Button(s, panel, "ReviveOfferButton", T("Continue"), Bottom, V(0, 250), V(300, 76), Accent, () => ui.ShowRevive(true), "icon_play", 30);
        Button(s, panel, "RestartButton", T("Restart"), Bottom, V(0, 150), V(300, 88), Mint, ui.RestartGame, "icon_restart", 36);
        RoundButton(s, panel, "HomeButton", "icon_home", Bottom, V(0, 55), 72, new Color(0, 0, 0, 0.3f), ui.Reload);
        return g;
    }

    /// <summary>
    /// Takes the place of a plain result when the best score is beaten. The last argument of PopIn
    /// staggers the entrance: the crown waits 0.1 and the score 0.15.
    /// </summary>
    private static Node HighscoreScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "Highscore");
        Dim(s, g);
        var panel = Panel(s, g, "Panel", Centre, V(0, 60), V(440, 480), PanelColor).Node;
        PopIn(Icon(s, panel, "Crown", "hero_crown", Top, V(0, 10), V(120, 90)).Node, 0.4f, 0.1f);
        PopIn(Label(s, panel, "Title", T("NewBest"), Top, V(0, -70), V(420, 70), 42, Accent).Node);
        ui._txtHighScore = Label(s, panel, "Score", "", Top, V(0, -180), V(400, 120), 110);
        PopIn(ui._txtHighScore.Node, 0.5f, 0.15f);
        Button(s, panel, "RestartButton", T("Restart"), Bottom, V(0, 170), V(300, 88), Mint, ui.RestartGame, "icon_restart", 36);
        RoundButton(s, panel, "HomeButton", "icon_home", Bottom, V(0, 62), 72, new Color(0, 0, 0, 0.3f), ui.Reload);
        return g;
    }

    /// <summary>
    /// Builds the level summary. LevelTally receives the rows, their value labels and the next
    /// button, so it can bring the results in by itself.
    /// </summary>
    private static Node NextLevelScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "NextLevel");
        Dim(s, g);
        // Low on the screen: the finish camera keeps the rising, crowned character above it.
        var panel = Panel(s, g, "Panel", Centre, V(0, -170), V(420, 440), PanelColor).Node;
        PopIn(Label(s, panel, "Title", T("LevelComplete"), Top, V(0, -50), V(420, 60), 40, Accent).Node);
        ui._txtLevelFinish = Label(s, panel, "Level", "", Top, V(0, -105), V(380, 50), 34);
        var tally = panel.AddComponent<LevelTally>();
        tally._gameManager = r.Game;
        // The first item is both a localization key and the end of the node name, as in
        // "RowScore". The order here is also the order of the tally's arrays, so code that reads
        // those by index depends on it.
        var rows = new[] { ("Score", "icon_leaf"), ("Gems", "icon_gem_small"), ("Best", "icon_rate") };
        // The two arrays run in parallel: _values[i] is the number shown inside _rows[i].
        tally._rows = new Node[rows.Length];
        tally._values = new TextLabel?[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = s.CreateNode("Row" + rows[i].Item1, panel);
            // Rows lie at -165, -217 and -269; a step of 52 for a height of 46 leaves a gap of 6.
            Rect(row, Top, V(0, -165 - i * 52), V(340, 46));
            var bg = row.AddComponent<UiImage>();
            bg.Color = new Color(1, 1, 1, 0.07f);
            bg.CornerRadius = 14;
            Icon(s, row, "Icon", rows[i].Item2, V(0, 0.5f), V(28, 0), V(30, 30));
            Label(s, row, "Caption", T(rows[i].Item1), V(0, 0.5f), V(140, 0), V(200, 46), 26, bold: false, align: TextAlign.Left);
            tally._values[i] = Label(s, row, "Value", "0", V(1, 0.5f), V(-70, 0), V(120, 46), 30, Accent, align: TextAlign.Right);
            tally._rows[i] = row;
        }
        var next = Button(s, panel, "NextLevelButton", T("NextLevel"), Bottom, V(0, 60), V(380, 88), Mint, ui.NextLevel, "icon_next", 34);
        PopIn(next.Node, 0.35f);
        tally._nextButton = next.Node;
        // Thrown up from behind the panel's top, over the dimmed world.
        var confetti = Group(s, g, "Confetti");
        // The panel is centred at -170 and is 440 high, so its top edge is at 50 and this point
        // lies 10 above it.
        Rect(confetti, Centre, V(0, 60), V(10, 10));
        confetti.AddComponent<ConfettiBurst>();
        return g;
    }

    /// <summary>
    /// Builds the switches for sound, music and vibration, the tutorial and reset buttons, and the
    /// confirmation laid over them. The screen is opened from the main menu and from a run alike.
    /// </summary>
    private static Node SettingsScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "Settings");
        Dim(s, g);
        // Grown downwards: the switches keep their places.
        var panel = Panel(s, g, "Panel", Centre, V(0, -40), V(440, 660), PanelColor).Node;
        Label(s, panel, "Title", T("Settings"), Top, V(0, -60), V(420, 70), 50); // over the menu as well as over a run
        // The order is a contract: index 0 is sound, 1 is music and 2 is vibration. Both the
        // choice of store key in the loop and the handlers after it go by index, so moving an
        // entry means changing those too.
        var rows = new (string name, string icon, string term)[]
        {
            ("Sound", "icon_sound", "Sound"), ("Music", "icon_music", "Music"), ("Vibration", "icon_vibrate", "Vibration"),
        };
        var switches = new ButtonKnob[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Gives -140, -220 and -300. A fourth row would land at -380, on top of the replay
            // button at -390.
            float y = -140 - i * 80;
            Icon(s, panel, rows[i].name + "Icon", rows[i].icon, Top, V(-160, y), V(48, 48));
            Label(s, panel, rows[i].name + "Label", T(rows[i].term), Top, V(-30, y), V(200, 50), 30, align: TextAlign.Left);
            // Every switch shows what is remembered: on unless the player turned it off.
            bool on = StoreKeys.IsOn(s.Store, i == 0 ? StoreKeys.SoundOn : i == 1 ? StoreKeys.MusicOn : nameof(SettingData.DoVibrate));
            switches[i] = Switch(s, panel, rows[i].name + "Switch", Top, V(130, y), on, T("On"), T("Off"));
        }
        var sound = r.Sound;
        // Handlers are attached once the switches exist with their stored state, and each on and
        // off pair passes the new value straight to the sound manager.
        switches[0]._OnEvent += () => sound.SetSfx(true);
        switches[0]._OffEvent += () => sound.SetSfx(false);
        switches[1]._OnEvent += () => sound.SetMusic(true);
        switches[1]._OffEvent += () => sound.SetMusic(false);
        switches[2]._OnEvent += () => sound.SetVibration(true);
        switches[2]._OffEvent += () => sound.SetVibration(false);
        Button(s, panel, "ReplayTutorialButton", T("ReplayTutorial"), Top, V(0, -390), V(340, 64), new Color(0, 0, 0, 0.3f),
            ui.ReplayTutorial, "icon_restart", 26);
        Button(s, panel, "ResetProgressButton", T("ResetProgress"), Top, V(0, -470), V(340, 64), new Color(0, 0, 0, 0.3f),
            () => ui.AskResetProgress(true), "icon_close", 26);
        // BuildNavigation finds this button and its "Text" and "Icon" children by name, and
        // BuildOptions finds this screen's "Panel" the same way. Renaming any of them raises no
        // error; the changing label or the options page would just be missing.
        Button(s, panel, "ResumeButton", T("Resume"), Bottom, V(0, 80), V(300, 88), Accent, ui.PauseGame, "icon_play", 36);
        // Built last and inside this screen, so it is drawn over the panel and disappears together
        // with the settings.
        ui._resetConfirmObjects = ResetConfirmation(r, g, ui, T);
        return g;
    }

    /// <summary>Laid over the settings: wiping every saved thing is never one tap away.</summary>
    private static Node ResetConfirmation(Refs r, Node settings, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Group(s, settings, "ResetConfirm");
        Dim(s, g, 0.6f);
        var panel = Panel(s, g, "Panel", Centre, V(0, 40), V(420, 380), PanelColor).Node;
        Label(s, panel, "Title", T("ResetConfirmTitle"), Top, V(0, -55), V(380, 60), 40, Berry);
        Label(s, panel, "Body", T("ResetConfirmBody"), Top, V(0, -160), V(400, 150), 22, bold: false);
        // The settings button merely opens this question; the reset itself is called from here
        // alone, and Cancel closes the question again.
        Button(s, panel, "ConfirmResetButton", T("Reset"), Bottom, V(0, 140), V(280, 76), Berry, ui.ConfirmResetProgress, null, 30);
        Button(s, panel, "CancelResetButton", T("Cancel"), Bottom, V(0, 50), V(240, 64), new Color(0, 0, 0, 0.3f),
            () => ui.AskResetProgress(false), null, 26);
        // Needs hiding of its own, because it is made with Group and not with Screen and would
        // otherwise appear whenever the settings do.
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// Offers to continue a lost run for a video while a countdown runs. Refusing and letting the
    /// time run out share one action, so they end the same way.
    /// </summary>
    private static Node ReviveScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "ReviveScreen");
        Dim(s, g);
        var panel = Panel(s, g, "Panel", Centre, V(0, 0), V(440, 420), PanelColor).Node;
        PopIn(Label(s, panel, "Title", T("Continue"), Top, V(0, -60), V(420, 70), 48, Accent).Node);
        // The seconds left inside a ring that goes dark segment by segment.
        var ring = Group(s, panel, "CountdownRing");
        Rect(ring, Top, V(0, -165), V(140, 140));
        var countdown = ring.AddComponent<ReviveCountdown>();
        const int segments = 40;
        countdown._segments = new UiImage[segments];
        for (int i = 0; i < segments; i++)
        {
            // Clockwise from the top; each segment points at the centre.
            float a = MathF.PI / 2 - i * MathF.Tau / segments;
            // Segment 0 has the angle of a quarter turn and lands at (0, 60), the top; segment 10
            // of 40 has angle 0 and lands at (60, 0), the right. At radius 60 and 16 long,
            // segments reach from 52 to 68, just inside the ring's half width of 70.
            var seg = Panel(s, ring, "Segment" + i, Centre, V(MathF.Cos(a) * 60, MathF.Sin(a) * 60), V(6, 16), Accent, 3);
            seg.BlocksTaps = false;
            // Turns radians into degrees and takes off 90, since the bar is upright when
            // unrotated: segment 0 gets 0 and segment 10 gets -90, lying on its side.
            seg.Node.LocalRotation = a * 180 / MathF.PI - 90;
            countdown._segments[i] = seg;
        }
        countdown._number = Label(s, ring, "Seconds", "", Centre, V(0, 0), V(100, 80), 56);
        // Closes the offer first and then brings up the game over screen; used by both the
        // countdown and the refusal button.
        Action noThanks = () => { ui.ShowRevive(false); ui.ShowGameOver(true); };
        countdown._onExpired = noThanks;
        var watch = Button(s, panel, "ReviveButton", T("WatchToContinue"), Bottom, V(0, 150), V(340, 88), Mint, ui.ReviveWithAds, "icon_video", 28);
        // The badge that says what the button costs: a video.
        var badge = Panel(s, watch.Node, "VideoBadge", V(1, 1), V(-18, -6), V(84, 30), Berry, 15);
        // The badge overlaps the corner of the button, so it must let taps through for that corner
        // to keep working.
        badge.BlocksTaps = false;
        Label(s, badge.Node, "Text", T("VideoBadge"), Centre, V(0, 0), V(80, 30), 18);
        Button(s, panel, "CloseButton", T("NoThanks"), Bottom, V(0, 55), V(240, 64), new Color(0, 0, 0, 0.3f), noThanks, null, 26);
        return g;
    }

    private static Node CreditsScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "Credits");
        Dim(s, g);
        var panel = Panel(s, g, "Panel", Centre, V(0, 10), V(470, 780), PanelColor).Node;
        PopIn(Icon(s, panel, "Hero", "hero0", Top, V(0, -60), V(90, 90)).Node);
        Label(s, panel, "Title", T("Credits"), Top, V(0, -135), V(420, 60), 44);
        // The translated text is used as a format string, with HostCredits as argument 0. A
        // literal brace in a translation has to be doubled, or string.Format throws.
        Label(s, panel, "Body", string.Format(T("CreditsBody"), r.Options.HostCredits), Top, V(0, -395), V(440, 420), 19, bold: false);
        Button(s, panel, "CloseButton", T("Close"), Bottom, V(0, 60), V(260, 80), Accent,
            () => { ui.ShowCredits(false); ui.ShowMainMenu(true); }, null, 32);
        return g;
    }

    /// <summary>
    /// Has no button, so the player cannot close it and other code has to hide it. The dots stand
    /// at -40, 0 and 40 and start 0, 0.15 and 0.3 into the entrance.
    /// </summary>
    private static Node LoadingScreen(Refs r, Node parent, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "Loading");
        Dim(s, g);
        Label(s, g, "Title", T("Loading"), Centre, V(0, 40), V(400, 60), 40);
        // Three dots that pop in one after another each time the screen shows.
        for (int i = 0; i < 3; i++)
            PopIn(Icon(s, g, "Dot" + i, "dot", Centre, V(-40 + i * 40, -30), V(24, 24), Accent).Node, 0.3f, 0.15f * i);
        return g;
    }

    /// <summary>
    /// Frames the promotion panel with a title, a sound switch, a link to more games and a close
    /// button that returns to the main menu.
    /// </summary>
    private static Node CrossPromotionScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "CrossPromotion");
        Dim(s, g);
        var panel = Panel(s, g, "Panel", Centre, V(0, 0), V(460, 640), PanelColor).Node;
        Label(s, panel, "Title", T("MoreGames"), Top, V(0, -55), V(420, 60), 44);
        // Sets r.Promo, which is needed a few lines below for the audio button, so it cannot be
        // moved further down.
        PromotionPanel(r, g, panel, ui, T);
        var audio = RoundButton(s, panel, "AudioButton", "icon_sound", V(1, 1), V(-50, -50), 60, new Color(0, 0, 0, 0.3f), ui.CrossPromo_ChangeAudio);
        // The plain icon and the slashed one are opposites: _promoWithAudio decides which is
        // visible at the start, and ui keeps both so it can swap them. The plain one is looked up
        // by name and may be null.
        ui._img_CrossAudioOn = audio.Node.FindDescendant("Icon");
        var off = Icon(s, audio.Node, "Off", "icon_off_slash", Centre, V(0, 0), V(33, 33));
        off.Node.SetActive(!ui._promoWithAudio);
        ui._img_CrossAudioOff = off.Node;
        ui._img_CrossAudioOn?.SetActive(ui._promoWithAudio);
        r.Promo._audioButton = audio.Node; // shown only with a game on the panel
        // The maker's list of games, in the corner opposite the sound: shown only when there is an address to open.
        var more = RoundButton(s, panel, "MoreGamesButton", "icon_gem_small", V(0, 1), V(50, -50), 60, new Color(0, 0, 0, 0.3f),
            ui.Btn_MoreGames_OnClick);
        more.Node.SetActive(ui._moreGamesAndroidURL.Length > 0);
        Button(s, panel, "CloseButton", T("Close"), Bottom, V(0, 55), V(240, 64), Accent,
            () => { ui.ShowCrossPromotion(false); ui.ShowMainMenu(true); }, null, 28);
        return g;
    }

    private static void NoInternetMarks(Refs r, Node parent, UIManager ui)
    {
        // A small mark in the corner, over whatever screen is on view, while the connection is down.
        var mark = Icon(r.Scene, parent, "NoInternet", "icon_no_internet", V(0, 1), V(40, -110), V(44, 44), Berry);
        mark.Node.SetActive(false);
        // ui holds these marks in a list, so more of them can be added elsewhere and be switched
        // together.
        ui._NoInternetObjects.Add(mark.Node);
    }

    /// <summary>
    /// A plain panel whose parts are optional: an empty title or a null body is left out, and the
    /// button needs both a caption and an action. The hint for new players passes an empty title
    /// and so shows only body and button.
    /// </summary>
    private static Node SimpleScreen(Refs r, Node parent, string name, string title, string? close, Action? onClose, string? body = null)
    {
        var s = r.Scene;
        var g = Screen(r, parent, name);
        Dim(s, g);
        var panel = Panel(s, g, "Panel", Centre, V(0, 0), V(440, 420), PanelColor).Node;
        if (title.Length > 0) Label(s, panel, "Title", title, Top, V(0, -60), V(420, 70), 44);
        if (body != null) Label(s, panel, "Body", body, Centre, V(0, 20), V(400, 200), 26, bold: false).Wrap = true;
        if (close != null && onClose != null)
            Button(s, panel, "CloseButton", close, Bottom, V(0, 70), V(260, 80), Accent, onClose, null, 32);
        return g;
    }

    /// <summary>
    /// Splits the tutorial in two: the manager stands under the UI node, while what it shows hangs
    /// under the in-game display. The dimmed background is created first, so the hand and the hints
    /// are drawn over it.
    /// </summary>
    private static void Tutorial(Refs r, Node parent, Node inGame, Func<string, string> T)
    {
        var s = r.Scene;
        // The manager runs from launch; its hints live in the in-game display, so they only show during play.
        var host = s.CreateNode("TutorialManager", parent);
        var holder = Group(s, inGame, "Tutorial");
        var tut = host.AddComponent<TutorialManager>();
        tut._gameManager = r.Game;
        tut._tutorialHolder = holder;
        var dim = Dim(s, holder, 0.4f, blocksTaps: false); // the hint must not swallow the pause button
        tut._darkBackground = dim;
        var hand = Icon(s, holder, "Hand", "hand", Centre, V(30, -200), V(110, 110)).Node;
        tut._tapAnimation = hand;
        tut._txtJump = Outlined(Label(s, holder, "JumpHint", T("TapToJump"), Centre, V(0, 60), V(490, 120), 44), 4);
        tut._txtJump.Wrap = true;
        tut._txtDash = Outlined(Label(s, holder, "DashHint", T("TapToDash"), Centre, V(0, 60), V(490, 120), 36), 4);
        tut._txtDash.Wrap = true;
        // Both hints occupy the same spot and start hidden, so whoever shows one has to hide the
        // other or the texts overlap.
        tut._txtJump.Node.SetActive(false);
        tut._txtDash.Node.SetActive(false);
        r.Tutorial = tut;
    }
}

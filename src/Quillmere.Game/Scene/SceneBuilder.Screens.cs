using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Game.UiFactory;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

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
        var loc = Localization.Of(s);
        string T(string term) => loc.Get(term);

        ui._inGameObjects = InGame(r, uiNode, ui);
        ui._mainMenuObjets = MainMenu(r, uiNode, ui, T);
        ui._gameOverObjects = GameOverScreen(r, uiNode, ui, T);
        ui._highscoreScreen = HighscoreScreen(r, uiNode, ui, T);
        ui._nextLevelScreen = NextLevelScreen(r, uiNode, ui, T);
        ui._settingObjects = SettingsScreen(r, uiNode, ui, T);
        ui._reviveScreen = SimpleScreen(r, uiNode, "ReviveScreen", T("Continue"), T("Close"), () => ui.ShowGameOver(true));
        ui._creditObjects = SimpleScreen(r, uiNode, "Credits", T("Credits"), T("Close"), () => ui.ShowMainMenu(true),
            "Quillmere\nDesign, code, art and sound\nmade with care by its developers");
        ui._statsScreen = SimpleScreen(r, uiNode, "Statistics", T("Statistics"), T("Close"), () => ui.ShowMainMenu(true));
        ui._noobScreen = SimpleScreen(r, uiNode, "NoobScreen", "", T("Resume"), () => ui.ShowInGame(true), T("NoobHint"));
        ui._fakeLoadingScreen = SimpleScreen(r, uiNode, "Loading", T("Loading"), null, null);
        ui._crossPromotionScreen = SimpleScreen(r, uiNode, "CrossPromotion", T("MoreGames"), T("Close"), () => ui.ShowMainMenu(true));
        ui._shopObjects = SimpleScreen(r, uiNode, "Shop", T("Characters"), T("Close"), () => ui.ShowShop(false));
        Tutorial(r, uiNode, T);
        ui.Enabled = true;
    }

    private static Node Screen(Refs r, Node parent, string name)
    {
        var g = Group(r.Scene, parent, name);
        g.SetActive(false);
        return g;
    }

    private static Node InGame(Refs r, Node parent, UIManager ui)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "InGame");
        // Everything here sits in the top fifth, where taps never move the character.
        ui._txtInGameScore = Label(s, g, "Score", "0", Top, V(0, -70), V(300, 90), 72);
        ui._txtLevel = Label(s, g, "Level", "lvl 1", Top, V(0, -132), V(240, 36), 26, Color.Hex("#ffd9a8"));
        var gemBox = Panel(s, g, "Gems", V(0, 1), V(90, -52), V(140, 56), new Color(0, 0, 0, 0.25f), 28).Node;
        gemBox.GetComponent<UiImage>()!.BlocksTaps = false;
        Icon(s, gemBox, "GemIcon", "icon_gem_small", V(0, 0.5f), V(30, 0), V(36, 36));
        ui._txtInGameGems = Label(s, gemBox, "GemCount", "0", V(0, 0.5f), V(85, 0), V(80, 48), 30, align: TextAlign.Left);
        RoundButton(s, g, "PauseButton", "icon_pause", V(1, 1), V(-56, -56), 76, new Color(0, 0, 0, 0.3f), ui.PauseGame);
        // Leaf meter under the score.
        var frame = Icon(s, g, "LeafMeter", "meter_frame", Top, V(0, -172), V(260, 32));
        frame.PreserveAspect = false;
        var fill = Icon(s, frame.Node, "Fill", "meter_fill", Centre, V(0, 0), V(260, 32));
        fill.PreserveAspect = false;
        fill.FillAmount = 0;
        ui._powerProgress.Add(fill);
        return g;
    }

    private static Node MainMenu(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "MainMenu");
        Icon(s, g, "Logo", "logo", Top, V(0, -210), V(460, 170));
        ui._txtMainMenuBest = Label(s, g, "Best", "", Top, V(0, -330), V(400, 50), 34, Color.Hex("#ffd9a8"));
        Button(s, g, "PlayButton", T("Play"), Centre, V(0, -120), V(280, 96), Accent, ui.PlayGame, "icon_play", 40);
        return g;
    }

    private static Node GameOverScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "GameOver");
        Dim(s, g, 0.35f);
        var panel = Panel(s, g, "Panel", Centre, V(0, 60), V(420, 400), PanelColor).Node;
        Label(s, panel, "Title", T("GameOver"), Top, V(0, -60), V(380, 70), 52, Berry);
        ui._txtGameOverScore = Label(s, panel, "Score", "", Top, V(0, -150), V(380, 56), 40);
        ui._txtGameOverBest = Label(s, panel, "Best", "", Top, V(0, -210), V(380, 48), 32, Color.Hex("#ffd9a8"));
        Button(s, panel, "RestartButton", T("Restart"), Bottom, V(0, 70), V(300, 88), Mint, ui.RestartGame, "icon_restart", 36);
        return g;
    }

    private static Node HighscoreScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "Highscore");
        Dim(s, g, 0.35f);
        var panel = Panel(s, g, "Panel", Centre, V(0, 60), V(420, 400), PanelColor).Node;
        Label(s, panel, "Title", T("NewBest"), Top, V(0, -60), V(380, 70), 50, Accent);
        ui._txtHighScore = Label(s, panel, "Score", "", Top, V(0, -170), V(380, 120), 110);
        Button(s, panel, "RestartButton", T("Restart"), Bottom, V(0, 70), V(300, 88), Mint, ui.RestartGame, "icon_restart", 36);
        return g;
    }

    private static Node NextLevelScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "NextLevel");
        var panel = Panel(s, g, "Panel", Centre, V(0, -150), V(420, 300), PanelColor).Node;
        Label(s, panel, "Title", T("LevelComplete"), Top, V(0, -55), V(380, 60), 40, Accent);
        ui._txtLevelFinish = Label(s, panel, "Level", "", Top, V(0, -120), V(380, 56), 40);
        Button(s, panel, "NextLevelButton", T("NextLevel"), Bottom, V(0, 70), V(320, 88), Mint, ui.NextLevel, "icon_next", 34);
        return g;
    }

    private static Node SettingsScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "Settings");
        Dim(s, g);
        var panel = Panel(s, g, "Panel", Centre, V(0, 40), V(420, 360), PanelColor).Node;
        Label(s, panel, "Title", T("Paused"), Top, V(0, -60), V(380, 70), 50);
        Button(s, panel, "ResumeButton", T("Resume"), Bottom, V(0, 80), V(300, 88), Accent, ui.PauseGame, "icon_play", 36);
        return g;
    }

    private static Node SimpleScreen(Refs r, Node parent, string name, string title, string? close, Action? onClose, string? body = null)
    {
        var s = r.Scene;
        var g = Screen(r, parent, name);
        Dim(s, g);
        var panel = Panel(s, g, "Panel", Centre, V(0, 0), V(440, 420), PanelColor).Node;
        if (title.Length > 0) Label(s, panel, "Title", title, Top, V(0, -60), V(400, 70), 44);
        if (body != null) Label(s, panel, "Body", body, Centre, V(0, 20), V(400, 200), 26, bold: false);
        if (close != null && onClose != null)
            Button(s, panel, "CloseButton", close, Bottom, V(0, 70), V(260, 80), Accent, onClose, null, 32);
        return g;
    }

    private static void Tutorial(Refs r, Node parent, Func<string, string> T)
    {
        var s = r.Scene;
        var holder = Group(s, parent, "Tutorial");
        var tut = holder.AddComponent<TutorialManager>();
        tut._gameManager = r.Game;
        tut._tutorialHolder = holder;
        var dim = Dim(s, holder, 0.4f);
        tut._darkBackground = dim;
        var hand = Icon(s, holder, "Hand", "hand", Centre, V(30, -200), V(110, 110)).Node;
        tut._tapAnimation = hand;
        tut._txtJump = Label(s, holder, "JumpHint", T("TapToJump"), Centre, V(0, 60), V(480, 70), 44);
        tut._txtDash = Label(s, holder, "DashHint", T("TapToDash"), Centre, V(0, 60), V(480, 70), 36);
        tut._txtJump.Node.SetActive(false);
        tut._txtDash.Node.SetActive(false);
        r.Tutorial = tut;
    }
}

using System.Globalization;
using System.Text;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Screens;

/// <summary>
/// Every button of every screen, pressed on a fresh game, must change something a player can see or keep beyond a
/// sound: a screen, a switch, a slide, the run, a saved value, a page opened, a reload. Each press is compared with
/// a twin game that was stepped alike but not pressed.
/// </summary>
[Collection(ScreenKit.Collection)]
public class ButtonWalkTests
{
    private static GameOptions Options => new()
    {
        Seed = 7, StoreUrl = "https://example.org/store/quillmere", MoreGamesUrl = "https://example.org/store/maker",
    };

    private static string PathOf(Node n) => n.Parent == null ? n.Name : PathOf(n.Parent) + "/" + n.Name;

    public static IEnumerable<object[]> AllButtons()
    {
        using var g = HeadlessGame.Create(Options);
        g.Step(2);
        var canvas = g.Scene.Roots.First(r => r.Name == "Canvas");
        return canvas.GetComponentsInChildren<UiButton>().Select(b => new object[] { PathOf(b.Node) }).ToList();
    }

    [Fact]
    public void The_walk_finds_the_buttons_of_every_screen()
    {
        var paths = AllButtons().Select(o => (string)o[0]).ToList();
        foreach (var screen in new[] { "MainMenu", "InGame", "GameOver", "Highscore", "NextLevel", "Settings", "ReviveScreen",
                     "Credits", "Statistics", "NoobScreen", "CrossPromotion", "Shop", "ResetConfirm" })
            Assert.Contains(paths, p => p.Contains("/" + screen + "/"));
    }

    [Theory]
    [MemberData(nameof(AllButtons))]
    public void Every_button_does_something_beyond_a_sound(string path)
    {
        string pressed = Press(path, click: true);
        if (pressed == "not on offer") return;
        string untouched = Press(path, click: false);
        Assert.True(pressed != untouched, $"{path} only plays a sound: nothing else differs after pressing it");
    }

    /// <summary>A fresh game with the button's screen on view, pressed or not, then a second of play.</summary>
    private static string Press(string path, bool click)
    {
        using var g = HeadlessGame.Create(Options);
        UrlOpener.Of(g.Scene).Launch = _ => { };
        // A host that can capture its frame, as the window can; pictures stay in the test's own folder.
        var sharing = SharingService.Of(g.Scene);
        sharing.Capture = () => new SharingService.Frame(2, 2, new byte[16]);
        sharing.Home = () => g.DataDir;
        sharing.AskPicturesTool = () => null;
        sharing.Clipboard.Start = _ => null; // no clipboard program: the picture is only saved
        g.StepSeconds(2f); // a player looks at the menu a moment: the services have loaded what they load
        g.Find<GameManager>()._hasCrossPromo = true; // the catalogue is in: the promotion panel's buttons have a game to act on
        var button = g.Scene.FindAll<UiButton>().Single(b => PathOf(b.Node) == path);
        if (path.StartsWith("Canvas/HouseVideo/", StringComparison.Ordinal))
        {
            // The video's own controls exist only while a video plays, from a revive.
            g.Find<ADSHelper>().ShowReward();
            g.StepSeconds(RewardedVideoService.CloseAfterSeconds + 0.2f);
        }
        else
        {
            // Its screen on view, as whoever opens it would; what the screen itself hides stays hidden.
            var screen = button.Node;
            while (screen.Parent != null && screen.Parent.Name is not ("UIManager" or "Canvas")) screen = screen.Parent;
            for (var n = screen; n != null; n = n.Parent) n.SetActive(true);
            var ui = g.Find<UIManager>();
            // Panels opened from another screen's button: opened the same way.
            if (path.Contains("/ResetConfirm/", StringComparison.Ordinal)) ui.AskResetProgress(true);
            if (path.Contains("/Settings/OptionsPanel/", StringComparison.Ordinal))
                ui._settingObjects!.FindDescendant("OptionsButton")?.GetComponent<UiButton>()?.Click();
            foreach (var overlay in new[] { "Leaderboard", "Achievements" })
                if (path.StartsWith("Canvas/" + overlay + "/", StringComparison.Ordinal))
                {
                    ui.ShowMainMenu(true);
                    ui._mainMenuObjets!.FindDescendant(overlay + "Button")?.GetComponent<UiButton>()?.Click();
                }
            g.StepSeconds(3f); // whatever the screen reveals in its own time (a tally, a pop-in) has come
        }
        // A button its screen hides, or holds inert, offers nothing to touch; every other one must answer.
        if (!button.Node.ActiveInHierarchy || !button.Interactable) return "not on offer";
        if (click) button.Click();
        g.Step(60);
        return Snapshot(g);
    }

    private static readonly string[] Keys = Enum.GetNames<StatsData>().Concat(Enum.GetNames<SettingData>())
        .Concat(new[] { StoreKeys.BestLevel, StoreKeys.SelectedSkin, StoreKeys.SoundOn, StoreKeys.MusicOn }).ToArray();

    /// <summary>Everything a player can see or that is kept, and nothing that is only heard.</summary>
    private static string Snapshot(HeadlessGame g)
    {
        var sb = new StringBuilder();
        void Walk(Node n)
        {
            sb.Append(PathOf(n)).Append(n.ActiveInHierarchy ? " on" : " off");
            if (n.GetComponent<RectTransform>() is { } rt)
                sb.Append(CultureInfo.InvariantCulture, $" at {rt.AnchoredPosition.X:F1},{rt.AnchoredPosition.Y:F1}");
            if (n.GetComponent<TextLabel>() is { } t) sb.Append(" '").Append(t.Text).Append('\'');
            sb.Append('\n');
            foreach (var c in n.Children) Walk(c);
        }
        foreach (var r in g.Scene.Roots) if (r.Name is "Canvas" or "Player") Walk(r);
        var gm = g.Scene.Find<GameManager>();
        if (gm != null)
            sb.Append(CultureInfo.InvariantCulture,
                $"run playing {gm._isPlaying} paused {gm._isPaused} dead {gm._isDead} level {gm.lvl} score {gm._score} skin {gm._player?._anim?._curentSkin}\n");
        foreach (var k in Keys) sb.Append(k).Append('=').Append(g.Scene.Store.HasKey(k) ? g.GetStoredInt(k).ToString() : "-").Append('\n');
        var mixer = g.Scene.GetAudioMixer();
        sb.Append(CultureInfo.InvariantCulture, $"mixer {mixer.GetFloat("sfxVolume")} {mixer.GetFloat("musicVolume")}\n");
        sb.Append("opened ").AppendJoin(' ', UrlOpener.Of(g.Scene).Opened).Append('\n');
        sb.Append("reloads ").Append(g.Reloads).Append('\n');
        SharingService.Of(g.Scene).Flush(); // a shared picture is written off the main thread
        sb.Append("files ").AppendJoin(' ', Directory.EnumerateFiles(g.DataDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(g.DataDir, f)).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).Order());
        return sb.ToString();
    }
}

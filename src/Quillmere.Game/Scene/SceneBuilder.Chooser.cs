/*
 * Builds the character chooser and the statistics screen and holds the English and French terms
 * used by these and other screens. Each screen method hangs its nodes under the given parent and
 * returns the screen's root to the caller. In the chooser one strip of pages is shared by a scroll
 * view, a page browser for the dots and a helper, and the arrows change page through that helper.
 * The statistics screen only lays out rows and registers them with the game's StatManager, which
 * supplies the values. The player and the StatManager must therefore exist before these methods
 * run.
 */
using Quillmere.Platform;
using static Quillmere.Game.UiFactory;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    /// <summary>
    /// Sets the number of pages and dots and the wrap-around of the arrows. The page loop indexes
    /// CharacterNames and asks for sprites hero0 to hero3 with it, so raising it needs a name and a
    /// sprite for each new page.
    /// </summary>
    public const int CharacterCount = 4;
    /// <summary>
    /// Shown as they stand, without going through T, so they read the same in both languages.
    /// </summary>
    private static readonly string[] CharacterNames = { "Quill", "Fern", "Ember", "Tide" };

    /// <summary>The character chooser: one character per page on a strip the player swipes, dots below, and the action button.</summary>
    private static Node ChooserScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "Shop");
        Dim(s, g, 0.9f);
        Label(s, g, "Title", T("Characters"), Top, V(0, -120), V(460, 70), 48);
        RoundButton(s, g, "CloseButton", "icon_close", V(1, 1), V(-56, -56), 76, new Color(0, 0, 0, 0.3f), () => ui.ShowShop(false));

        var viewNode = s.CreateNode("Pages", g);
        Rect(viewNode, Centre, V(0, 60), V(540, 480));
        var view = viewNode.AddComponent<ScrollPageView>();
        var strip = s.CreateNode("Strip", viewNode);
        view.Content = strip.AddComponent<RectTransform>();
        for (int i = 0; i < CharacterCount; i++)
        {
            var page = s.CreateNode("Page" + i, strip);
            page.AddComponent<RectTransform>();
            Panel(s, page, "Card", Centre, V(0, 0), V(340, 420), PanelColor, 36);
            Icon(s, page, "Character", "hero" + i, Centre, V(0, 40), V(220, 220));
            Label(s, page, "Name", CharacterNames[i], Centre, V(0, -140), V(300, 60), 40, Accent);
        }
        // Runs after the loop, when the strip holds all its pages, and before PageWidth is read
        // for the browser's step.
        view.LayoutPages();

        var dots = Group(s, g, "Dots");
        Rect(dots, Centre, V(0, -185), V(200, 30));
        // Offsets are centred on zero whatever the count: with four dots, (i - 1.5) * 36 gives
        // -54, -18, 18 and 54.
        for (int i = 0; i < CharacterCount; i++)
            Icon(s, dots, "Dot" + i, "dot", Centre, V((i - (CharacterCount - 1) / 2f) * 36, 0), V(22, 22));
        var browser = strip.AddComponent<PageBrowser>();
        // One step of the browser equals one page of the view; setRect is called only after the
        // step, dots and colours are in place.
        browser._stepSize = view.PageWidth;
        browser._indicatorsParent = dots;
        browser._selectedIndicatorColor = Accent;
        browser._nonSelectedIndicatorColor = new Color(1, 1, 1, 0.5f);
        browser.setRect();

        var helper = viewNode.AddComponent<ScrollPageHelper>();
        helper._browser = browser;
        helper._uiManager = ui;
        helper._playerAnimation = r.Player.Node.GetComponent<PlayerAnimation>();
        helper._debugPageCount = CharacterCount;
        ui._scrollHelper = helper;

        var dark = new Color(0, 0, 0, 0.3f);
        // The arrows go round: at either end an arrow that did nothing would feel broken.
        RoundButton(s, g, "PreviousButton", "icon_back", V(0, 0.5f), V(46, 60), 64, dark,
            () => helper.ChangePage((view.CurrentPage + CharacterCount - 1) % CharacterCount));
        // From the last page, (3 + 1) % 4 gives 0. The previous arrow adds CharacterCount - 1
        // instead of subtracting 1, because -1 % 4 is -1 in C#; from page 0 it gets 3.
        RoundButton(s, g, "NextButton", "icon_next", V(1, 0.5f), V(-46, 60), 64, dark,
            () => helper.ChangePage((view.CurrentPage + 1) % CharacterCount));
        var select = Button(s, g, "SelectButton", T("Bought_Char_Set"), Centre, V(0, -300), V(300, 92), Mint, ui.SelectCharacter, null, 38);
        // The caption is handed to the UI manager so it can be reworded later; this relies on the
        // button having a descendant named Text.
        ui._selectButtonTxt = select.Node.FindDescendant("Text")!.GetComponent<TextLabel>();
        return g;
    }

    /// <summary>Lifetime statistics, one row each, filled from the store by the statistics component.</summary>
    private static Node StatsScreen(Refs r, Node parent, UIManager ui, Func<string, string> T)
    {
        var s = r.Scene;
        var g = Screen(r, parent, "Statistics");
        Dim(s, g);
        // The order here is the order on screen. Each term must match a key in ScreenTerms, and
        // the panel grows with the array.
        var rows = new (StatsData stat, string term)[]
        {
            (StatsData.BestScore, "Stat_Best"), (StatsData.TotalJumps, "Stat_Jumps"), (StatsData.TotalStomps, "Stat_Dashes"),
            (StatsData.TotalDeaths, "Stat_Deaths"), (StatsData.TotalGems, "Stat_Gems"), (StatsData.TotalLeafs, "Stat_Leaves"),
            (StatsData.TotalEggs, "Stat_Eggs"), (StatsData.TotalRocks, "Stat_Rocks"), (StatsData.TotalPowerUps, "Stat_PowerUps"),
        };
        const float rowH = 52;
        // Nine rows give a height of 200 + 9 * 52 = 668, the 200 leaving room for the title and
        // the close button.
        var panel = Panel(s, g, "Panel", Centre, V(0, 20), V(460, 200 + rows.Length * rowH), PanelColor).Node;
        Label(s, panel, "Title", T("Statistics"), Top, V(0, -55), V(420, 64), 44);
        var stats = r.Game.Node.GetComponent<StatManager>()!;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = s.CreateNode("Row" + i, panel);
            // Rows start 120 below the panel's top and step by 52, so the ninth sits at -536; a
            // height of 46 leaves a gap of 6 between rows.
            Rect(row, Top, V(0, -120 - i * rowH), V(400, rowH - 6));
            var bg = row.AddComponent<UiImage>();
            bg.Color = new Color(1, 1, 1, i % 2 == 0 ? 0.06f : 0.02f);
            bg.CornerRadius = 12;
            var sp = row.AddComponent<StatPanel>();
            sp._txtStat = Label(s, row, "Caption", T(rows[i].term), V(0, 0.5f), V(120, 0), V(220, rowH), 24, bold: false, align: TextAlign.Left);
            sp._txtVal = Label(s, row, "Value", "0", V(1, 0.5f), V(-70, 0), V(120, rowH), 26, Accent, align: TextAlign.Right);
            // The two lists run in parallel: a stat and its panel share an index, so both must be
            // added in the same pass.
            stats._dataList.Add(rows[i].stat);
            stats._panelList.Add(sp);
        }
        Button(s, panel, "CloseButton", T("Close"), Bottom, V(0, 55), V(240, 64), Accent,
            () => { ui.ShowStats(false); ui.ShowMainMenu(true); }, null, 28);
        return g;
    }

    private static void AddScreenTerms(Localization loc)
    {
        AddTerms(loc, ScreenTerms);
    }

    /// <summary>
    /// Each entry is key, English, French. Both credits texts carry a {0} format slot, which a
    /// reworded version has to keep.
    /// </summary>
    private static readonly (string term, string en, string fr)[] ScreenTerms =
    {
        ("Sound", "Sound", "Sons"),
        ("Music", "Music", "Musique"),
        ("Vibration", "Vibration", "Vibreur"),
        ("On", "On", "Oui"),
        ("Off", "Off", "Non"),
        ("WatchToContinue", "Watch a video", "Voir une vidéo"),
        ("NoThanks", "No thanks", "Non merci"),
        ("VideoBadge", "VIDEO", "VIDÉO"),
        ("CreditsBody",
            "Quillmere, a one-touch hopping game.\nIts drawings, animations and sounds are\nmade by its own code, at start-up.\n\nBuilt with\n"
            + "{0}Aether.Physics2D — Microsoft Public Licence\nSkiaSharp — MIT licence\n"
            + "Tmds.DBus.Protocol — MIT licence\n.NET — MIT licence\nxunit, for the tests — Apache 2.0\n"
            + "FFmpeg — LGPL 2.1+ / GPL 2+,\nrun as a separate program\nDejaVu fonts — Bitstream Vera licence",
            "Quillmere, un jeu de sauts à une touche.\nSes dessins, animations et sons sont\nfaits par son propre code, au démarrage.\n\nFait avec\n"
            + "{0}Aether.Physics2D — Microsoft Public Licence\nSkiaSharp — licence MIT\n"
            + "Tmds.DBus.Protocol — licence MIT\n.NET — licence MIT\nxunit, pour les tests — Apache 2.0\n"
            + "FFmpeg — LGPL 2.1+ / GPL 2+,\nlancé comme programme à part\nPolices DejaVu — licence Bitstream Vera"),
        ("Stat_Best", "Best score", "Meilleur score"),
        ("Stat_Jumps", "Jumps", "Sauts"),
        ("Stat_Dashes", "Dashes", "Plongeons"),
        ("Stat_Deaths", "Falls", "Chutes"),
        ("Stat_Gems", "Gems", "Gemmes"),
        ("Stat_Leaves", "Leaves", "Feuilles"),
        ("Stat_Eggs", "Eggs", "Œufs"),
        ("Stat_Rocks", "Rocks", "Rochers"),
        ("Stat_PowerUps", "Power-ups", "Bonus"),
    };
}

using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Screens;

/// <summary>
/// Texts over the world must read on any sky, modals must hide the world behind them, and the sun and the moon must
/// stay out of the band of the screen where the score and the meter sit.
/// </summary>
[Collection(ScreenKit.Collection)]
public class LegibilityTests
{
    /// <summary>WCAG relative luminance of an sRGB colour.</summary>
    internal static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    internal static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A), 1);

    /// <summary>Brightest and darkest colours the skies take: a text must hold against both.</summary>
    private static readonly Color[] Skies =
    {
        Color.Hex("#5bb7ea"), Color.Hex("#8fd3f4"), Color.Hex("#cdeef6"), Color.Hex("#fff0d8"), Color.White,
        Color.Hex("#1b1a45"), Color.Hex("#6b4a92"), Color.Hex("#ffc39e"),
    };

    /// <summary>The lowest contrast a label has against what surrounds its glyphs: its rim, or else the plates under it on every sky.</summary>
    private static double WorstContrast(TextLabel label)
    {
        if (label.HasOutline && label.OutlineWidth >= 2f) return Contrast(label.Color, label.Outline);
        var plates = new List<Color>();
        for (var n = label.Node; n != null; n = n.Parent)
        {
            var img = n.GetComponent<UiImage>();
            if (img != null && img.Enabled && img.Sprite == null && img.Color.A > 0) plates.Add(img.Color);
        }
        double worst = double.MaxValue;
        foreach (var sky in Skies)
        {
            var behind = sky;
            for (int i = plates.Count - 1; i >= 0; i--) behind = Over(plates[i], behind);
            worst = Math.Min(worst, Contrast(label.Color, behind));
        }
        return worst;
    }

    private static List<TextLabel> Labels(Node n) => n.GetComponentsInChildren<TextLabel>();

    [Fact]
    public void Every_text_of_the_play_display_and_the_menu_reads_at_4_5_to_1_over_any_sky()
    {
        using var kit = new ScreenKit();
        var failures = new List<string>();
        foreach (var screen in new[] { kit.Ui._inGameObjects!, kit.Ui._mainMenuObjets! })
            foreach (var label in Labels(screen))
            {
                // A button's caption sits on the button: that plate is the button's look, judged elsewhere.
                bool onButton = false;
                for (var n = label.Node; n != null; n = n.Parent) onButton |= n.GetComponent<UiButton>() != null;
                if (onButton) continue;
                double c = WorstContrast(label);
                if (c < 4.5) failures.Add($"{label.Node.Name} \"{label.Text}\": {c:0.0}:1");
            }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
        Assert.Contains(Labels(kit.Ui._inGameObjects!), l => l == kit.Ui._txtInGameScore);
    }

    [Fact]
    public void The_measure_fails_a_light_text_left_bare_on_the_day_sky()
    {
        // The score as it once was, near-white and bare, must not pass.
        using var kit = new ScreenKit();
        var score = kit.Ui._txtInGameScore!;
        score.Outline = Color.Transparent;
        score.Color = Color.Hex("#cfe2e4");
        Assert.True(WorstContrast(score) < 2);
    }

    [Fact]
    public void Modal_screens_dim_the_world_by_seventy_percent_under_an_opaque_panel()
    {
        using var kit = new ScreenKit();
        var ui = kit.Ui;
        foreach (var screen in new[] { ui._gameOverObjects!, ui._reviveScreen!, ui._nextLevelScreen!, ui._settingObjects!,
                     ui._creditObjects!, ui._highscoreScreen!, ui._statsScreen!, ui._crossPromotionScreen! })
        {
            var dim = screen.Children.Select(c => c.GetComponent<UiImage>()).FirstOrDefault(i => i != null && i.Node.Name == "Dim");
            Assert.True(dim != null, $"{screen.Name} has no dimming layer");
            var full = UiSystem.DrawnRect(dim!.Node.GetComponent<RectTransform>()!);
            Assert.True(full.Width >= 540 && full.Height >= 960, $"{screen.Name}: the dim does not cover the screen");
            Assert.InRange(dim.Color.A, 0.65f, 0.8f);
            Assert.True(1 - Luminance(Over(dim.Color, Color.White)) >= 0.65, $"{screen.Name}: a white sky stays too bright behind the dim");
            var panel = screen.FindDescendant("Panel")?.GetComponent<UiImage>();
            Assert.True(panel != null, $"{screen.Name} has no panel");
            Assert.Equal(1f, panel!.Color.A);
        }
    }

    [Fact]
    public void The_sun_and_the_moon_stay_below_the_score_level_and_meter_band()
    {
        using var kit = new ScreenKit();
        var g = kit.Game;
        var bodies = g.Find<SkyBodies>();
        var cam = kit.Scene.MainCamera!;
        var inGame = kit.Ui._inGameObjects!;
        inGame.SetActive(true);
        // The lowest edge of the display's top items, in canvas pixels from the bottom.
        float bandBottom = float.MaxValue;
        foreach (var name in new[] { "Score", "Level", "LeafMeter", "Gems", "PauseButton" })
        {
            var rt = inGame.FindDescendant(name)!.GetComponent<RectTransform>()!;
            bandBottom = Math.Min(bandBottom, UiSystem.DrawnRect(rt).Y);
        }
        float pxPerUnit = 960f / (2 * cam.OrthoHalfHeight);
        foreach (var body in new[] { bodies._sun!, bodies._moon! })
        {
            // The body's disc: the opaque rows of its picture, placed where the camera shows them.
            var sp = body.Sprite!;
            int top = -1;
            for (int y = 0; y < sp.Height && top < 0; y++)
                for (int x = 0; x < sp.Width; x++)
                    if (sp.Rgba[(y * sp.Width + x) * 4 + 3] >= 250) { top = y; break; }
            Assert.True(top >= 0, $"{sp.Name} has no disc");
            float worldTop = body.Node.Position.Y + (sp.Height / 2f - top) / sp.PixelsPerUnit * body.Node.Scale;
            float canvasTop = (worldTop - (cam.ViewPosition.Y - cam.OrthoHalfHeight)) * pxPerUnit;
            Assert.True(canvasTop < bandBottom - 10, $"{sp.Name}'s disc reaches {canvasTop:0} px, the top band starts at {bandBottom:0}");
        }
    }
}

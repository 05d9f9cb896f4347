using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;
using SkiaSharp;
using Xunit.Abstractions;

namespace Quillmere.Tests.Content;

/// <summary>
/// Every text of every screen, in every language and at the largest text size, against the width of its box,
/// measured with the font the window draws with. A text wider than its box is drawn smaller to fit; this keeps
/// that shrinking small enough that the text stays comfortable to read.
/// </summary>
public class TextFitTests(ITestOutputHelper output)
{
    private const string Regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public static TheoryData<string, int> Cases()
    {
        var d = new TheoryData<string, int>();
        foreach (var l in new[] { "en", "fr", "de", "es" })
            foreach (var size in new[] { 100, 150 }) d.Add(l, size);
        return d;
    }

    /// <summary>At the usual size a text keeps nearly all of it; at a larger one it may give back the extra, never
    /// going below the usual size.</summary>
    private static float LeastFit(int size) => size == 100 ? 0.85f : 100f / size;

    // As the window draws text: lines a little apart, and a block may stand a little taller than its box.
    private const float LineGap = 0.15f, HeightSlack = 1.25f;

    /// <summary>How much the window shrinks the text to fit its box (1: not at all), wrapping it as the window does.</summary>
    private static float Fit(TextLabel label, SKFont font, float size, float width, float height)
    {
        var lines = new List<string>();
        foreach (var paragraph in label.Text.Split('\n'))
        {
            if (!label.Wrap) { lines.Add(paragraph); continue; }
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string trial = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureText(trial) > width) { lines.Add(line); line = word; }
                else line = trial;
            }
            lines.Add(line);
        }
        float widest = lines.Max(l => font.MeasureText(l));
        float fit = widest > width ? width / widest : 1f;
        float block = lines.Count * size + (lines.Count - 1) * size * LineGap;
        if (block > height * HeightSlack) fit = MathF.Min(fit, height * HeightSlack / block);
        return fit;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_fits_its_box(string language, int size)
    {
        Assert.True(File.Exists(Bold) && File.Exists(Regular), "the DejaVu fonts are not installed (fonts-dejavu-core)");
        using var g = RunHelpers.Veteran();
        g.SetStoredString(GameLanguage.StoreKey, language);
        g.SetStoredInt(Accessibility.TextSizeKey, size);
        SceneReloader.Of(g.Scene).Request();
        g.Step(2);
        using var regular = SKTypeface.FromFile(Regular);
        using var bold = SKTypeface.FromFile(Bold);
        float scale = g.Scene.Ui.TextScale;
        var tight = new List<string>();
        foreach (var label in g.Scene.Find<Canvas>(includeInactive: true)!.Node.GetComponentsInChildren<TextLabel>())
        {
            if (string.IsNullOrWhiteSpace(label.Text)) continue;
            var rt = label.Node.GetComponent<RectTransform>();
            if (rt == null) continue;
            using var font = new SKFont(label.Bold ? bold : regular, label.FontSize * scale);
            var box = rt.GetCanvasRect();
            float fit = Fit(label, font, label.FontSize * scale, box.Width, box.Height);
            if (fit < LeastFit(size)) output.WriteLine($"{language} {size} {label.Node.Parent?.Parent?.Name}/{label.Node.Parent?.Name}/{label.Node.Name} \"{label.Text.Split('\n')[0]}\": {fit:0.00}");
            if (fit < LeastFit(size)) tight.Add($"{label.Node.Parent?.Name}/{label.Node.Name} \"{label.Text}\" ({fit:0.00})");
        }
        Assert.True(tight.Count == 0, $"{language}: " + string.Join("; ", tight));
    }
}

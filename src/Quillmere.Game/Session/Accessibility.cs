using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The player's accessibility choices, kept in the store, and how they are put into effect.</summary>
public static class Accessibility
{
    public const string ReducedMotionKey = "ReducedMotion";
    public const string HighContrastKey = "HighContrastHud";
    public const string TextSizeKey = "TextSize";
    /// <summary>Text sizes offered, in percent.</summary>
    public static readonly int[] TextSizes = { 100, 125, 150 };

    public static bool ReducedMotion(IPreferenceStore s) => s.GetInt(ReducedMotionKey) == 1;
    public static bool HighContrast(IPreferenceStore s) => s.GetInt(HighContrastKey) == 1;

    public static int TextSize(IPreferenceStore s)
    {
        int v = s.GetInt(TextSizeKey);
        return Array.IndexOf(TextSizes, v) >= 0 ? v : 100;
    }

    public static int NextTextSize(int current) => TextSizes[(Array.IndexOf(TextSizes, current) + 1) % TextSizes.Length];

    /// <summary>Puts the stored choices into effect in a scene.</summary>
    public static void Apply(Scene scene)
    {
        MotionSettings.Of(scene).Reduced = ReducedMotion(scene.Store);
        scene.Ui.TextScale = TextSize(scene.Store) / 100f;
        scene.Find<HudPlates>(includeInactive: true)?.Show(HighContrast(scene.Store));
    }
}

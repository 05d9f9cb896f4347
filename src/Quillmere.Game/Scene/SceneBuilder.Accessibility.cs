using Quillmere.Platform;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    /// <summary>The player's accessibility choices, put into effect once everything they touch is built.</summary>
    private static void BuildAccessibility(Refs r)
    {
        var ui = r.Ui;
        if (ui._inGameObjects != null)
        {
            var plates = ui._inGameObjects.AddComponent<HudPlates>();
            plates._labels = new[] { ui._txtInGameScore, ui._txtLevel, ui._txtInGameGems,
                ui._inGameObjects.FindDescendant("DailyLabel")?.GetComponent<TextLabel>() };
        }
        BuildOptions(r);
        Accessibility.Apply(r.Scene);
    }
}

using System.Globalization;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere;

/// <summary>One line of a run's state, written alike by every host so two runs of one seed can be compared.</summary>
public static class RunTrace
{
    public const string Prefix = "state ";

    public static string Line(Scene scene)
    {
        var gm = scene.Find<GameManager>();
        var p = gm?._player?.Node.Position ?? default;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Prefix}frame {scene.Clock.FrameCount} level {gm?.lvl ?? 0} score {gm?._score ?? 0} at ({p.X:F3}, {p.Y:F3})");
    }
}

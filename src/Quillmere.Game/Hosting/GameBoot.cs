using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere;

/// <summary>Creates the game's scene; the desktop program and the headless host both start here.</summary>
public static class GameBoot
{
    /// <param name="configure">Runs before anything is built: where hosts register their services (audio out ...).</param>
    public static Scene CreateScene(GameOptions options, GameLog log, IPreferenceStore store, Action<Scene>? configure = null)
    {
        var scene = new Scene(options.Seed, log, store);
        using var scope = scene.Enter();
        if (!string.IsNullOrEmpty(options.DataDir))
        {
            AnalyticsService.Of(scene).FilePath = Path.Combine(options.DataDir, DataFolder.AnalyticsFile);
            GameServices.Of(scene).Folder = options.DataDir;
            SharingService.Of(scene).Folder = options.DataDir;
        }
        configure?.Invoke(scene);
        SceneBuilder.Build(scene, options);
        return scene;
    }
}

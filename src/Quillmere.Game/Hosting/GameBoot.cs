using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere;

/// <summary>Creates the game's scene; the desktop program and the headless host both start here.</summary>
public static class GameBoot
{
    public static Scene CreateScene(GameOptions options, GameLog log, IPreferenceStore store)
    {
        var scene = new Scene(options.Seed, log, store);
        SceneBuilder.Build(scene, options);
        return scene;
    }
}

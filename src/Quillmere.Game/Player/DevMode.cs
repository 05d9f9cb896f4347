using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Whether the development keys work: the game options are registered as a scene service.</summary>
public static class DevMode
{
    public static bool IsOn(Scene scene) => scene.Services.Get<GameOptions>()?.Dev == true;
}

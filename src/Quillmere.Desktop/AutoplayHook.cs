using Quillmere.Platform;

namespace Quillmere.Desktop;

/// <summary>
/// Where --autoplay plugs the autopilot in: it decides which input the scene reads. Until an autopilot is set,
/// the player plays with the window's own input.
/// </summary>
public static class AutoplayHook
{
    /// <summary>Given the scene and the window's input, returns the input the scene should read.</summary>
    public static Func<Scene, IInputSource, IInputSource>? Autopilot { get; set; }

    internal static IInputSource Attach(Scene scene, IInputSource windowInput)
    {
        if (Autopilot != null) return Autopilot(scene, windowInput);
        scene.Log.Info("autoplay: no autopilot available, the window's input stays in charge");
        return windowInput;
    }
}

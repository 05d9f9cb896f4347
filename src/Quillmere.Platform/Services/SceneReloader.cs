namespace Quillmere.Platform;

/// <summary>
/// Lets the game ask its host to build the scene again from scratch. The host (desktop window or headless runner)
/// sets <see cref="Handler"/>; the scene itself cannot replace itself mid-frame.
/// </summary>
public sealed class SceneReloader
{
    public Action? Handler;
    public int Requests { get; private set; }
    /// <summary>What the next scene is to be, as the game names it (null: the usual start).</summary>
    public string? NextMode { get; private set; }

    public static SceneReloader Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new SceneReloader());

    /// <summary>Asks for a reload; false when no host listens.</summary>
    public bool Request(string? mode = null)
    {
        Requests++;
        NextMode = mode;
        if (Handler == null) return false;
        Handler();
        return true;
    }
}

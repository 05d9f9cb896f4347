namespace Quillmere.Platform;

/// <summary>Device vibration. On a desktop the host turns it into a short shake of the view.</summary>
public sealed class Vibration
{
    public int Count { get; private set; }
    public event Action? Vibrated;

    public static Vibration Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new Vibration());

    public void Vibrate() { Count++; Vibrated?.Invoke(); }
}

namespace Quillmere.Platform;

// Placeholder until the tween layer lands: the frame loop's hook only.
public sealed class TweenManager
{
    private readonly Scene _scene;
    internal TweenManager(Scene scene) { _scene = scene; }
    internal void Update(float dt) { }
}

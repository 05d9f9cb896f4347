namespace Quillmere.Platform;

// Placeholder until the physics layer over Aether lands: the frame loop's hooks only.
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    internal PhysicsWorld(Scene scene) { _scene = scene; }
    internal void Step(float dt) { }
    internal void DispatchContacts() { }
    public void Dispose() { }
}

using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Tests.Physics;

/// <summary>Scenes with boxes, platforms and recorders, driven through whole frames.</summary>
internal static class PhysicsKit
{
    public const float Dt = 1f / 60f;

    public static (Scene scene, MemoryLogSink log) NewScene()
    {
        var log = new GameLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (new Scene(log: log), sink);
    }

    public static void Run(this Scene scene, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) scene.Step(Dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it never did within the limit.</summary>
    public static bool RunUntil(this Scene scene, Func<bool> done, float maxSeconds = 5f)
    {
        int frames = (int)MathF.Round(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            scene.Step(Dt);
            if (done()) return true;
        }
        return false;
    }

    /// <summary>A static box (no rigid body), its top at y + size.Y / 2.</summary>
    public static Node Ground(Scene scene, Vector3 position, Vector2 size, Node? parent = null, string tag = "Platform")
    {
        var n = scene.CreateNode("Ground", parent);
        n.Tag = tag;
        n.Position = position;
        n.AddComponent<BoxCollider2D>().Size = size;
        return n;
    }

    /// <summary>A dynamic box with a rigid body of mass 1.</summary>
    public static Node Crate(Scene scene, Vector3 position, float size = 0.5f, Node? parent = null, string tag = "Player")
    {
        var n = scene.CreateNode("Crate", parent);
        n.Tag = tag;
        n.Position = position;
        n.AddComponent<RigidBody2D>();
        n.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        return n;
    }

    public static ContactLog Log(this Node node) => node.GetComponent<ContactLog>() ?? node.AddComponent<ContactLog>();
    public static RigidBody2D Body(this Node node) => node.GetComponent<RigidBody2D>()!;
}

/// <summary>Records what contacts a node hears of.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Triggers = new();
    public Action<Collision>? OnCollision;
    public Action<Collider>? OnTrigger;

    protected internal override void OnCollisionBegin(Collision collision) { Collisions.Add(collision); OnCollision?.Invoke(collision); }
    protected internal override void OnTriggerEnter(Collider other) { Triggers.Add(other); OnTrigger?.Invoke(other); }
}

/// <summary>Runs an action at each physics step, before the world steps; counts the steps.</summary>
internal sealed class StepHook : Component
{
    public int Steps;
    public Action<int>? Each;
    protected internal override void OnPhysicsStep() { Steps++; Each?.Invoke(Steps); }
}

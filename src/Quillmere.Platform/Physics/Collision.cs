namespace Quillmere.Platform;

/// <summary>A contact that began: the other object, its collider and its tag.</summary>
public sealed class Collision
{
    public Collider OtherCollider { get; }
    public Node Other => OtherCollider.Node;
    public string OtherTag => OtherCollider.Node.Tag;
    /// <summary>The rigid body the other collider moves with, if it has one.</summary>
    public RigidBody2D? OtherBody => OtherCollider.AttachedBody;
    public Collision(Collider other) { OtherCollider = other; }
}

namespace Quillmere.Platform;

/// <summary>A contact that began: the other object, its collider and its tag.</summary>
public sealed class Collision
{
    public Collider OtherCollider { get; }
    public Node Other => OtherCollider.Node;
    public string OtherTag => OtherCollider.Node.Tag;
    public Collision(Collider other) { OtherCollider = other; }
}

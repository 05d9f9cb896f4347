namespace Quillmere.Platform;

/// <summary>
/// A named animation made of curves over a known duration. Each curve is sampled at normalised time and applied on top
/// of the visual's rest pose; an empty curve leaves its channel alone. Clips are shared data, set when made and never
/// changed after: a skeleton resting in a clip's end pose counts on that.
/// </summary>
public sealed class ProceduralAnimation
{
    public string Name { get; init; } = "";
    public float Duration { get; init; } = 0.5f;
    /// <summary>Multiplies the rest scale (the node's scale is uniform, so squash and stretch share it).</summary>
    public Curve? Scale { get; init; }
    /// <summary>Added to the rest local position, in world units.</summary>
    public Curve? OffsetX { get; init; }
    public Curve? OffsetY { get; init; }
    /// <summary>Added to the rest rotation, degrees.</summary>
    public Curve? Tilt { get; init; }
    /// <summary>Multiplies the rest alpha of the sprite.</summary>
    public Curve? Alpha { get; init; }
    /// <summary>Normalised time at which the skeleton's particle emitter bursts; negative for none.</summary>
    public float BurstAt { get; init; } = -1f;

    public ProceduralAnimation() { }

    public ProceduralAnimation(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }
}

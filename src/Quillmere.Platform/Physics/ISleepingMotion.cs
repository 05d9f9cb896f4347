namespace Quillmere.Platform;

/// <summary>
/// A component on a collider's node that stops moving its node while far from everything and, when woken, puts
/// it exactly where it would have been. The collider asks it to wake before its shape rejoins the world. Motion that
/// starts falling behind while its node stands still tells the collider (<see cref="Collider.LagGrew"/>).
/// </summary>
public interface ISleepingMotion
{
    /// <summary>At most how far the node now stands from where it would be, had it kept moving; zero when it is there.</summary>
    float Lag { get; }

    /// <summary>Brings the node to where it would be now.</summary>
    void Wake();
}

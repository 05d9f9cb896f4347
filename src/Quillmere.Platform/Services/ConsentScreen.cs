namespace Quillmere.Platform;

/// <summary>
/// The tracking-authorization context screen. No desktop system asks for tracking authorization and the game tracks
/// no one, so the screen never shows; <see cref="SendRequest"/> exists for hosts that would ask, and tells its
/// listeners at once that the request went out.
/// </summary>
public sealed class ConsentScreen : Component
{
    /// <summary>Whether this platform wants a tracking-authorization prompt at all.</summary>
    public static bool PlatformAsksForTracking => false;

    public event Action? SentTrackingAuthorizationRequest;

    public void SendRequest() => SentTrackingAuthorizationRequest?.Invoke();
}

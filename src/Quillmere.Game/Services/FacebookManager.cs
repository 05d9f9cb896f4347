/*
 * Starts the SDK on the first frame of a mobile build; once it is up, InitCallback reports an
 * activation if sendDefaultEvents is set. Each return from pause reports another, starting the SDK
 * first if it is not yet up.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Starts the social SDK and reports app activations, on mobile platforms only; the desktop is not one.</summary>
public sealed class FacebookManager : Component
{
    public bool sendDefaultEvents = true;

    private SocialSdk Sdk => SocialSdk.Of(Scene);

    protected internal override void OnFirstFrame()
    {
        if (PlatformInfo.IsMobilePlatform) Sdk.Init(InitCallback);
    }

    private void InitCallback()
    {
        if (Sdk.IsInitialized)
        {
            if (sendDefaultEvents) Sdk.ActivateApp();
            if (PlatformInfo.IsMobilePlatform) Sdk.AdvertiserTrackingEnabled = true;
            Log.Info("Facebook initialized.");
        }
        else
        {
            Log.Error("Facebook failed to initialize.");
            Sdk.Init(InitCallback);
        }
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        // Clearing sendDefaultEvents also stops this path from starting the SDK, whereas
        // OnFirstFrame starts it regardless.
        if (paused || !sendDefaultEvents || !PlatformInfo.IsMobilePlatform) return;
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Sdk.Init(Sdk.ActivateApp);
    }
}

using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Starts the services kit as early as possible; the rewarded-video helper does the same, whichever is first.</summary>
public sealed class MobileKitInitializer : Component
{
    protected internal override void OnCreated()
    {
        var kit = MobileKit.Of(Scene);
        if (!kit.IsInitialized) kit.Initialize();
    }
}

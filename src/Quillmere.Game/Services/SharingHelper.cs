using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Saves the frame on screen and shares it with the localized message.</summary>
public sealed class SharingHelper : Component
{
    public string _SharingMessageTerm = "SharingMessage";
    public static SharingHelper? _sharingHelper { get => ClassWide<SharingHelper>.Value; set => ClassWide<SharingHelper>.Value = value; }

    private SharingService Sharing => SharingService.Of(Scene);

    protected internal override void OnEnabled() { _sharingHelper ??= this; }

    // The last picture must reach the disk, and the clipboard tool must not outlive the game.
    protected internal override void OnDestroyed() => Sharing.Dispose();

    public void ShareScreenshot() => StartSequence(SaveAndShareScreenshot());

    public IEnumerator SaveAndShareScreenshot()
    {
        yield return Wait.EndOfFrame; // the frame on screen is complete
        string? path = Sharing.SaveScreenshot("screenshot");
        yield return Wait.Seconds(0.1f);
        string message = Localization.Of(Scene).Get(_SharingMessageTerm);
        Sharing.ShareImage(path, message, "");
    }
}

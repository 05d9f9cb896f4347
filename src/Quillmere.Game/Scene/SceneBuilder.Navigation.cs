/*
 * Builds the interface parts that belong to no single screen: back navigation, the focus ring, the
 * settings button's changing label and a pause overlay on a canvas of its own. BuildNavigation
 * reads r.Canvas and r.Ui, which BuildScreens fills, so it has to run after that method. The
 * pieces are joined by handing node and component references to the behaviours that drive them.
 */
using Quillmere.Content;
using Quillmere.Platform;
using static Quillmere.Game.UiFactory;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    /// <summary>Above every other canvas: the pause overlay covers the whole interface.</summary>
    private const int OverlaySortOrder = 100;

    /// <summary>The back button, the keyboard and gamepad focus ring, and the overlay shown while the window is away.</summary>
    private static void BuildNavigation(Refs r)
    {
        var s = r.Scene;
        var loc = Localization.Of(s);
        // The terms must be registered before the overlay's message is fetched with loc.Get
        // further down.
        foreach (var (term, en, fr) in NavigationTerms)
        {
            loc.Add("en", term, en);
            loc.Add("fr", term, fr);
        }
        var ui = r.Ui;

        var host = s.CreateNode("Navigation", r.Canvas);
        host.AddComponent<BackNavigation>()._ui = ui;
        // Last child of the canvas, so the ring is drawn over every screen.
        var ringNode = s.CreateNode("FocusRing", r.Canvas);
        var ringRect = ringNode.AddComponent<RectTransform>();
        var ring = ringNode.AddComponent<UiImage>();
        ring.Color = Cream;
        ring.RingWidth = 5f;
        // The ring starts hidden; MenuFocus holds both its image and its rectangle.
        ringNode.SetActive(false);
        var focus = host.AddComponent<MenuFocus>();
        focus._ui = ui;
        focus._ring = ring;
        focus._ringRect = ringRect;

        var resumeButton = ui._settingObjects?.FindDescendant("ResumeButton");
        var resume = resumeButton?.FindChild("Text")?.GetComponent<TextLabel>();
        // The lookups go by node name and tolerate absence: without the button or its Text child
        // only this label is skipped, and the overlay is still built.
        if (resume != null && ui._settingObjects != null)
        {
            var label = ui._settingObjects.AddComponent<ResumeLabel>();
            label._label = resume;
            label._icon = resumeButton!.FindChild("Icon")?.GetComponent<UiImage>();
            label._resumeIcon = label._icon?.Sprite;
            label._closeIcon = ArtLibrary.Shared.Get("icon_close");
            label._gameManager = r.Game;
        }

        // PauseOverlay sits on the root and not on the group it controls, so the component's own
        // node stays active while the group is hidden.
        var overlayRoot = s.CreateNode("PauseCanvas");
        overlayRoot.AddComponent<Canvas>().SortOrder = OverlaySortOrder;
        var pause = overlayRoot.AddComponent<PauseOverlay>();
        var overlay = Group(s, overlayRoot, "PauseOverlay");
        Dim(s, overlay, 0.7f);
        pause._overlay = overlay;
        pause._message = Label(s, overlay, "Message", loc.Get("PausedClickToResume"), V(0.5f, 0.5f), V(0, 120), V(500, 60), 34);
        pause._count = Label(s, overlay, "Count", "", V(0.5f, 0.5f), V(0, -20), V(200, 160), 140, Accent);
        overlay.SetActive(false);
    }

    private static readonly (string term, string en, string fr)[] NavigationTerms =
    {
        ("PausedClickToResume", "Paused — click to resume", "En pause — cliquez pour reprendre"),
    };
}

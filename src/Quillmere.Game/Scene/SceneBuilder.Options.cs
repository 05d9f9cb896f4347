/*
 * Builds the second settings page and connects its controls to a SettingsOptions component on the
 * settings screen. BuildOptions needs the screen that BuildScreens stored in r.Ui._settingObjects,
 * and puts its page beside that screen's main panel. A running y places the rows from top to
 * bottom, and the local Row function adds a caption and handlers to a finished switch.
 */
using Quillmere.Platform;
using static Quillmere.Game.UiFactory;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    /// <summary>The settings screen's second page, reached by a round button in the corner of its panel.</summary>
    private static void BuildOptions(Refs r)
    {
        var s = r.Scene;
        var screen = r.Ui._settingObjects;
        var main = screen?.FindChild("Panel");
        // The main panel is found by its node name, "Panel". Without it neither the page nor the
        // button that opens it is made.
        if (screen == null || main == null) return;
        var loc = Localization.Of(s);
        string T(string term) => loc.Get(term);
        var options = screen.AddComponent<SettingsOptions>();
        options._mainPanel = main;
        RoundButton(s, main, "OptionsButton", "icon_settings", V(1, 1), V(-44, -44), 56, new Color(0, 0, 0, 0.3f), options.Open);

        var panel = Panel(s, screen, "OptionsPanel", Centre, V(0, 40), V(460, 620), PanelColor).Node;
        panel.SetActive(false);
        options._optionsPanel = panel;
        Label(s, panel, "Title", T("Options"), Top, V(0, -62), V(420, 96), 36).Wrap = true;
        // Rows step down by 86: -160, -246, -332 and -418, which leaves the language note at -480.
        float y = -160;
        Row("ReducedMotion", Switch(s, panel, "ReducedMotionSwitch", Top, V(140, y), Accessibility.ReducedMotion(s.Store), T("On"), T("Off")),
            options.SetReducedMotion);
        y -= 86;
        Row("HighContrast", Switch(s, panel, "HighContrastSwitch", Top, V(140, y), Accessibility.HighContrast(s.Store), T("On"), T("Off")),
            options.SetHighContrast);
        y -= 86;
        Label(s, panel, "TextSizeLabel", T("TextSize"), Top, V(-80, y), V(250, 64), 24, align: TextAlign.Left).Wrap = true;
        // The button is made without a caption; a separate label on it is kept in options, so the
        // shown value can change later. The language button works the same way.
        var size = Button(s, panel, "TextSizeButton", "", Top, V(140, y), V(124, 56), Mint, options.NextTextSize, null, 22);
        options._txtTextSize = Label(s, size.Node, "Text", "", V(0.5f, 0.5f), V(0, 0), V(124, 56), 22);
        y -= 86;
        Label(s, panel, "LanguageLabel", T("Language"), Top, V(-80, y), V(250, 64), 24, align: TextAlign.Left).Wrap = true;
        var language = Button(s, panel, "LanguageButton", "", Top, V(140, y), V(124, 56), Mint, options.NextLanguage, null, 20);
        options._txtLanguage = Label(s, language.Node, "Text", "", V(0.5f, 0.5f), V(0, 0), V(120, 56), 20);
        var later = Label(s, panel, "LanguageLater", T("LanguageLater"), Top, V(0, y - 62), V(420, 56), 20, Color.Hex("#ffd9a8"), bold: false);
        later.Wrap = true;
        later.Node.SetActive(false);
        options._txtLanguageLater = later;
        Button(s, panel, "BackButton", T("Back"), Bottom, V(0, 60), V(260, 80), Accent, options.Back, "icon_back", 30);

        // The term is both the localization key and the start of the node name, as in
        // "ReducedMotionLabel". The caption copies its height from the switch, so the switch must
        // already be placed and have a RectTransform.
        void Row(string term, ButtonKnob knob, Action<bool> set)
        {
            Label(s, panel, term + "Label", T(term), Top, V(-80, knob.Node.GetComponent<RectTransform>()!.AnchoredPosition.Y), V(250, 64), 24,
                align: TextAlign.Left).Wrap = true;
            knob._OnEvent += () => set(true);
            knob._OffEvent += () => set(false);
        }
    }
}

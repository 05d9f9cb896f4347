/*
 * Checks how the game settles on a language and whether its texts exist in the four it offers. The
 * choosing and cycling rules are called directly on a fixed list of codes. The screen test stores
 * a language in a running game, rebuilds the scene and reads the play button, and the last test
 * compares the keys of the translation tables, reached by reflection.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Content;

public class LanguageTests
{
    private static readonly string[] Known = { "en", "fr", "de", "es" };

    [Theory]
    [InlineData("", "de", "de")]       // nothing chosen: the system's language
    [InlineData("", "ja", "en")]       // a system language the game lacks: English
    [InlineData("es", "de", "es")]     // the player's choice wins
    [InlineData("xx", "fr", "fr")]     // a stored choice the game does not know is ignored
    public void The_language_is_the_players_choice_then_the_systems_then_english(string chosen, string system, string expected) =>
        Assert.Equal(expected, GameLanguage.Choose(chosen, system, Known));

    [Fact]
    public void The_language_button_goes_through_every_language_once()
    {
        var seen = new List<string>();
        string l = "en";
        // The language is noted before moving on, so after four steps seen holds four codes and l
        // must have wrapped round to "en". Both lists are sorted below because the order of the
        // cycle does not matter here, while a repeat or a gap does.
        for (int i = 0; i < Known.Length; i++) { seen.Add(l); l = GameLanguage.Next(l, Known); }
        Assert.Equal("en", l);
        Assert.Equal(Known.OrderBy(x => x), seen.OrderBy(x => x));
    }

    [Theory]
    [InlineData("de", "Spielen")]
    [InlineData("es", "Jugar")]
    [InlineData("fr", "Jouer")]
    public void A_stored_language_shows_on_the_screens_once_the_scene_is_built(string language, string play)
    {
        using var g = RunHelpers.Veteran();
        g.SetStoredString(GameLanguage.StoreKey, language);
        // The language is stored before the reload is asked for, and the screens are looked up
        // only after the two steps, when the new scene is in place.
        SceneReloader.Of(g.Scene).Request();
        g.Step(2);
        var label = g.Ui()._mainMenuObjets!.FindDescendant("PlayButton")!.GetComponentInChildren<TextLabel>();
        Assert.Equal(play, label!.Text);
    }
}

public class TermTableTests
{
    [Fact]
    public void Every_text_of_the_game_has_all_four_languages()
    {
        using var g = RunHelpers.Veteran();
        var tables = typeof(Localization).GetField("_tables", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Localization.Of(g.Scene)) as Dictionary<string, Dictionary<string, string>>;
        // English is the reference: a term counts as translated when its key is present, whatever
        // its text.
        var english = tables!["en"].Keys;
        var missing = new List<string>();
        foreach (var language in new[] { "fr", "de", "es" })
            foreach (var term in english)
                if (!tables[language].ContainsKey(term)) missing.Add($"{language}:{term}");
        Assert.True(missing.Count == 0, "untranslated: " + string.Join(", ", missing));
    }
}

using System.Globalization;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Which language the texts are in: the player's choice once made, else the system's, else English.</summary>
public static class GameLanguage
{
    public const string StoreKey = "Language";

    public static string Choose(IPreferenceStore store, IEnumerable<string> languages) =>
        Choose(store.GetString(StoreKey), CultureInfo.CurrentUICulture.TwoLetterISOLanguageName, languages);

    public static string Choose(string chosen, string system, IEnumerable<string> languages)
    {
        var known = languages.ToList();
        if (known.Contains(chosen)) return chosen;
        return known.Contains(system) ? system : "en";
    }

    /// <summary>The language after <paramref name="current"/>, in a fixed order, for the settings button.</summary>
    public static string Next(string current, IEnumerable<string> languages)
    {
        var order = languages.OrderBy(l => l == "en" ? "" : l, StringComparer.Ordinal).ToList();
        int i = order.IndexOf(current);
        return order[(i + 1) % order.Count];
    }
}

namespace Quillmere.Platform;

/// <summary>The term table: translated text of a term in the current language, falling back to English, then the term.</summary>
public sealed class Localization
{
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new();
    public string Language { get; set; } = "en";

    public static Localization Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new Localization());

    public void Add(string language, string term, string text)
    {
        if (!_tables.TryGetValue(language, out var t)) _tables[language] = t = new Dictionary<string, string>();
        t[term] = text;
    }

    public IEnumerable<string> Languages => _tables.Keys;

    public string Get(string term)
    {
        if (_tables.TryGetValue(Language, out var t) && t.TryGetValue(term, out var s)) return s;
        if (_tables.TryGetValue("en", out var en) && en.TryGetValue(term, out var e)) return e;
        return term;
    }
}

using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quillmere.Game;

/// <summary>
/// Reads and writes the catalogue document. A document that is not the format (not JSON, no "PromotedGames" list, a
/// field of the wrong type, an oversized string, too many games) is refused as a whole with a reason; a game whose
/// name cannot safely name a file is left out on its own, with a line naming it.
/// </summary>
public static partial class CatalogueFormat
{
    /// <summary>A maker's catalogue lists a handful of games; more is a broken or hostile document.</summary>
    public const int MaxGames = 100;
    /// <summary>Addresses and messages are short; a longer string is not one of them.</summary>
    public const int MaxStringLength = 2048;
    private const int MaxDepth = 8;

    private static readonly string[] Keys =
        { "_Name", "_iosURL", "_googleURL", "_promoVideoURL", "_PromoImageURL", "_PromoMessageText", "_ForceUpdate" };

    // Device names some systems reserve, whatever the extension.
    private static readonly HashSet<string> Devices = new(StringComparer.OrdinalIgnoreCase)
    {
        "con", "prn", "aux", "nul", "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
        "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9",
    };

    // \z, not $: "$" would also accept a name ending in a line break.
    [GeneratedRegex("\\A[A-Za-z0-9][A-Za-z0-9._-]{0,63}\\z")]
    private static partial Regex NamePattern();

    /// <summary>A name that can be a file name in the media folder: no separator, no "..", no device name.</summary>
    public static bool IsSafeName(string? name)
    {
        if (name == null || !NamePattern().IsMatch(name) || name.Contains("..")) return false;
        int dot = name.IndexOf('.');
        return !Devices.Contains(dot < 0 ? name : name[..dot]);
    }

    /// <summary>The catalogue in <paramref name="text"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static PromotedGamesList? Parse(string text, List<string> skipped, out string? error)
    {
        error = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth }); }
        catch (JsonException e) { error = "the catalogue is not JSON: " + e.Message; return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("PromotedGames", out var games)
                || games.ValueKind != JsonValueKind.Array)
            { error = "the catalogue has no \"PromotedGames\" list"; return null; }
            int count = games.GetArrayLength();
            if (count > MaxGames) { error = $"the catalogue lists {count} games, more than {MaxGames}"; return null; }
            var list = new PromotedGamesList();
            int i = 0;
            foreach (var g in games.EnumerateArray())
            {
                var game = ReadGame(g, i++, out error);
                if (game == null) return null;
                if (IsSafeName(game._Name)) list.PromotedGames.Add(game);
                else skipped.Add(game._Name);
            }
            return list;
        }
    }

    private static PromotedGames? ReadGame(JsonElement g, int index, out string? error)
    {
        error = null;
        if (g.ValueKind != JsonValueKind.Object) { error = $"game {index} is not an object"; return null; }
        var game = new PromotedGames();
        foreach (var key in Keys)
        {
            if (!g.TryGetProperty(key, out var v)) continue; // an absent field keeps its default
            if (key == "_ForceUpdate")
            {
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                { error = $"game {index}: \"_ForceUpdate\" is not true or false"; return null; }
                game._ForceUpdate = v.GetBoolean();
                continue;
            }
            if (v.ValueKind != JsonValueKind.String) { error = $"game {index}: \"{key}\" is not a string"; return null; }
            var s = v.GetString()!;
            if (s.Length > MaxStringLength) { error = $"game {index}: \"{key}\" is longer than {MaxStringLength} characters"; return null; }
            switch (key)
            {
                case "_Name": game._Name = s; break;
                case "_iosURL": game._iosURL = s; break;
                case "_googleURL": game._googleURL = s; break;
                case "_promoVideoURL": game._promoVideoURL = s; break;
                case "_PromoImageURL": game._PromoImageURL = s; break;
                case "_PromoMessageText": game._PromoMessageText = s; break;
            }
        }
        return game;
    }

    /// <summary>The document, compact, with the keys in their order.</summary>
    public static string Write(PromotedGamesList list)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteStartArray("PromotedGames");
            foreach (var g in list.PromotedGames)
            {
                w.WriteStartObject();
                w.WriteString("_Name", g._Name);
                w.WriteString("_iosURL", g._iosURL);
                w.WriteString("_googleURL", g._googleURL);
                w.WriteString("_promoVideoURL", g._promoVideoURL);
                w.WriteString("_PromoImageURL", g._PromoImageURL);
                w.WriteString("_PromoMessageText", g._PromoMessageText);
                w.WriteBoolean("_ForceUpdate", g._ForceUpdate);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

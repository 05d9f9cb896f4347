using System.Text.Json;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>A day's best daily run: its score, where it ended and every input that played it.</summary>
public sealed class DailyRecord
{
    public string Date { get; set; } = "";
    public int Seed { get; set; }
    public int Score { get; set; }
    public float FinalX { get; set; }
    public float FinalY { get; set; }
    public InputRecording Run { get; set; } = new();

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>The record, or null with the reason when the text is not a sound one.</summary>
    public static DailyRecord? FromJson(string text, out string? error)
    {
        error = null;
        DailyRecord? r;
        try { r = JsonSerializer.Deserialize<DailyRecord>(text); }
        catch (JsonException e) { error = e.Message; return null; }
        if (r == null) { error = "empty"; return null; }
        if (!DateOnly.TryParseExact(r.Date, "yyyy-MM-dd", out var date)) { error = $"bad date '{r.Date}'"; return null; }
        if (r.Seed != DailySeed.For(date)) { error = "the seed is not the day's"; return null; }
        if (r.Score < 0) { error = "negative score"; return null; }
        // Checks the frames through the recording's own reader.
        if (InputRecording.FromJson(JsonSerializer.Serialize(r.Run), out var runError) == null) { error = runError; return null; }
        return r;
    }
}

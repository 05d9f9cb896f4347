using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmere.Platform;

/// <summary>
/// Every frame of a run that had input in it, numbered from the scene's first frame. Pointer positions are kept in
/// viewport units (0..1, y down), so a recording replays the same in a window of any size.
/// </summary>
public sealed class InputRecording
{
    public List<RecordedFrame> Frames { get; set; } = new();

    /// <summary>The scene frame count when the recording ended.</summary>
    public long Length { get; set; }

    /// <summary>The time step of every frame from the first: a replay takes the same steps, so its physics is the same.</summary>
    public List<float> Deltas { get; set; } = new();

    /// <summary>The time step of a frame (1-based), or <paramref name="fallback"/> past the end.</summary>
    public float DeltaOf(long frame, float fallback) =>
        frame >= 1 && frame <= Deltas.Count ? Deltas[(int)(frame - 1)] : fallback;

    private static readonly JsonSerializerOptions Json = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The recording, or null with the reason when the text is not one.</summary>
    public static InputRecording? FromJson(string text, out string? error)
    {
        error = null;
        try
        {
            var r = JsonSerializer.Deserialize<InputRecording>(text, Json);
            if (r?.Frames == null || r.Deltas == null) { error = "no frames"; return null; }
            if (r.Deltas.Count != r.Length) { error = $"{r.Deltas.Count} time steps for {r.Length} frames"; return null; }
            if (r.Deltas.Any(d => !float.IsFinite(d) || d < 0 || d > 1)) { error = "a time step is out of range"; return null; }
            long last = 0;
            foreach (var f in r.Frames)
            {
                if (f.Frame <= last) { error = $"frame {f.Frame} is out of order"; return null; }
                last = f.Frame;
            }
            return r;
        }
        catch (JsonException e) { error = e.Message; return null; }
    }
}

/// <summary>What the devices reported in one frame.</summary>
public sealed class RecordedFrame
{
    [JsonPropertyName("f")] public long Frame { get; set; }
    [JsonPropertyName("down")] public bool Pressed { get; set; }
    [JsonPropertyName("held")] public bool Held { get; set; }
    [JsonPropertyName("up")] public bool Released { get; set; }
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    [JsonPropertyName("wheel")] public float Wheel { get; set; }
    [JsonPropertyName("keys")] public List<Key>? Keys { get; set; }
    [JsonPropertyName("held_keys")] public List<Key>? HeldKeys { get; set; }
}

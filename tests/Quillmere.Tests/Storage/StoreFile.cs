using System.Text.Json;

namespace Quillmere.Tests.Storage;

/// <summary>What the store file on the disk holds, read past the store, as the next launch would find it.</summary>
internal static class StoreFile
{
    /// <summary>The integer under a key; null when the file or the key is missing or the file is mid-replace.</summary>
    public static int? Read(string path, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }
}

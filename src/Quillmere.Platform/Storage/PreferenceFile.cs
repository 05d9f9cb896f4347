using System.Globalization;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>One stored value: an integer when <see cref="Text"/> is null, else a string.</summary>
internal readonly record struct PreferenceEntry(int Int, string? Text);

/// <summary>Reading the preference file, with everything a damaged or hostile file can do to it, and replacing it
/// in one durable rename.</summary>
internal static class PreferenceFile
{
    /// <summary>Far above what the game keeps (under 1 KB); anything larger is not a store of ours.</summary>
    public const int MaxBytes = 1 << 20;
    public const string TempSuffix = ".tmp";

    public enum Outcome { Absent, Loaded, Corrupt, Unreadable }

    public readonly record struct Dropped(string Key, string Reason);

    public sealed record Result(Outcome Outcome, string? Problem, IReadOnlyList<Dropped> DroppedEntries);

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // The file is meant to be readable and editable by hand.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Fills <paramref name="into"/> from the file. A value of the wrong kind is left out and listed; a
    /// file that is not a JSON object is corrupt; a file that cannot be read at all is unreadable.</summary>
    public static Result Read(string path, Dictionary<string, PreferenceEntry> into)
    {
        byte[] bytes;
        try { bytes = ReadAtMost(path, MaxBytes + 1); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Result(Outcome.Absent, null, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = Directory.Exists(path) ? "a folder is in its place" : e.Message;
            return new Result(Outcome.Unreadable, why, []);
        }
        if (bytes.Length > MaxBytes)
            return new Result(Outcome.Unreadable, $"it is larger than {MaxBytes / (1 << 20)} MB", []);

        // An editor may have saved it with a byte-order mark.
        var content = new ReadOnlyMemory<byte>(bytes);
        if (content.Span.StartsWith("\uFEFF"u8)) content = content[3..];

        JsonDocument doc;
        try { doc = JsonDocument.Parse(content, ReaderOptions); }
        catch (JsonException e) { return new Result(Outcome.Corrupt, e.Message, []); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new Result(Outcome.Corrupt, $"expected an object, found {doc.RootElement.ValueKind}", []);
            var dropped = new List<Dropped>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i))
                    into[p.Name] = new PreferenceEntry(i, null);
                else if (p.Value.ValueKind == JsonValueKind.String)
                    into[p.Name] = new PreferenceEntry(0, p.Value.GetString()!);
                else
                {
                    into.Remove(p.Name); // a duplicate key: the bad later value wins over nothing
                    dropped.Add(new Dropped(p.Name, Describe(p.Value)));
                }
            }
            return new Result(Outcome.Loaded, null, dropped);
        }
    }

    private static string Describe(JsonElement value)
    {
        string raw = value.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return value.ValueKind == JsonValueKind.Number
            ? $"{raw} is not a 32-bit integer"
            : $"{raw} is neither a 32-bit integer nor a text";
    }

    /// <summary>Reads up to <paramref name="limit"/> bytes, so an endless file (a device, a huge file) stops early.</summary>
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        var buffer = new byte[16 * 1024];
        int length = 0;
        while (length < limit)
        {
            if (length == buffer.Length) Array.Resize(ref buffer, Math.Min(limit, buffer.Length * 2));
            int n = fs.Read(buffer, length, Math.Min(buffer.Length, limit) - length);
            if (n == 0) break;
            length += n;
        }
        Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>Replaces the file: write a temporary file, flush it to the disk, rename it over the old one and make
    /// the rename itself durable. A crash at any point leaves the old file or the new one, whole.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> content)
    {
        string temp = path + TempSuffix;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryRemove(temp);
            throw;
        }
        Posix.SyncDirectory(Path.GetDirectoryName(path)!);
    }

    /// <summary>Removes a file, a link or a whole folder; true when nothing is left under the name.</summary>
    public static bool TryRemove(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null && Directory.Exists(path)) Directory.Delete(path, recursive: true);
            else if (info.Exists || info.LinkTarget != null) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>A name beside the file, unused so far: "prefs.json.corrupt-20260101T000000Z" and so on.</summary>
    public static string FreeNameBeside(string path, string infix)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + infix + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = path + infix + stamp + "-" + n;
        return target;
    }
}

using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// The preference store kept in one JSON file: a flat object whose numbers are the integers and whose texts are the
/// strings. Changes stay in memory until <see cref="Flush"/> (the frame loop calls it every frame) or Dispose, and then
/// replace the file in one rename, so a crash at any moment leaves either the old file or the new one.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    private const string TempSuffix = ".tmp";
    private const string CorruptInfix = ".corrupt-";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps paths and non-English text readable in the file; it is never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // The file is meant to be readable and editable by hand.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly GameLog _log;
    private bool _dirty;
    private bool _lastSaveFailed;

    public string FilePath { get; }
    private string TempPath => FilePath + TempSuffix;

    public FilePreferenceStore(string filePath, GameLog log)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        try { Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preference store folder for {FilePath} cannot be created: {e.Message}");
        }
        RemoveLeftoverTemp();
        Load();
    }

    public int GetInt(string key) => _values.TryGetValue(key, out var e) && e.Text == null ? e.Int : 0;

    public string GetString(string key) => _values.TryGetValue(key, out var e) && e.Text != null ? e.Text : "";

    public void SetInt(string key, int value) => Set(key, new Entry(value, null));

    public void SetString(string key, string value) => Set(key, new Entry(0, value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>True while changes wait for the next successful <see cref="Flush"/>.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>Writes the changes since the last successful flush; with none it touches nothing. A failed write
    /// keeps them for the next call.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        try
        {
            Save();
            _dirty = false;
            if (_lastSaveFailed) _log.Info($"Preference store saved to {FilePath} again");
            _lastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            // One line per run of failures: the retry happens every frame.
            if (!_lastSaveFailed)
                _log.Error($"Preference store cannot be saved to {FilePath}: {e.Message}; keeping the values in memory and retrying");
            _lastSaveFailed = true;
        }
    }

    public void Dispose() => Flush();

    private void Set(string key, Entry entry)
    {
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _dirty = true;
    }

    private void Save()
    {
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            w.WriteStartObject();
            var keys = _values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var k in keys)
            {
                var e = _values[k];
                if (e.Text != null) w.WriteString(k, e.Text); else w.WriteNumber(k, e.Int);
            }
            w.WriteEndObject();
        }
        _buffer.Write("\n"u8);

        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            fs.Write(_buffer.WrittenSpan);
            fs.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem;
        try { problem = Parse(File.ReadAllBytes(FilePath)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        if (problem == null) return;

        _values.Clear();
        string aside = MoveAside();
        _log.Error($"Preference store {FilePath} is unreadable ({problem}); {aside}; starting from defaults");
    }

    /// <summary>Fills the values from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, ReaderOptions); }
        catch (JsonException e) { return e.Message; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"expected an object, found {doc.RootElement.ValueKind}";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        _values[p.Name] = new Entry(i, null);
                        break;
                    case JsonValueKind.String:
                        _values[p.Name] = new Entry(0, p.Value.GetString()!);
                        break;
                    default:
                        return $"\"{p.Name}\" is neither a 32-bit integer nor a text";
                }
            }
        }
        return null;
    }

    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = FilePath + CorruptInfix + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = FilePath + CorruptInfix + stamp + "-" + n;
        try
        {
            File.Move(FilePath, target);
            return $"kept it as {Path.GetFileName(target)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({e.Message}) and will be replaced at the next save";
        }
    }

    // A temp file is only ever half of an unfinished save; the real file is still whole.
    private void RemoveLeftoverTemp() => TryDelete(TempPath);

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>An integer when <see cref="Text"/> is null, else a string.</summary>
    private readonly record struct Entry(int Int, string? Text);
}

namespace Quillmere.Platform;

/// <summary>Integers and strings under text keys. Absent keys read as 0 or "".</summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Asks for the pending changes to be saved now rather than at the next regular save; never waits.
    /// Called at the moments after which a player may be gone: focus loss, pause, game over, level end, reload.</summary>
    void RequestSave();
    /// <summary>Saves the pending changes and waits until they are on the disk. For tests and tools.</summary>
    void Flush();
}

/// <summary>A store that lives only in memory.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) { _strings.Remove(key); _ints[key] = value; }
    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : "";
    public void SetString(string key, string value) { _ints.Remove(key); _strings[key] = value; }
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public void DeleteKey(string key) { _ints.Remove(key); _strings.Remove(key); }
    public void DeleteAll() { _ints.Clear(); _strings.Clear(); }
    // Nothing outlives the process, so there is nothing to save.
    public void RequestSave() { }
    public void Flush() { }
}

namespace Quillmere.Platform;

/// <summary>
/// Named float parameters in decibels, and mixer groups whose level follows one parameter each.
/// Sources listen to <see cref="Changed"/> so a new level reaches the voices already sounding.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilentDb = -80f;

    public const string SfxGroup = "sfx";
    public const string MusicGroup = "music";

    private readonly Dictionary<string, float> _params = new();
    private readonly Dictionary<string, string> _groupParams = new()
    {
        [SfxGroup] = "sfxVolume",
        [MusicGroup] = "musicVolume",
    };

    /// <summary>Raised after a parameter changed.</summary>
    public event Action? Changed;

    public void SetFloat(string name, float db)
    {
        _params[name] = db;
        Changed?.Invoke();
    }

    /// <summary>The parameter's level; one never set reads 0 dB.</summary>
    public float GetFloat(string name) => _params.TryGetValue(name, out var v) ? v : 0f;

    public bool TryGetFloat(string name, out float db) => _params.TryGetValue(name, out db);

    /// <summary>Routes a group to a parameter (the two standard groups are routed already).</summary>
    public void MapGroup(string group, string parameter)
    {
        _groupParams[group] = parameter;
        Changed?.Invoke();
    }

    /// <summary>Linear gain of a group; a group without a parameter plays at full level.</summary>
    public float GroupGain(string? group) =>
        group != null && _groupParams.TryGetValue(group, out var p) ? DbToGain(GetFloat(p)) : 1f;

    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
}

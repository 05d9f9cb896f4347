using System.Diagnostics;

namespace Quillmere.Platform;

/// <summary>
/// Opens web addresses with the system's opener. Only http and https pass; the address goes to the opener as a single
/// argument, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class UrlOpener
{
    public const string Opener = "xdg-open";
    private readonly GameLog _log;
    private readonly List<string> _opened = new();

    /// <summary>Starts the opener; replaced in tests to record instead of launching.</summary>
    public Action<ProcessStartInfo> Launch = info => { using var p = Process.Start(info); };

    /// <summary>Addresses handed to the opener, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public UrlOpener(GameLog log) { _log = log; }

    public static UrlOpener Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new UrlOpener(sc.Log));

    public static bool IsWebAddress(string? link) =>
        !string.IsNullOrWhiteSpace(link)
        && Uri.TryCreate(link, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !link.Any(char.IsControl);

    /// <summary>Hands a web address to the opener; anything else is logged and refused.</summary>
    public bool Open(string? link)
    {
        if (!IsWebAddress(link))
        {
            _log.Error($"Refused to open \"{link}\": only http and https addresses are opened");
            return false;
        }
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(link!);
        _opened.Add(link!);
        try { Launch(info); }
        catch (Exception e) { _log.Error($"Could not open {link}: {e.Message}"); return false; }
        return true;
    }
}

using System.Globalization;

namespace Quillmere.Desktop;

/// <summary>A command line that cannot be run; the message is one line for the user.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public bool Help { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>Null: a fresh seed for every run.</summary>
    public int? Seed { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Fullscreen { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Dev { get; private set; }
    /// <summary>Print "gems N" on standard output whenever the gem balance changes.</summary>
    public bool PrintGems { get; private set; }
    /// <summary>Run this many frames, then exit.</summary>
    public int? Frames { get; private set; }
    /// <summary>After the last frame, save the window as a PNG here.</summary>
    public string? Screenshot { get; private set; }
    /// <summary>Frames to save as PNGs (frame number, file), in the order given; a frame may have several.</summary>
    public IReadOnlyList<(int Frame, string File)> Shots => _shots;
    private readonly List<(int, string)> _shots = new();

    /// <summary>A fixed-length run: fixed frame time, no focus handling, and an exit after <see cref="LastFrame"/>.</summary>
    public bool Smoke => Frames != null || _shots.Count > 0;
    /// <summary>The frame after which a fixed-length run exits: --frames, else the last shot.</summary>
    public int LastFrame => Frames ?? (_shots.Count > 0 ? _shots.Max(s => s.Item1) : 0);
    /// <summary>Log the run's state (level, score, character position) every this many frames.</summary>
    public int? TraceEvery { get; private set; }
    /// <summary>This game's store page, for the rate button; empty hides the button.</summary>
    public string StoreUrl { get; private set; } = "";
    /// <summary>The maker's list of games, for the more-games button; empty hides the button.</summary>
    public string MoreGamesUrl { get; private set; } = "";
    /// <summary>Draw the renderer's test card instead of the game.</summary>
    public bool TestCard { get; private set; }
    /// <summary>Draw every sprite from a texture of its own rather than from the atlas pages.</summary>
    public bool NoAtlas { get; private set; }
    /// <summary>Log when each step of the start ended, after the process started.</summary>
    public bool TraceStart { get; private set; }
    /// <summary>Logs the main thread's CPU time per frame (mean, median, p95, p99, max) when the game ends.</summary>
    public bool FrameCpu { get; private set; }
    /// <summary>Play no rehearsal on a worker at the start (see <see cref="Rehearsal"/>).</summary>
    public bool NoRehearsal { get; private set; }
    /// <summary>Start on the day's daily run.</summary>
    public bool Daily { get; private set; }
    /// <summary>The UTC day whose daily run to start on; null: today.</summary>
    public DateOnly? DailyDate { get; private set; }
    /// <summary>A recorded daily run to play in the window.</summary>
    public string? Replay { get; private set; }
    /// <summary>Address of the cross-promotion catalogue; empty: none.</summary>
    public string CatalogueUrl { get; private set; } = "";
    /// <summary>Address the connectivity check asks; empty: none, the game counts as offline.</summary>
    public string ConnectivityUrl { get; private set; } = "";

    public const string Usage =
        """
        Usage: Quillmere [options]
          --help               show this help and exit
          --data-dir DIR       keep saves and the log in DIR
                               (default: $XDG_DATA_HOME/quillmere, else ~/.local/share/quillmere)
          --seed N             seed the game's random numbers with N
          --size WxH           window size in pixels (default 540x960)
          --fullscreen         start fullscreen (F11 toggles)
          --windowed           start in a window (default)
          --autoplay           let the autopilot play (it comes down on leaves, so a demo
                               shows the leaf flight)
          --dev                enable the development keys
          --print-gems         print the gem balance on standard output whenever it changes
          --frames N           run N frames, then exit
          --screenshot FILE    with --frames: save the last frame as a PNG at FILE
          --shot N:FILE        save frame N as a PNG at FILE; may be repeated; the run
                               exits after the last shot (or after --frames)
          --trace-every N      log the level, score and character position every N frames
          --store-url URL      this game's store page, opened by the rate button
                               (http or https; without it the button is hidden)
          --more-games-url URL the maker's list of games, opened by the more-games
                               button (http or https; without it the button is hidden)
          --test-card          draw the renderer test card instead of the game
          --no-atlas           draw every sprite from a texture of its own instead of the
                               atlas (to compare the two)
          --trace-start        log when each step of the start ended (ms after the process
                               started, thread, compile time so far)
          --frame-cpu          log the main thread's CPU time per frame (mean, median, p95,
                               p99, max) when the game ends
          --no-rehearsal       play no minute of the game on a worker at the start (it
                               readies the code of a run before the player's run needs it)
          --daily              start on the day's daily run (the same tower for everyone)
          --daily-on DATE      start on the daily run of the UTC day DATE (yyyy-mm-dd),
                               its own best and ghost kept as that day's
          --replay FILE        play a recorded daily run (a file of the data folder's
                               daily/ folder) in the window
          --catalogue URL      fetch the cross-promotion catalogue from URL (http or https;
                               default: none, the More games panel has nothing to show)
          --connectivity URL   check the connection by asking URL once a second
                               (default: none, the game counts as offline)

        Controls:
          click, tap or Space  jump; again in mid-air to dash down
          Esc                  back; pauses a run
          F11                  fullscreen on and off

        Development keys (with --dev):
          P                    fill the leaf meter: launch the power-up flight
          G                    put on a random other character
          C                    on the character chooser: jump to a random page
        On the character chooser (always):
          Up, Down             raise and lower the character on the tower page
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--data-dir":
                    var dir = Value();
                    if (dir.Length == 0) throw new OptionsException("--data-dir needs a folder");
                    o.DataDir = Path.GetFullPath(dir);
                    break;
                case "--seed": o.Seed = ParseInt(a, Value(), int.MinValue); break;
                case "--size": (o.Width, o.Height) = ParseSize(Value()); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--windowed": o.Fullscreen = false; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--print-gems": o.PrintGems = true; break;
                case "--dev": o.Dev = true; break;
                case "--frames": o.Frames = ParseInt(a, Value(), 1); break;
                case "--screenshot":
                    var file = Value();
                    o.Screenshot = Path.GetFullPath(PngPath(a, file));
                    break;
                case "--shot": o._shots.Add(ParseShot(Value())); break;
                case "--trace-every": o.TraceEvery = ParseInt(a, Value(), 1); break;
                case "--store-url": o.StoreUrl = ParseUrl(a, Value()); break;
                case "--more-games-url": o.MoreGamesUrl = ParseUrl(a, Value()); break;
                case "--test-card": o.TestCard = true; break;
                case "--no-atlas": o.NoAtlas = true; break;
                case "--trace-start": o.TraceStart = true; break;
                case "--frame-cpu": o.FrameCpu = true; break;
                case "--no-rehearsal": o.NoRehearsal = true; break;
                case "--daily": o.Daily = true; break;
                case "--daily-on": o.Daily = true; o.DailyDate = ParseDate(a, Value()); break;
                case "--replay": o.Replay = Path.GetFullPath(Value()); break;
                case "--catalogue": o.CatalogueUrl = WebAddress(a, Value()); break;
                case "--connectivity": o.ConnectivityUrl = WebAddress(a, Value()); break;
                default: throw new OptionsException($"unknown option {a}");
            }
        }
        if (o.Screenshot != null && o.Frames == null) throw new OptionsException("--screenshot needs --frames N");
        foreach (var (frame, file) in o._shots)
            if (frame > o.LastFrame)
                throw new OptionsException($"--shot {frame}:{Path.GetFileName(file)} comes after the last frame (--frames {o.Frames})");
        return o;
    }

    private static string WebAddress(string flag, string text)
    {
        if (text.Length == 0) return "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return text;
        throw new OptionsException($"{flag} {text}: expected an http or https address");
    }

    private static string PngPath(string flag, string file)
    {
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new OptionsException($"{flag} {file}: the file must end in .png");
        return file;
    }

    private static (int, string) ParseShot(string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            throw new OptionsException($"--shot {text}: expected FRAME:FILE, for example 120:menu.png");
        int frame = ParseInt("--shot", text[..colon], 1);
        PngPath("--shot", text);
        return (frame, Path.GetFullPath(text[(colon + 1)..]));
    }

    private static int ParseInt(string flag, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new OptionsException($"{flag} {text}: expected a whole number{(min > int.MinValue ? $" of at least {min}" : "")}");
        return v;
    }

    private static DateOnly ParseDate(string flag, string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d : throw new OptionsException($"{flag} {text}: expected a day as yyyy-mm-dd");

    // Handed to the system's opener later: only web addresses, never a file or another program's scheme.
    private static string ParseUrl(string flag, string text)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0)
            return uri.AbsoluteUri;
        throw new OptionsException($"{flag} {text}: expected an http or https address");
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 90 and <= 16384 && h is >= 160 and <= 16384)
            return (w, h);
        throw new OptionsException($"--size {text}: expected WIDTHxHEIGHT, at least 90x160");
    }
}

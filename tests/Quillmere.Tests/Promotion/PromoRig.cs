using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Video;
using Quillmere.Tests.Web;

namespace Quillmere.Tests.Promotion;

/// <summary>
/// A loopback server holding a catalogue and its media, and a data folder that outlives each game, so a test can
/// play a first run, a second run with the server gone, and so on.
/// </summary>
internal sealed class PromoRig : IDisposable
{
    public LoopbackServer Server { get; private set; } = new();
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "quillmere-promo-" + Guid.NewGuid().ToString("N"));
    public string Media => Path.Combine(DataDir, "promotion");
    public HeadlessGame? Game { get; private set; }
    public List<System.Diagnostics.ProcessStartInfo> Launched { get; } = new();

    public PromoRig() { Directory.CreateDirectory(DataDir); }

    /// <summary>A game entry whose media are served at /NAME.mp4 and /NAME.png.</summary>
    public PromotedGames Entry(string name, bool force = false, string? google = null, string? ios = null) => new()
    {
        _Name = name, _iosURL = ios ?? $"https://example.org/ios/{name}", _googleURL = google ?? $"https://example.org/play/{name}",
        _promoVideoURL = Server.Url($"/{name}.mp4"), _PromoImageURL = Server.Url($"/{name}.png"),
        _PromoMessageText = $"Play {name}!", _ForceUpdate = force,
    };

    /// <summary>Serves the catalogue at /catalogue.json, and a picture and a clip for each game.</summary>
    public void Publish(params PromotedGames[] games)
    {
        var list = new PromotedGamesList();
        list.PromotedGames.AddRange(games);
        Server.Serve("/catalogue.json", CatalogueFormat.Write(list));
        foreach (var g in games) ServeMedia(g._Name);
    }

    public void ServeMedia(string name, byte shade = 0)
    {
        Server.Serve($"/{name}.png", WebRequestTests.Png(32 + shade, 18), "image/png");
        Server.Serve($"/{name}.mp4", File.ReadAllBytes(TestClips.Make(fps: 10, seconds: 1 + shade / 10.0)), "video/mp4");
    }

    public string CatalogueUrl => Server.Url("/catalogue.json");

    /// <summary>Starts a game on the data folder (ending the one before) and steps until its catalogue chain settles.</summary>
    public HeadlessGame Start(string? catalogueUrl = null, bool dev = true, bool waitForPanel = true, string connectivity = "")
    {
        Game?.Dispose();
        Game = HeadlessGame.Create(new GameOptions
        {
            Seed = 7, DataDir = DataDir, Dev = dev, CatalogueUrl = catalogueUrl ?? CatalogueUrl, ConnectivityUrl = connectivity,
        });
        UrlOpener.Of(Game.Scene).Launch = Launched.Add;
        if (waitForPanel) Eventually.Step(Game, () => Settled);
        return Game;
    }

    /// <summary>The chain ended: a game is on the panel, or the loader said it has nothing.</summary>
    public bool Settled => Panel.HasGame || Game!.LogLines.Any(l => l.Contains("local File doesn't eixsts!") || l.Contains("something is wrong with the local file"));

    public PromotionUiHelper Panel => Game!.Find<PromotionUiHelper>();
    public PromotionJsonHelper Catalogue => Game!.Find<PromotionJsonHelper>();
    public UIManager Ui => Game!.Find<UIManager>();
    public GameManager Session => Game!.Find<GameManager>();

    public List<string> Lines(string contains) => Game!.LogLines.Where(l => l.Contains(contains)).ToList();

    /// <summary>The server stops answering: later requests fail with a refused connection.</summary>
    public void TakeServerDown() => Server.Dispose();

    public void Dispose()
    {
        Game?.Dispose();
        Server.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

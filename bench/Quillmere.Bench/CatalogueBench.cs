using BenchmarkDotNet.Attributes;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>A catalogue of 100 games: reading the document, writing the local copy, and checking which media are
/// already cached (the media step's two file checks per game, which the game runs off the main thread).</summary>
[MemoryDiagnoser]
public class CatalogueBench
{
    public const int Games = 100;
    private string _document = "";
    private PromotedGamesList _list = null!;
    private string _media = "";
    private readonly List<string> _skipped = new();

    [GlobalSetup]
    public void Setup()
    {
        _media = Path.Combine(Path.GetTempPath(), "quillmere-bench-media-" + Environment.ProcessId) + "/";
        Directory.CreateDirectory(_media);
        _list = new PromotedGamesList();
        for (int i = 0; i < Games; i++)
        {
            string name = "Game" + i;
            _list.PromotedGames.Add(new PromotedGames
            {
                _Name = name, _iosURL = $"https://example.org/ios/{name}", _googleURL = $"https://example.org/play/{name}",
                _promoVideoURL = $"https://cdn.example.org/{name}.mp4", _PromoImageURL = $"https://cdn.example.org/{name}.png",
                _PromoMessageText = $"{name}: the hopping game everyone is talking about, now with more pillars.",
            });
            // Half the games are cached, as after an update that added new ones.
            if (i % 2 == 0)
            {
                File.WriteAllBytes(_media + name + ".mp4", new byte[16]);
                File.WriteAllBytes(_media + name + ".png", new byte[16]);
            }
        }
        _document = CatalogueFormat.Write(_list);
    }

    [Benchmark]
    public int Parse()
    {
        _skipped.Clear();
        return CatalogueFormat.Parse(_document, _skipped, out _)!.PromotedGames.Count;
    }

    [Benchmark]
    public int Write() => CatalogueFormat.Write(_list).Length;

    [Benchmark]
    public int MediaCheck()
    {
        int cached = 0;
        foreach (var g in _list.PromotedGames)
        {
            if (File.Exists(_media + g._Name + ".mp4")) cached++;
            if (File.Exists(_media + g._Name + ".png")) cached++;
        }
        return cached;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_media, true); } catch (IOException) { }
    }
}

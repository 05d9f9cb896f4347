using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>Every sprite of the game, drawn once per process; sprites are immutable, so one set serves every scene.</summary>
public sealed class ArtLibrary
{
    static readonly Lazy<ArtLibrary> _shared = new(() => Load(Cache), LazyThreadSafetyMode.ExecutionAndPublication);

    public static ArtLibrary Shared => _shared.Value;

    /// <summary>Where the shared library keeps its drawings between runs; set before its first use, or none.</summary>
    public static ContentCache? Cache { get; set; }

    readonly Dictionary<string, Sprite> _byName;

    public IReadOnlyList<Sprite> All { get; }

    /// <summary>The atlas pages every sprite is packed into, so the window draws the art from a few textures: one
    /// for all but the pillars, then one for each tower style. A level shows one style, so a window need hold only
    /// that one of the style pages (they are <see cref="AtlasPage.Swappable"/>).</summary>
    public IReadOnlyList<AtlasPage> Pages { get; }

    ArtLibrary(IReadOnlyList<Sprite> all)
    {
        All = all;
        _byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var sprite in All)
        {
            sprite.UploadOnly = true; // the game reads no art back, bar the skins' kept masks
            if (!_byName.TryAdd(sprite.Name, sprite))
                throw new InvalidOperationException($"sprite {sprite.Name} is drawn twice");
        }
        // The skies are drawn from bands of their own (packed and cached as any sprite) and looked up whole.
        foreach (var (name, bands) in SkyArt.Layered) _byName.Add(name, SkyArt.Assemble(name, bands, Get));
        var pages = SpriteAtlas.Pack(All.Where(s => TowerArt.StyleOf(s.Name) < 0), solidPatch: true).ToList();
        foreach (var style in All.Where(s => TowerArt.StyleOf(s.Name) >= 0).GroupBy(s => TowerArt.StyleOf(s.Name)).OrderBy(g => g.Key))
            pages.AddRange(SpriteAtlas.Pack(style, swappable: true, firstIndex: pages.Count));
        Pages = pages;
    }

    /// <summary>The art read from the cache when it holds this build's, else drawn and then written to it.</summary>
    public static ArtLibrary Load(ContentCache? cache)
    {
        if (cache?.TryRead(ArtCacheFormat.FileName, ArtCacheFormat.Read) is { } kept)
        {
            StartTrace.Note("art read from the cache");
            var library = new ArtLibrary(kept);
            StartTrace.Note("art packed into pages");
            return library;
        }
        var drawn = Draw();
        StartTrace.Note("art drawn");
        if (cache != null)
        {
            // The pixels are taken now: the window may let a sprite's go once it is uploaded.
            var pixels = drawn.Select(s => s.Rgba).ToList();
            cache.WriteLater(ArtCacheFormat.FileName, w => ArtCacheFormat.Write(w, drawn, pixels));
        }
        return new ArtLibrary(drawn);
    }

    /// <summary>Draws every sprite.</summary>
    public static List<Sprite> Draw()
    {
        // Each subject draws on its own thread; the pillars and skies are the big canvases.
        Func<IEnumerable<Sprite>>[] subjects =
        [
            TowerArt.Build, HeroArt.Build, SkyArt.Build, SceneryArt.Build, ItemArt.Build, EffectArt.Build, UiArt.Build,
            PromoArt.Build,
        ];
        var groups = new IReadOnlyList<Sprite>[subjects.Length];
        Parallel.For(0, subjects.Length, i => groups[i] = subjects[i]().ToList());
        return groups.SelectMany(g => g).ToList();
    }

    public Sprite Get(string name) =>
        _byName.TryGetValue(name, out var sprite) ? sprite : throw new KeyNotFoundException($"no sprite named \"{name}\"");

    public bool Contains(string name) => _byName.ContainsKey(name);
}

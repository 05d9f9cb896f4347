using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>Every sprite of the game, drawn once per process; sprites are immutable, so one set serves every scene.</summary>
public sealed class ArtLibrary
{
    static readonly Lazy<ArtLibrary> _shared = new(() => new ArtLibrary(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static ArtLibrary Shared => _shared.Value;

    readonly Dictionary<string, Sprite> _byName;

    public IReadOnlyList<Sprite> All { get; }

    /// <summary>The atlas pages every sprite is packed into, so the window draws the art from a few textures.</summary>
    public IReadOnlyList<AtlasPage> Pages { get; }

    ArtLibrary()
    {
        // Each subject draws on its own thread; the pillars and skies are the big canvases.
        Func<IEnumerable<Sprite>>[] subjects =
        [
            TowerArt.Build, HeroArt.Build, SkyArt.Build, SceneryArt.Build, ItemArt.Build, EffectArt.Build, UiArt.Build,
            PromoArt.Build,
        ];
        var groups = new IReadOnlyList<Sprite>[subjects.Length];
        Parallel.For(0, subjects.Length, i => groups[i] = subjects[i]().ToList());
        All = groups.SelectMany(g => g).ToList();
        _byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var sprite in All)
            if (!_byName.TryAdd(sprite.Name, sprite))
                throw new InvalidOperationException($"sprite {sprite.Name} is drawn twice");
        Pages = SpriteAtlas.Pack(All, solidPatch: true);
    }

    public Sprite Get(string name) =>
        _byName.TryGetValue(name, out var sprite) ? sprite : throw new KeyNotFoundException($"no sprite named \"{name}\"");

    public bool Contains(string name) => _byName.ContainsKey(name);
}

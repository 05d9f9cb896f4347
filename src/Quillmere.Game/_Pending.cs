// Temporary shapes of pieces being built elsewhere, so the game compiles meanwhile. Removed as each lands.
using System.Numerics;
namespace Quillmere.Content
{
    using Quillmere.Platform;
    public sealed class ArtLibrary
    {
        public static ArtLibrary Shared { get; } = new();
        private readonly Dictionary<string, Sprite> _cache = new();
        public Sprite Get(string name)
        {
            if (_cache.TryGetValue(name, out var s)) return s;
            int w = 64, h = 64; var px = new byte[w * h * 4];
            for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 180; px[i + 2] = 255; px[i + 3] = 255; }
            return _cache[name] = new Sprite(name, w, h, px, name.StartsWith("ui_") || name.StartsWith("icon_") ? 1 : 100, name.StartsWith("tower") ? new System.Numerics.Vector2(0.5f, 1f) : null);
        }
    }
}

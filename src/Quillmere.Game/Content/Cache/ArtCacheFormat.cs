/*
 * Writes a list of sprites to a binary stream and rebuilds it from one. The stream holds a count
 * and then bare fields without tags or lengths, so Write and Read must keep the same fields in the
 * same order and types. Read checks the count and the sides before it allocates for them, and
 * throws on bad or short data instead of returning part of a list.
 */
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>The art in the content cache: each sprite's name, size, units, size in the world, pivot, kept mask and pixels.</summary>
internal static class ArtCacheFormat
{
    public const string FileName = "art.bin";
    /// <summary>
    /// At the largest side a sprite takes 8192 x 8192 x 4 = 268,435,456 bytes, which still fits the
    /// int used for its size in Read.
    /// </summary>
    private const int MaxSprites = 10_000, MaxSide = 8192;

    /// <summary>The pixels are passed apart from the sprites: taken before anyone could let them go.</summary>
    public static void Write(BinaryWriter w, IReadOnlyList<Sprite> sprites, IReadOnlyList<byte[]> pixels)
    {
        w.Write(sprites.Count);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            w.Write(s.Name);
            w.Write(s.Width);
            w.Write(s.Height);
            w.Write(s.PixelsPerUnit);
            w.Write(s.WorldSize.X);
            w.Write(s.WorldSize.Y);
            w.Write(s.Pivot.X);
            w.Write(s.Pivot.Y);
            // Only the mask's alpha value is stored, and 0 stands for no mask; Read passes any
            // other value to KeepMask.
            w.Write(s.Mask?.Alpha ?? 0);
            // No length is written, so pixels[i] must belong to sprites[i] and hold exactly width
            // x height x 4 bytes, or every later field is misread.
            w.Write(pixels[i]);
        }
    }

    public static List<Sprite> Read(BinaryReader r)
    {
        int count = r.ReadInt32();
        if (count is < 0 or > MaxSprites) throw new InvalidDataException($"{count} sprites");
        var sprites = new List<Sprite>(count);
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            int width = r.ReadInt32(), height = r.ReadInt32();
            if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide) throw new InvalidDataException($"sprite {name} is {width}x{height}");
            float ppu = r.ReadSingle();
            var worldSize = new Vector2(r.ReadSingle(), r.ReadSingle());
            var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
            byte mask = r.ReadByte();
            int size = width * height * 4;
            var rgba = r.ReadBytes(size);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing, so
            // the length is checked here.
            if (rgba.Length != size) throw new EndOfStreamException($"sprite {name} is cut short");
            var sprite = new Sprite(name, width, height, rgba, ppu, pivot, worldSize);
            if (mask != 0) sprite.KeepMask(mask);
            sprites.Add(sprite);
        }
        return sprites;
    }
}

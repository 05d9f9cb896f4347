/*
 * Packs generated sprites and the game's own art into pages and judges the result by its geometry
 * and its pixels. Fixture makes repeatable sprites, AssertPlacedApart checks the layout of any set
 * of pages, and Bilinear samples an image on the CPU so that a page can be compared with a sprite
 * standing alone. Pixel checks compare against copies treated with EdgeBleed, because composed
 * pages hold the treated pixels. Where sprites give up their pixels, the copies to compare with
 * are taken beforehand.
 */
using Quillmere.Content;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

/// <summary>The atlas packer: sprites land inside their pages with their padding and apart from each other, and a
/// page filters each sprite exactly as a texture of its own clamped at its edges would.</summary>
public class SpriteAtlasTests
{
    /// <summary>Sprites of many sizes, each in a colour of its own with a transparent rim and holes, like the art.</summary>
    private static List<Sprite> Fixture(int count, int maxSide, int seed)
    {
        // The seed fixes the sizes and pixels, so a failure comes back on the next run.
        var rng = new Random(seed);
        var sprites = new List<Sprite>();
        for (int id = 0; id < count; id++)
        {
            int w = rng.Next(1, maxSide + 1), h = rng.Next(1, maxSide + 1);
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool rim = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                // The casts keep the low byte, so values wrap: id 7 gives 259, stored as 3.
                px[i] = (byte)(id * 37); px[i + 1] = (byte)(255 - id * 11); px[i + 2] = (byte)(x * 7 ^ y * 13);
                // A rim pixel is transparent if either draw hits, about 41% of the time (1/3 + 2/3
                // × 1/9); an inner pixel about 11%. The others get an alpha from 1 to 255, never 0
                // by chance.
                px[i + 3] = rim && rng.Next(3) == 0 || rng.Next(9) == 0 ? (byte)0 : (byte)rng.Next(1, 256);
            }
            sprites.Add(new Sprite($"s{id}", w, h, px));
        }
        return sprites;
    }

    /// <summary>
    /// Checks the page size, that each sprite points back to the page listing it, that it lies
    /// inside with its padding, and that no two on a page overlap.
    /// </summary>
    private static void AssertPlacedApart(IReadOnlyList<AtlasPage> pages, int pageSize)
    {
        foreach (var page in pages)
        {
            Assert.InRange(page.Width, 1, pageSize);
            Assert.InRange(page.Height, 1, pageSize);
            int pad = page.Padding;
            var boxes = page.Sprites.Select(s =>
            {
                Assert.Same(page, s.Page);
                // The sprite's box grown by the padding on all sides, with X1 and Y1 just past the
                // end. A sprite 10 wide at PageX 2 with padding 2 covers 0 to 14.
                var box = (X0: s.PageX - pad, Y0: s.PageY - pad, X1: s.PageX + s.Width + pad, Y1: s.PageY + s.Height + pad, s.Name);
                Assert.True(box.X0 >= 0 && box.Y0 >= 0 && box.X1 <= page.Width && box.Y1 <= page.Height,
                    $"{s.Name} with its padding sticks out of page {page.Index}: {box}");
                return box;
            }).ToList();
            // b starts after a, so each pair is compared once and no sprite with itself.
            for (int a = 0; a < boxes.Count; a++)
            for (int b = a + 1; b < boxes.Count; b++)
            {
                var (p, q) = (boxes[a], boxes[b]);
                // Boxes may touch but not share a pixel, so neighbours each have their full
                // padding between them.
                bool apart = p.X1 <= q.X0 || q.X1 <= p.X0 || p.Y1 <= q.Y0 || q.Y1 <= p.Y0;
                Assert.True(apart, $"{p.Name} and {q.Name} overlap on page {page.Index} with their padding");
            }
        }
    }

    [Theory]
    [InlineData(256, 2, 1)]
    [InlineData(300, 1, 2)]
    [InlineData(128, 3, 3)]
    public void Sprites_sit_inside_their_pages_with_their_padding_and_never_overlap(int pageSize, int padding, int seed)
    {
        var sprites = Fixture(80, 110, seed);
        var pages = SpriteAtlas.Pack(sprites, pageSize, padding);
        AssertPlacedApart(pages, pageSize);
        // With a single page the checks would say nothing about how sprites are spread over
        // several.
        Assert.True(pages.Count > 1, "the fixture should need more than one page");
        foreach (var s in sprites)
        {
            // The padding counts on both sides: with padding 3, a side of 110 takes 116 of the 128
            // pixels.
            bool fits = s.Width + 2 * padding <= pageSize && s.Height + 2 * padding <= pageSize;
            Assert.True(fits == (s.Page != null), $"{s.Name} ({s.Width}x{s.Height}) packed: {s.Page != null}");
        }
        // Equal totals rule out a sprite listed on two pages or twice on one.
        Assert.Equal(sprites.Count(s => s.Page != null), pages.Sum(p => p.Sprites.Count));
    }

    [Fact]
    public void A_sprite_too_large_for_a_page_and_a_video_surface_keep_textures_of_their_own()
    {
        // One pixel over the limit: 61 + 2 × 2 = 65, while a page has 64. The exact sprite below
        // needs 64 and still fits.
        var tooWide = new Sprite("too wide", 61, 4, new byte[61 * 4 * 4]);
        var tooTall = new Sprite("too tall", 4, 61, new byte[4 * 61 * 4]);
        var exact = new Sprite("exact", 60, 60, new byte[60 * 60 * 4]);
        // Small enough to fit, so only Streamed can keep it off the page.
        var video = new Sprite("video", 8, 8, new byte[8 * 8 * 4]) { Streamed = true };
        var pages = SpriteAtlas.Pack([tooWide, tooTall, exact, video], pageSize: 64, padding: 2);
        Assert.Null(tooWide.Page);
        Assert.Null(tooTall.Page);
        Assert.Null(video.Page);
        Assert.Same(pages.Single(), exact.Page);
        // With its padding it fills the page, so no other position is possible.
        Assert.Equal((2, 2), (exact.PageX, exact.PageY));
    }

    /// <summary>
    /// Padding 1 is the tightest case: a sample on the sprite's edge reads one texel beyond it, and
    /// that texel must already repeat the edge.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_sprite_reads_back_its_own_pixels_and_filters_at_its_edge_as_if_alone(int padding)
    {
        var sprites = Fixture(40, 40, seed: 7);
        var pages = SpriteAtlas.Pack(sprites, pageSize: 128, padding);
        // Each page is composed once and looked up for all of its sprites.
        var composed = pages.ToDictionary(p => p, p => p.Compose());
        foreach (var s in sprites)
        {
            var page = s.Page!;
            var rgba = composed[page];
            // EdgeBleed changes the array it is given, so it gets a copy and the sprite's own
            // pixels stay as they were.
            var alone = (byte[])s.Rgba.Clone();
            EdgeBleed.Apply(alone, s.Width, s.Height); // what a texture of its own gets
            for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
            for (int c = 0; c < 4; c++)
                Assert.True(alone[(y * s.Width + x) * 4 + c] == rgba[((s.PageY + y) * page.Width + s.PageX + x) * 4 + c],
                    $"{s.Name} pixel ({x},{y}) channel {c} differs on its page");

            // Bilinear samples across the whole sprite, its edges and corners included, as the GPU takes them
            // for a quad showing the sprite: the page must give what the sprite alone, clamped, gives.
            float[] us = [0f, 0.25f, 0.5f, 0.75f, s.Width / 2f, s.Width - 0.75f, s.Width - 0.5f, s.Width - 0.25f, s.Width];
            float[] vs = [0f, 0.25f, 0.5f, 0.75f, s.Height / 2f, s.Height - 0.75f, s.Height - 0.5f, s.Height - 0.25f, s.Height];
            // The sample points stay between 0 and the side's length even for a sprite one pixel
            // wide, where 1 - 0.75 gives 0.25.
            foreach (float u in us)
            foreach (float v in vs)
            for (int c = 0; c < 4; c++)
            {
                float want = Bilinear(alone, s.Width, s.Height, u, v, c);
                float got = Bilinear(rgba, page.Width, page.Height, s.PageX + u, s.PageY + v, c);
                // Colour values run from 0 to 255, so 0.01 leaves room only for float rounding,
                // which differs because page coordinates are larger.
                Assert.True(Math.Abs(want - got) < 0.01f, $"{s.Name} sampled at ({u},{v}) channel {c}: {got} on the page, {want} alone");
            }
        }
    }

    /// <summary>Bilinear filtering with clamping at the image's edges, in texel units.</summary>
    private static float Bilinear(byte[] rgba, int w, int h, float u, float v, int channel)
    {
        // Texel centres lie at halves, so u = 0.5 becomes x = 0 and reads texel 0 alone.
        float x = u - 0.5f, y = v - 0.5f;
        // Floor and not a plain cast, which would round towards zero. For u = 0.25, x is -0.25, x0
        // is -1 and fx is 0.75; a lone sprite clamps -1 to texel 0, while a page reads its padding
        // there.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int px, int py) => rgba[(Math.Clamp(py, 0, h - 1) * w + Math.Clamp(px, 0, w - 1)) * 4 + channel];
        float top = At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx;
        float bottom = At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    [Fact]
    public void The_game_art_is_packed_whole_into_pages_it_fits()
    {
        var art = ArtLibrary.Shared;
        AssertPlacedApart(art.Pages, SpriteAtlas.DefaultPageSize);
        // Pictures of coverage alone (the night's stars) keep one-byte textures of their own.
        var unpacked = art.All.Where(s => s.Page == null && !s.CoverageOnly).Select(s => s.Name).ToList();
        // Lists the names, so a failure tells which pictures were left out.
        Assert.True(unpacked.Count == 0, "not on a page: " + string.Join(", ", unpacked));
        Assert.All(art.All.Where(s => s.CoverageOnly), s => Assert.Null(s.Page));
        // The solid patch is on a page without being one of the library's pictures, so it is left
        // out of the sum. On a page without a patch the comparison is with null and drops nothing.
        Assert.Equal(art.All.Count(s => !s.CoverageOnly), art.Pages.Sum(p => p.Sprites.Count(s => s != p.Solid)));
        Assert.NotNull(art.Pages[0].Solid);
        // Every page is on the GPU for as long as it is drawn: little of one may be empty.
        foreach (var page in art.Pages)
        {
            // Padding counts as used space, since the packer cannot avoid it.
            long used = page.Sprites.Sum(s => (long)(s.Width + 2 * page.Padding) * (s.Height + 2 * page.Padding));
            Assert.True(used >= 0.8 * page.Width * page.Height, $"page {page.Index} ({page.Width}x{page.Height}) is {100 - 100 * used / (page.Width * page.Height)}% empty");
        }
    }

    [Fact]
    public void Sprites_that_fit_one_page_get_the_width_that_wastes_least()
    {
        // Two tall ones and a crowd of small ones: packed across a square's full width, the page would be as tall
        // as the tall ones and mostly empty.
        var sprites = new List<Sprite> { new("tall a", 100, 400, new byte[100 * 400 * 4]), new("tall b", 100, 400, new byte[100 * 400 * 4]) };
        for (int i = 0; i < 60; i++) sprites.Add(new Sprite($"small {i}", 40, 40, new byte[40 * 40 * 4]));
        var page = SpriteAtlas.Pack(sprites, pageSize: 2048, padding: 2).Single();
        AssertPlacedApart([page], 2048);
        // 2 × 104 × 404 + 60 × 44 × 44 = 200,192 pixels. A page 2048 wide must still be 404 high
        // for the tall ones and would be only about 24% full; reaching 80% at that height needs a
        // width of at most 619.
        long used = sprites.Sum(s => (long)(s.Width + 4) * (s.Height + 4));
        Assert.True(page.Width < 1024, $"page {page.Width}x{page.Height}");
        Assert.True(used >= 0.8 * page.Width * page.Height, $"page {page.Width}x{page.Height} holds {used} px");
    }

    [Fact]
    public void Each_tower_style_has_a_swappable_page_of_its_own_and_everything_else_shares_the_first()
    {
        var art = ArtLibrary.Shared;
        Assert.False(art.Pages[0].Swappable);
        Assert.DoesNotContain(art.Pages[0].Sprites, s => s.Name.StartsWith("tower", StringComparison.Ordinal));
        var stylePages = art.Pages.Where(p => p.Swappable).ToList();
        Assert.Equal(SceneBuilder.TowerStyles, stylePages.Count);
        for (int style = 0; style < SceneBuilder.TowerStyles; style++)
        {
            // Relies on the swappable pages coming in the order of the style numbers.
            var page = stylePages[style];
            // Every layer of the style, and nothing of another: a level drawing this style needs this page alone.
            var names = art.All.Where(s => s.Name.StartsWith($"tower{style}_", StringComparison.Ordinal)).Select(s => s.Name).Order();
            // Both sides are sorted, because the order in which sprites were packed does not
            // matter here.
            Assert.Equal(names, page.Sprites.Select(s => s.Name).Order());
            Assert.Null(page.Solid);
        }
        Assert.Equal(art.Pages.Count, art.Pages.Select(p => p.Index).Distinct().Count());
        // A page's Index is its position in the list, so either can be used to find it.
        Assert.Equal(Enumerable.Range(0, art.Pages.Count), art.Pages.Select(p => p.Index));
    }

    [Fact]
    public void A_swappable_page_is_made_again_exactly_after_its_sprites_let_their_pixels_go()
    {
        var sprites = Fixture(30, 50, seed: 9);
        var pages = SpriteAtlas.Pack(sprites, pageSize: 128, padding: 2, swappable: true);
        // Composed while the sprites still have their pixels, as the reference for every later
        // round.
        var before = pages.ToDictionary(p => p, p => p.Compose());
        var alone = sprites.ToDictionary(s => s, s =>
        {
            var px = (byte[])s.Rgba.Clone();
            EdgeBleed.Apply(px, s.Width, s.Height);
            return px;
        });
        foreach (var page in pages)
        {
            Assert.True(page.Swappable);
            // Has to come before the sprites release their pixels, as the page must then hold all
            // that is needed to compose it again.
            page.KeepRestorable();
            Assert.True(page.IsPacked);
        }
        foreach (var s in sprites)
        {
            s.UploadOnly = true;
            s.ReleasePixels();
            // Shows that whatever Compose returns from here on cannot come from the sprites.
            Assert.False(s.HasPixels);
        }
        foreach (var page in pages)
        {
            // Twice: the page goes off the GPU and comes back more than once in a session.
            for (int round = 0; round < 2; round++)
                Assert.True(page.Compose().AsSpan().SequenceEqual(before[page]), $"page {page.Index} round {round}");
        }
        // A sprite whose page could not become a texture draws alone, from the pixels its page keeps.
        foreach (var s in sprites)
        {
            var copy = new byte[s.Width * s.Height * 4];
            s.CopyPixelsTo(copy);
            // What comes back is the edge-treated picture and not the raw pixels the sprite was
            // made with.
            Assert.True(copy.AsSpan().SequenceEqual(alone[s]), $"{s.Name} from its page");
        }
    }

    [Fact]
    public void Pixels_of_a_page_that_keeps_none_cannot_be_had_once_let_go()
    {
        var sprites = Fixture(4, 20, seed: 2);
        // Neither swappable nor told to keep itself restorable, so after the release no copy of
        // the pixels remains and asking for them throws.
        SpriteAtlas.Pack(sprites, pageSize: 64, padding: 2);
        var s = sprites[0];
        s.UploadOnly = true;
        s.ReleasePixels();
        Assert.Throws<InvalidOperationException>(() => s.CopyPixelsTo(new byte[s.Width * s.Height * 4]));
    }

    [Fact]
    public void The_solid_patch_is_opaque_white_out_to_its_padding_on_the_first_page()
    {
        var sprites = Fixture(30, 60, seed: 4);
        var pages = SpriteAtlas.Pack(sprites, pageSize: 96, padding: 2, solidPatch: true);
        var solid = pages[0].Solid!;
        Assert.Same(pages[0], solid.Page);
        // Only the first page carries the patch, even when the sprites need several.
        Assert.All(pages.Skip(1), p => Assert.Null(p.Solid));
        AssertPlacedApart(pages, 96);
        var rgba = pages[0].Compose();
        // Runs 2 pixels past the patch on each side, which is the padding asked for above.
        for (int y = solid.PageY - 2; y < solid.PageY + solid.Height + 2; y++)
        for (int x = solid.PageX - 2; x < solid.PageX + solid.Width + 2; x++)
            Assert.True(BitConverter.ToUInt32(rgba, (y * pages[0].Width + x) * 4) == uint.MaxValue, $"({x},{y}) is not opaque white");
    }
}

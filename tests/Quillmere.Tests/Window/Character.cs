namespace Quillmere.Tests.Window;

/// <summary>
/// Where the hedgehog (the first skin) is in a capture of play, told by its brown spines and beige face; and
/// whether a pillar is under it: by the ice and dashed-orange colours, or by the ink outline of a cap, which every
/// tower style draws. Window pixels, y down.
/// </summary>
internal readonly record struct Character(int Left, int Right, int Top, int Bottom, int Pixels)
{
    /// <summary>The band the character plays in: under the score and meter, above the bottom scenery.</summary>
    private const int BandTop = 245, BandBottom = GameWindow.Height - 150;
    /// <summary>Fewer pixels than this and the character is out of view (fallen, or flying off the top).</summary>
    private const int MinPixels = 600;

    private static bool Skin(SkiaSharp.SKColor c) => c.Red - c.Blue is >= 20 and <= 95 && c.Blue < c.Green && c.Green < c.Red && c.Red > 100;

    /// <summary>The white to light blue of the pillars' ice: greener and bluer than red, which no sky, cloud or hill is.</summary>
    private static bool Ice(SkiaSharp.SKColor c) => c.Blue >= 200 && c.Green >= c.Red + 3 && c.Blue >= c.Red + 3;

    /// <summary>A pillar dashed onto turns orange and stays so: still a pillar to stand on.</summary>
    private static bool Dashed(SkiaSharp.SKColor c) => c.Red > 200 && c.Green > 100 && c.Blue < 140 && c.Red - c.Blue > 100;

    private static bool Pillar(SkiaSharp.SKColor c, bool day) => !day && Ice(c) || Dashed(c);

    /// <summary>
    /// The day sky is the light blue of the ice, so by day only the orange of a dashed pillar and the caps' ink
    /// tell a pillar: told by the sky under the meter, blue and bright by day, dark by night.
    /// </summary>
    private static bool DaySky(Screen s)
    {
        int blue = 0;
        foreach (int x in new[] { 40, 270, 500 })
        {
            var c = s.At(x, 200);
            if (c.Blue >= 220 && c.Green >= 180 && c.Red <= 200) blue++;
        }
        return blue >= 2;
    }

    /// <summary>The character's extent (the middle 80% of its pixels each way, so a stray speck does not stretch it).</summary>
    public static Character? Find(Screen s)
    {
        var xs = new List<int>();
        var ys = new List<int>();
        for (int y = BandTop; y < BandBottom; y++)
        for (int x = 0; x < s.Width; x++)
            if (Skin(s.At(x, y)) && !OnSkyBody(x, y)) { xs.Add(x); ys.Add(y); }
        if (xs.Count < MinPixels) return null;
        xs.Sort();
        ys.Sort();
        int n = xs.Count;
        return new Character(xs[n / 10], xs[n * 9 / 10], ys[n / 10], ys[n * 9 / 10], n);
    }

    /// <summary>The sun's and the moon's discs, fixed on screen, are pale yellow like the hedgehog's face.</summary>
    private static bool OnSkyBody(int x, int y) =>
        (x - 121) * (x - 121) + (y - 299) * (y - 299) < 58 * 58 || (x - 419) * (x - 419) + (y - 288) * (y - 288) < 58 * 58;

    /// <summary>The columns under the character, a little wider for the way it drifts.</summary>
    private (int From, int To) Columns(Screen s) => (Math.Max(0, Left - 8), Math.Min(s.Width, Right + 16));

    /// <summary>Pillar pixels in the columns under the character, between two rows.</summary>
    private int PillarBelow(Screen s, int from, int to)
    {
        int n = 0;
        bool day = DaySky(s);
        for (var (x, end) = Columns(s); x < end; x++) n += PillarIn(s, x, from, to, day);
        return n;
    }

    private static int PillarIn(Screen s, int x, int from, int to, bool day)
    {
        int n = 0;
        for (int y = Math.Max(0, from); y < Math.Min(s.Height, to); y++)
            if (Pillar(s.At(x, y), day)) n++;
        return n;
    }

    /// <summary>The dark ink every tower style outlines its pillars with.</summary>
    private static bool Ink(SkiaSharp.SKColor c) => c.Red < 110 && c.Green < 95 && c.Blue < 140 && c.Blue >= c.Red;

    /// <summary>A pillar cap's outline: a straight run of ink across at least this many pixels of one row.</summary>
    private const int CapRun = 50;

    /// <summary>Whether some row between two holds a cap outline that reaches into the character's columns.</summary>
    private bool CapBelow(Screen s, int from, int to)
    {
        var (left, right) = Columns(s);
        for (int y = Math.Max(0, from); y < Math.Min(s.Height, to); y++)
        for (int x = 0; x < s.Width;)
        {
            if (!Ink(s.At(x, y))) { x++; continue; }
            int start = x;
            while (x < s.Width && Ink(s.At(x, y))) x++;
            if (x - start >= CapRun && start < right && x > left) return true;
        }
        return false;
    }

    /// <summary>The lowest row a pillar cap reaches; further down lie the hills.</summary>
    private const int LowestCap = GameWindow.Height - 190;

    /// <summary>On a pillar top: pillar colours or a cap outline right at its feet.</summary>
    public bool Standing(Screen s) => PillarBelow(s, Bottom - 6, Bottom + 24) > 40 || CapBelow(s, Bottom - 10, Bottom + 30);

    /// <summary>A pillar right under the middle of it, so a dash from here lands on the pillar and not beside it.</summary>
    public bool OverPillar(Screen s)
    {
        if (DaySky(s)) return CapBelow(s, Bottom, LowestCap);
        int middle = (Left + Right) / 2;
        for (int x = Math.Max(0, middle - 4); x <= Math.Min(s.Width - 1, middle + 4); x++)
            if (PillarIn(s, x, Bottom, s.Height, day: false) < 60) return false;
        return true;
    }

    /// <summary>
    /// Nothing under it but the gap: no column below it runs through a pillar (pillars reach the bottom of the
    /// window; a light blue mushroom cap is a few rows), so a dash from here comes down between pillars.
    /// </summary>
    public bool OverGap(Screen s)
    {
        // Its own columns and a little ahead: a dash drops it nearly straight, and a wider band misses narrow gaps.
        bool day = DaySky(s);
        for (int x = Math.Max(0, Left), end = Math.Min(s.Width, Right + 8); x < end; x++)
            if (PillarIn(s, x, Bottom, s.Height, day) >= 60) return false;
        return !CapBelow(s, Bottom, LowestCap);
    }
}

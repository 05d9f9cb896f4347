namespace Quillmere.Bench;

internal static class Stats
{
    /// <summary>The middle value; of an even count, the upper of the two middle ones. Leaves the list as it was.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

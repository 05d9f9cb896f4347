using System.Globalization;
using System.Text;

namespace Quillmere.Game;

/// <summary>The seed of the day's tower: the same for every player on the same UTC date, on every machine.</summary>
public static class DailySeed
{
    public static string DateText(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>32-bit FNV-1a of the date's text: stable across runs and runtimes, unlike string hash codes.</summary>
    public static int For(DateOnly date)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.ASCII.GetBytes(DateText(date))) { h ^= b; h *= 16777619; }
        return (int)(h & 0x7fffffff);
    }

    public static DateOnly Today() => DateOnly.FromDateTime(DateTime.UtcNow);
}

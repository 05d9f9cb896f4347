/*
 * Collects sprite names in one list and requests each from the shared art library inside a module
 * initializer, so the runtime runs it ahead of the tests with no call from them. The list is kept
 * by hand: a sprite missing from it would be loaded by the first test to need it.
 */
using System.Runtime.CompilerServices;
using Quillmere.Content;

namespace Quillmere.Tests.Effects;

/// <summary>
/// Loads every sprite once before any test runs: games built by tests running side by side then only read the
/// art cache, which takes no lock.
/// </summary>
internal static class ArtWarmUp
{
    [ModuleInitializer]
    internal static void LoadAll()
    {
        var names = new List<string>();
        // Three towers of five parts give 15 names, from tower0_gray to tower2_start.
        for (int i = 0; i < 3; i++)
            foreach (var part in new[] { "gray", "white", "orange", "crown", "start" }) names.Add($"tower{i}_{part}");
        for (int i = 0; i < 4; i++) names.Add($"hero{i}");
        // AddRange puts four scenery names in per round, cloud0 to rock2, 12 in all.
        for (int i = 0; i < 3; i++) names.AddRange(new[] { $"cloud{i}", $"hill_front{i}", $"hill_back{i}", $"rock{i}" });
        names.AddRange(new[]
        {
            "hero_crown", "sky_night", "sky_day", "star", "gem", "egg_red", "egg_blue", "egg_green", "leaf",
            "icon_leaf",
            "puff", "spark", "ring", "star_burst", "egg_splash", "egg_shell", "rock_shard", "feather", "butterfly", "flower",
            "parachute", "angel_egg", "confetti", "skin_burst", "power_glow", "dash_trail",
            "icon_pause", "icon_play", "icon_restart", "icon_next", "icon_home",
            "icon_settings", "icon_sound", "icon_music", "icon_vibrate", "icon_off_slash", "icon_stats", "icon_credits",
            "icon_leaderboard", "icon_achievements", "icon_share", "icon_rate", "icon_chooser", "icon_close", "icon_back",
            "icon_no_internet", "icon_gem_small", "hand", "meter_frame", "meter_fill", "dot", "logo",
        });
        // The returned sprite is dropped; the call matters for filling the cache.
        foreach (var n in names) ArtLibrary.Shared.Get(n);
    }
}

/*
 * Names the sprites the art library must hold and gives each kind its allowed size. ArtTests walks
 * All() twice over: as rows for the check of each sprite, and as the exact set the library is
 * compared with, so a sprite added or removed must change in both places. The kind paired with a
 * name leads to Bounds, whose Screen flag decides whether pixels or world units are measured.
 */
namespace Quillmere.Tests.Content;

/// <summary>Every sprite the game asks the art library for, with the size class it must have.</summary>
public static class ArtNames
{
    /// <summary>
    /// A new kind needs its own arm in Bounds, which throws for a value it doesn't know. ArtTests
    /// also exempts SkyBand and SkyBody by name from some of its checks.
    /// </summary>
    public enum Kind { Pillar, StartPlatform, Hero, HeroCrown, SkyBand, SkyBody, Cloud, Star, FrontScenery, BackScenery, Item, PickupIcon, Effect, Glyph, Meter, Dot, Hand, Logo, PromoPicture }

    /// <summary>
    /// A lazy iterator: the names are built anew on each enumeration.
    /// </summary>
    public static IEnumerable<(string Name, Kind Kind)> All()
    {
        // Three towers with four layers and a start platform each give 15 names, from tower0_gray
        // to tower2_start.
        for (var i = 0; i < 3; i++)
        {
            foreach (var layer in new[] { "gray", "white", "orange", "crown" }) yield return ($"tower{i}_{layer}", Kind.Pillar);
            // The start platform has its own kind because it is wider than a pillar, 2.4 to 2.9
            // units against 1.55 to 1.75, at the same height.
            yield return ($"tower{i}_start", Kind.StartPlatform);
        }
        for (var i = 0; i < 4; i++) yield return ($"hero{i}", Kind.Hero);
        yield return ("hero_crown", Kind.HeroCrown);
        // The skies are drawn in layers (SkyArtTests looks at them whole).
        foreach (var n in new[] { "sky_night_light", "sky_night_stars", "sky_day_air", "sky_day_bank" }) yield return (n, Kind.SkyBand);
        // Sun and moon are measured in pixels, yet ArtTests doesn't hold them to one pixel per
        // unit as it does the other screen kinds.
        yield return ("sun", Kind.SkyBody);
        yield return ("moon", Kind.SkyBody);
        for (var i = 0; i < 3; i++) yield return ($"cloud{i}", Kind.Cloud);
        yield return ("star", Kind.Star);
        // Front and back hills are separate kinds since their heights differ: at most 2 units in
        // front, 2 to 4 behind.
        for (var i = 0; i < 3; i++) yield return ($"hill_front{i}", Kind.FrontScenery);
        for (var i = 0; i < 3; i++) yield return ($"hill_back{i}", Kind.BackScenery);
        foreach (var n in new[] { "gem", "egg_red", "egg_blue", "egg_green", "rock0", "rock1", "rock2", "leaf" }) yield return (n, Kind.Item);
        // Despite its prefix this icon is measured in world units, unlike the glyphs below, which
        // are measured in pixels.
        yield return ("icon_leaf", Kind.PickupIcon);
        foreach (var n in new[] { "puff", "spark", "ring", "star_burst", "egg_splash", "egg_shell", "rock_shard", "feather", "butterfly",
                     "flower", "parachute", "angel_egg", "confetti", "skin_burst", "power_glow", "dash_trail", "speed_line" })
            yield return (n, Kind.Effect);
        foreach (var n in new[] { "icon_pause", "icon_play", "icon_restart", "icon_next", "icon_home", "icon_settings", "icon_sound",
                     "icon_music", "icon_vibrate", "icon_off_slash", "icon_stats", "icon_credits", "icon_leaderboard", "icon_achievements",
                     "icon_share", "icon_rate", "icon_chooser", "icon_close", "icon_back", "icon_no_internet", "icon_gem_small", "icon_store", "icon_video" })
            yield return (n, Kind.Glyph);
        yield return ("hand", Kind.Hand);
        // Frame and fill share one kind, so both must fit the same 280 to 320 by 28 to 44 pixels.
        yield return ("meter_frame", Kind.Meter);
        yield return ("meter_fill", Kind.Meter);
        yield return ("dot", Kind.Dot);
        yield return ("logo", Kind.Logo);
        foreach (var n in new[] { "promo_loading", "promo_placeholder", "promo_empty" }) yield return (n, Kind.PromoPicture);
    }

    /// <summary>Allowed width and height: world units for world sprites, screen pixels for interface pieces.</summary>
    public static (float MinW, float MaxW, float MinH, float MaxH, bool Screen) Bounds(Kind kind) => kind switch
    {
        Kind.Pillar => (1.55f, 1.75f, 9f, 9.6f, false),
        Kind.StartPlatform => (2.4f, 2.9f, 9f, 9.6f, false),
        Kind.Hero => (0.85f, 1.05f, 0.85f, 1.05f, false),
        Kind.HeroCrown => (0.4f, 0.6f, 0.25f, 0.5f, false),
        Kind.SkyBand => (9f, 9f, 1.5f, 16f, false), // the full width of the 9 x 16 unit sky, some or all of its height
        Kind.SkyBody => (200, 260, 200, 260, true),
        Kind.Cloud => (1.5f, 3.5f, 0.6f, 1.5f, false),
        Kind.Star => (0.2f, 0.6f, 0.2f, 0.6f, false),
        Kind.FrontScenery => (2f, 3.1f, 0.8f, 2f, false),
        Kind.BackScenery => (1.8f, 3.1f, 2f, 4f, false),
        Kind.Item => (0.4f, 0.75f, 0.35f, 0.7f, false),
        Kind.PickupIcon => (0.4f, 0.6f, 0.4f, 0.6f, false),
        Kind.Effect => (0.1f, 1.6f, 0.1f, 1.8f, false),
        Kind.Glyph => (40, 72, 40, 72, true),
        Kind.Meter => (280, 320, 28, 44, true),
        Kind.Dot => (14, 22, 14, 22, true),
        Kind.Hand => (80, 140, 90, 150, true),
        Kind.Logo => (320, 540, 90, 220, true),
        Kind.PromoPicture => (100, 340, 100, 200, true),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}

/*
 * Runs a GameData component on a scene whose store and log sink live in memory, then compares what
 * the component returns with what lies in the store under the key. The constructor builds log,
 * scene and component in that order, and xUnit makes a new instance for each test case, so stored
 * values and log lines do not carry over. Two tests reach further: one uses a real file to see a
 * reset arrive on disk, and one follows the static GameData._gameData, which is shared between
 * scenes.
 */
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Session;

public sealed class GameDataTests
{
    private readonly MemoryLogSink _lines = new();
    private readonly MemoryPreferenceStore _store = new();
    private readonly Scene _scene;
    private readonly GameData _gameData;

    public GameDataTests()
    {
        var log = new GameLog();
        log.AddSink(_lines);
        // The scene gets the very store the tests hold, which is how GameData's writes become
        // visible in _store.
        _scene = new Scene(0, log, _store);
        _gameData = _scene.CreateNode("session").AddComponent<GameData>();
    }

    [Fact]
    public void Three_deaths_are_three_under_the_member_name()
    {
        Assert.Equal(0, _gameData.GetStatData(StatsData.TotalDeaths));
        for (int i = 0; i < 3; i++) _gameData.AddStatData(StatsData.TotalDeaths, 1);
        Assert.Equal(3, _gameData.GetStatData(StatsData.TotalDeaths));
        // The key is spelled out here, so renaming the enum member fails the test instead of
        // silently losing stored totals.
        Assert.Equal(3, _store.GetInt("TotalDeaths"));
        Assert.False(_store.HasKey("TotalJumps"));
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]       // a total stops at the top instead of wrapping negative
    [InlineData(int.MaxValue - 2, 5, int.MaxValue)]
    [InlineData(2_000_000_000, int.MaxValue, int.MaxValue)]
    [InlineData(10, -25, 0)]                          // and never goes below 0
    [InlineData(10, -4, 6)]                           // a negative add still lowers it
    [InlineData(-15, 1, 1)]                           // a negative stored total counts as 0
    [InlineData(0, int.MinValue, 0)]
    public void Adds_saturate_between_zero_and_the_largest_32_bit_value(int start, int toAdd, int expected)
    {
        // The start value goes straight into the store, past AddStatData, because adds alone
        // cannot produce a negative total. For -15 and 1 the stored value counts as 0 first,
        // giving 1; clamping only the sum of -14 would give 0.
        _store.SetInt("TotalJumps", start);
        _gameData.AddStatData(StatsData.TotalJumps, toAdd);
        Assert.Equal(expected, _store.GetInt("TotalJumps"));
        Assert.Equal(expected, _gameData.GetStatData(StatsData.TotalJumps));
    }

    [Fact]
    public void Every_member_reads_and_writes_under_its_own_name()
    {
        foreach (var stat in Enum.GetValues<StatsData>())
        {
            // Members with different numbers get different totals, so a shared key would show:
            // after 100 for one member, adding 101 for the next would leave 201.
            _gameData.AddStatData(stat, (int)stat + 100);
            Assert.Equal((int)stat + 100, _store.GetInt(stat.ToString()));
        }
        foreach (var setting in Enum.GetValues<SettingData>())
        {
            Assert.Equal(0, _gameData.GetSettingsData(setting));
            _store.SetInt(setting.ToString(), 1);
            Assert.Equal(1, _gameData.GetSettingsData(setting));
        }
    }

    [Fact]
    public void The_keys_are_the_names_the_game_has_always_stored()
    {
        // GetValues sorts by numeric value, so this pins the order of the members as well as their
        // stored names.
        Assert.Equal(
            ["Score", "BestScore", "Gems", "TotalJumps", "TotalStomps", "TotalDeaths", "TotalGems", "TotalLeafs",
             "TotalEggs", "TotalRocks", "TotalGemStones", "TotalPowerUps"],
            Enum.GetValues<StatsData>().Select(StoreKeys.Of));
        Assert.Equal(["IsFirstTime", "SoundVolume", "MusicVolume", "GoodIQ", "DoVibrate"],
            Enum.GetValues<SettingData>().Select(StoreKeys.Of));
    }

    [Fact]
    public void Reset_all_deletes_every_key_and_says_so()
    {
        _gameData.AddStatData(StatsData.BestScore, 40);
        _store.SetInt(StoreKeys.Of(SettingData.IsFirstTime), 1);
        _store.SetInt(StoreKeys.BestLevel, 4);
        _store.SetInt(StoreKeys.TrackingPermissionRequested, 1);
        _store.SetString(StoreKeys.LocalCatalogue, "/data/localcps.json");

        _gameData.ResetAll();

        foreach (var key in new[] { "BestScore", "IsFirstTime", "bestLevel", "ATT_TRACKING_PERMISSION_REQUESTED", "localcps" })
            Assert.False(_store.HasKey(key), key);
        Assert.Equal(0, _gameData.GetStatData(StatsData.BestScore));
        Assert.Equal(["Player prefs deleted"], _lines.Lines);
        Assert.Equal(LogLevel.Info, Assert.Single(_lines.Levels));
    }

    [Fact]
    public void Reset_all_reaches_the_file_without_waiting_for_a_game_over()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillmere-gamedata-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "prefs.json");
        try
        {
            var log = new GameLog();
            // Disposing this store puts the keys on disk first; without that, their absence at the
            // end would prove nothing.
            using (var file = new FilePreferenceStore(path, log))
            {
                file.SetInt("bestLevel", 3);
                file.SetString("localcps", "x");
            }
            using (var store = new FilePreferenceStore(path, log))
            {
                using var scene = new Scene(0, log, store);
                var gd = scene.CreateNode("session").AddComponent<GameData>();
                gd.AddStatData(StatsData.TotalDeaths, 2);
                gd.ResetAll();
                scene.Step(1f / 60f);
                // The wait comes before the store is disposed, since Dispose saves too and would
                // hide a reset that had not asked for a save.
                Poll.Holds(() => !store.HasUnsavedChanges);
            }
            using var reopened = new FilePreferenceStore(path, log);
            Assert.False(reopened.HasKey("bestLevel"));
            Assert.False(reopened.HasKey("localcps"));
            Assert.False(reopened.HasKey("TotalDeaths"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_first_enabled_instance_claims_the_class_wide_field_and_a_new_scene_clears_it()
    {
        Assert.Same(_gameData, GameData._gameData);

        // A second enabled instance does not displace the first.
        _scene.CreateNode("another").AddComponent<GameData>();
        Assert.Same(_gameData, GameData._gameData);

        using var next = new Scene(1);
        Assert.Null(GameData._gameData);
        var inactive = next.CreateNode("inactive");
        // The node is switched off before the component is added, so the component claims nothing
        // until SetActive(true), and by then the field is taken.
        inactive.SetActive(false);
        inactive.AddComponent<GameData>();
        Assert.Null(GameData._gameData);      // not enabled yet
        var first = next.CreateNode("session").AddComponent<GameData>();
        inactive.SetActive(true);
        Assert.Same(first, GameData._gameData);
    }
}

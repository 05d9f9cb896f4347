namespace Quillmere.Game;

/// <summary>Statistics kept between launches; each is stored under its member name.</summary>
public enum StatsData
{
    Score,
    BestScore,
    Gems,
    TotalJumps,
    TotalStomps,
    TotalDeaths,
    TotalGems,
    TotalLeafs,
    TotalEggs,
    TotalRocks,
    TotalGemStones,
    TotalPowerUps,
}

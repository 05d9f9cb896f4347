namespace Quillmere.Platform;

/// <summary>
/// Leaderboards and achievements on this machine: reported scores and unlocked achievements, in the order they came.
/// </summary>
public sealed class GameServices
{
    public readonly record struct ScoreReport(long Score, string Leaderboard);
    private readonly List<ScoreReport> _scores = new();
    private readonly List<string> _unlocks = new();
    public IReadOnlyList<ScoreReport> ReportedScores => _scores;
    public IReadOnlyList<string> Unlocks => _unlocks;

    public static GameServices Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new GameServices());

    public void ReportScore(long score, string leaderboard) => _scores.Add(new ScoreReport(score, leaderboard));
    public void UnlockAchievement(string id) => _unlocks.Add(id);
}

namespace Quillmere.Platform;

/// <summary>The publisher's analytics: game started and finished events, the most recent kept in order.</summary>
public sealed class PublisherSdk
{
    public const int KeptEvents = 1000;
    public readonly record struct Event(string Name, bool Finished, float Score, string Level);
    private readonly RecentWindow<Event> _events = new(KeptEvents);
    /// <summary>The most recent events, oldest first.</summary>
    public RecentWindow<Event> Events => _events;

    public static PublisherSdk Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new PublisherSdk());

    public void GameStarted(string level) => _events.Add(new Event("game_started", false, 0, level));
    public void GameFinished(bool finished, float score, string level) => _events.Add(new Event("game_finished", finished, score, level));
}

using System.Collections.Concurrent;

namespace Quillmere.Platform;

/// <summary>Work finished off the main thread hands its results here; they run at the start of the next frame.</summary>
public sealed class FrameInbox
{
    private readonly ConcurrentQueue<Action> _posted = new();

    public static FrameInbox Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc =>
    {
        var inbox = new FrameInbox();
        sc.FrameStarting += inbox.RunPosted;
        return inbox;
    });

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    private void RunPosted()
    {
        while (_posted.TryDequeue(out var a)) a();
    }
}

using Quillmere.Platform;

namespace Quillmere.Tests.Tweening;

/// <summary>Shared helpers for driving tweens through whole frames.</summary>
internal static class TweenKit
{
    public const float Dt = 1f / 60f;

    public static void Frames(this Scene scene, int count)
    {
        for (int i = 0; i < count; i++) scene.Step(Dt);
    }

    /// <summary>A plain float with a tween on it, targeting <paramref name="target"/>.</summary>
    public sealed class Box
    {
        public float Value;
        public int Writes;
        public Tween To(Scene scene, float to, float duration, object? target = null) =>
            scene.Tweens.To(target ?? this, () => Value, v => { Value = v; Writes++; }, to, duration);
    }

    public static (Scene scene, MemoryLogSink log) NewScene()
    {
        var log = new GameLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (new Scene(log: log), sink);
    }
}

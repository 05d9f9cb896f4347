namespace Quillmere.Platform;

public static class SequenceExtensions
{
    /// <summary>
    /// Starts a sequence owned by <paramref name="owner"/> that waits <paramref name="seconds"/> of game time and then
    /// calls <paramref name="then"/> with the owner, like a routine of one wait and one call. Given a static lambda it
    /// allocates nothing, so it suits what happens many times a run.
    /// </summary>
    public static Sequence StartSequenceAfter<T>(this T owner, float seconds, Action<T> then) where T : Component =>
        owner.Scene.Sequences.StartAfter(owner, seconds, then);
}

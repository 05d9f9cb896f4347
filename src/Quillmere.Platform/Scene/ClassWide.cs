namespace Quillmere.Platform;

/// <summary>
/// Class-wide instance fields (the "first enabled instance claims it" singletons) are thread-static, so parallel
/// tests each see their own; a new scene clears them through the resets registered here.
/// </summary>
public static class ClassWide
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset) { lock (Resets) Resets.Add(reset); }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}

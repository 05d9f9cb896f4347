namespace Quillmere.Platform;

/// <summary>
/// The slot of a class-wide instance ("the first enabled instance claims it") in the current scene. Each scene owns
/// its slots, so two scenes stepped on one thread, or a scene rebuilt by a reload, never see each other's instances.
/// </summary>
public static class ClassWide<T> where T : class
{
    private static readonly int Slot = ClassWideSlots.NextSlot();

    /// <summary>The current scene's instance; null when there is no current scene or nobody claimed it.</summary>
    public static T? Value
    {
        get => Scene.Current?.ClassWideSlots.Get(Slot) as T;
        set
        {
            var scene = Scene.Current;
            if (scene != null) scene.ClassWideSlots.Set(Slot, value);
            else if (value != null) throw new InvalidOperationException($"{typeof(T).Name} claimed its class-wide instance outside any scene");
        }
    }
}

/// <summary>A scene's class-wide instances, indexed by a number given to each class on first use.</summary>
public sealed class ClassWideSlots
{
    private static int _count;
    private object?[] _values = new object?[16];

    internal static int NextSlot() => Interlocked.Increment(ref _count) - 1;

    internal object? Get(int slot) => slot < _values.Length ? _values[slot] : null;

    internal void Set(int slot, object? value)
    {
        if (slot >= _values.Length) Array.Resize(ref _values, Math.Max(slot + 1, _values.Length * 2));
        _values[slot] = value;
    }
}

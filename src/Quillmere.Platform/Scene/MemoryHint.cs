using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Quillmere.Platform;

/// <summary>
/// Asks the memory for an object ahead of its use, for loops over objects scattered through the heap that wait on
/// memory far more than they compute (the draw list's renderers and their nodes). Only a hint: an object the
/// collector has just moved is read from its new place all the same, and a machine without the instruction goes
/// without.
/// </summary>
internal static class MemoryHint
{
    /// <summary>The cache lines holding the first <paramref name="bytes"/> bytes of the object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o, int bytes)
    {
        if (!Sse.IsSupported || o == null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < bytes; i += 64) Sse.Prefetch0(at + i);
        Sse.Prefetch0(at + bytes - 1);
    }
}

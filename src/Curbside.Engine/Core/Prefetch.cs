using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Curbside.Engine;

/// <summary>
/// Asks the processor to start fetching memory ahead of use. The physics passes walk a long list of cars, each a
/// chain of objects (body, library body, its pose, shapes) spread over the heap; with a hundred cars or more they are
/// no longer in the processor's cache when a step begins, and each link waited on memory in turn. Asked a few cars
/// ahead, the waits overlap. Only a hint: a stale or null address does nothing, and on a processor without the
/// instruction the calls are empty.
/// </summary>
internal static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (!Sse.IsSupported || o == null) return;
        Sse.Prefetch0(*(void**)Unsafe.AsPointer(ref o));
    }

    /// <summary>An object's first two cache lines, for one whose read fields reach past its first 64 bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object2(object? o)
    {
        if (!Sse.IsSupported || o == null) return;
        byte* at = *(byte**)Unsafe.AsPointer(ref o);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }

    /// <summary>A value and the 64 bytes after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Data<T>(ref T value)
    {
        if (!Sse.IsSupported) return;
        byte* at = (byte*)Unsafe.AsPointer(ref value);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }
}

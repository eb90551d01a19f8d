using System.Runtime.InteropServices;

namespace Curbside.Desktop;

/// <summary>
/// The C heap that the GL driver allocates from: freed blocks between live ones stay resident until the heap is
/// asked to hand whole free pages back to the system.
/// </summary>
internal static partial class NativeHeap
{
    static bool _missing, _tuned;

    // glibc's mallopt parameters
    const int MTrimThreshold = -1, MMmapThreshold = -3, MArenaMax = -8;

    /// <summary>
    /// Blocks this large and larger get pages of their own, given back whole when freed. Not lower: the rasteriser
    /// allocates and frees blocks of a few hundred KB every frame, and mapping each one afresh costs it half its speed.
    /// </summary>
    internal const int MmapFrom = 1 << 20;
    /// <summary>Free room at a heap's top beyond which it is given back at once.</summary>
    internal const int TrimAbove = 4 << 20;
    /// <summary>Heaps shared by all threads: the rasteriser's threads (one per core) would each get one otherwise.</summary>
    internal const int Arenas = 4;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>
    /// Sets the heap up for a program that uploads big buffers and frees them again at each load: left to itself,
    /// glibc raises its mapping threshold to the largest block freed so far, so each drive's buffers land inside the
    /// heap and leave holes there that the next drive's do not fill. Call before the window (and the GL driver's
    /// threads) exist; does nothing where the C library has no such call.
    /// </summary>
    public static void Tune()
    {
        if (_missing || _tuned) return;
        _tuned = true;
        try
        {
            MallOpt(MMmapThreshold, MmapFrom);
            MallOpt(MTrimThreshold, TrimAbove);
            MallOpt(MArenaMax, Arenas);
        }
        catch (DllNotFoundException) { _missing = true; }
        catch (EntryPointNotFoundException) { _missing = true; }
    }

    /// <summary>Returns the free pages of every arena to the system; does nothing where the C library has no such call.</summary>
    public static void Trim()
    {
        if (_missing) return;
        try { MallocTrim(0); }
        catch (DllNotFoundException) { _missing = true; }
        catch (EntryPointNotFoundException) { _missing = true; }
    }
}

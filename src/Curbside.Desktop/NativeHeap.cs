using System.Runtime.InteropServices;

namespace Curbside.Desktop;

/// <summary>
/// The C heap that the GL driver allocates from: freed blocks between live ones stay resident until the heap is
/// asked to hand whole free pages back to the system.
/// </summary>
internal static partial class NativeHeap
{
    static bool _missing;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Returns the free pages of every arena to the system; does nothing where the C library has no such call.</summary>
    public static void Trim()
    {
        if (_missing) return;
        try { MallocTrim(0); }
        catch (DllNotFoundException) { _missing = true; }
        catch (EntryPointNotFoundException) { _missing = true; }
    }
}

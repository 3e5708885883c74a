using System.Runtime.InteropServices;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// Tuning of the C library's allocator on Linux (glibc), where the graphics driver, the audio library and
/// SQLite keep their memory. Elsewhere, or with another C library, every call does nothing.
/// </summary>
internal static partial class NativeHeap
{
    const int ArenaMaxOption = -8; // M_ARENA_MAX

    /// <summary>
    /// At most two allocation arenas, instead of up to eight per core: a software renderer's dozens of
    /// threads would otherwise each keep an arena of their own, mostly empty. Call before those threads start.
    /// </summary>
    public static void LimitArenas() => Call(() => mallopt(ArenaMaxOption, 2));

    /// <summary>Gives the free pages of the heap back to the system, such as after large pictures were released.</summary>
    public static void ReturnFreePages() => Call(() => malloc_trim(0));

    static void Call(Func<int> call)
    {
        if (!OperatingSystem.IsLinux()) return;
        try { call(); }
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int option, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}

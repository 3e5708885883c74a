using System.Globalization;
using System.Runtime.InteropServices;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// Mesa's software rasteriser (llvmpipe: machines without a graphics driver, virtual machines) starts one
/// thread per core and wakes them all for every frame. The game's window keeps four busy at most, and each
/// thread more costs waking and waiting on every frame: about a third of a frame's CPU on 15 cores.
/// A player's own LP_NUM_THREADS is kept. Other drivers ignore the variable.
/// </summary>
internal static partial class SoftwareRenderer
{
    const string ThreadsVariable = "LP_NUM_THREADS";
    const int MostThreads = 4;

    /// <summary>Call before the window and its graphics device are made.</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        var threads = Math.Min(Environment.ProcessorCount, MostThreads).ToString(CultureInfo.InvariantCulture);
        // Set in the C library's environment, where the driver reads it (the runtime's own copy is not seen there).
        try { setenv(ThreadsVariable, threads, 0); }
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

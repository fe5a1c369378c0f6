using System.Runtime.InteropServices;

namespace Vostrel.Engine.Diagnostics;

/// <summary>
/// The C allocator under the native libraries (the picture decoder above all). glibc gives each
/// thread that allocates an arena of its own, up to eight per core, and keeps what is freed in each
/// for reuse: pictures decoded on many workers then leave hundreds of megabytes resident that no
/// one uses. Two arenas keep the workers from waiting on one lock while bounding what stays behind.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>How many arenas the process uses at most.</summary>
    public const int Arenas = 2;

    /// <summary>Blocks from this size up get pages of their own, handed back to the system when freed.</summary>
    public const int MapThreshold = 256 * 1024;

    // glibc's mallopt parameters.
    private const int MallocArenaMax = -8;
    private const int MallocMmapThreshold = -3;

    private static int _limited;

    /// <summary>
    /// Caps the allocator's arenas; call it first thing in the process, before other threads
    /// allocate. Leaves a limit given in MALLOC_ARENA_MAX in force, and does nothing off glibc.
    /// </summary>
    public static bool LimitArenas()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _limited, 1) != 0
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX")))
        {
            return false;
        }

        try
        {
            // A fixed threshold also stops glibc from raising it after each large free, which would
            // put the next decoded picture in an arena that keeps its pages.
            return (MallOpt(MallocArenaMax, Arenas) & MallOpt(MallocMmapThreshold, MapThreshold)) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Hands the free memory at the top of the arenas back to the system (after a large release).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to hand back this way.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

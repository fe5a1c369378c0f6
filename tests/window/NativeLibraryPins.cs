using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vostrel.Stitch.Window.Tests;

/// <summary>
/// Keeps the system's sound and GL libraries loaded for the whole test process. Every test opens
/// and closes a window of its own (some with sound), and closing lets the window library unload the
/// sound back ends and the GL driver it loaded. Some of them leave a clean-up routine behind for each
/// thread that called them; a test thread that ends after the library has gone then jumps into
/// memory that is no longer there, and the whole test process dies. A game opens one window and
/// ends with it, so this is the test process's own concern. Loaded once more here, and never let
/// go, the libraries stay in memory whatever the window library does.
/// </summary>
internal static class NativeLibraryPins
{
    private static readonly string[] Libraries =
    [
        "libpulse.so.0", "libpulse-simple.so.0", "libasound.so.2", "libjack.so.0", "libsndio.so.7",
        "libGL.so.1", "libGLX_mesa.so.0", "libEGL.so.1",
    ];

    private static readonly string[] DriverFolders =
    [
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    ];

#pragma warning disable CA2255 // A test assembly: this runs before any test, which is the point.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Pin()
    {
        foreach (var library in Libraries)
        {
            NativeLibrary.TryLoad(library, out _);
        }
        var folders = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH")?.Split(':', StringSplitOptions.RemoveEmptyEntries) ?? [];
        foreach (var folder in folders.Concat(DriverFolders))
        {
            var driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _))
            {
                break;
            }
        }
    }
}

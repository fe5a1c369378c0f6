using System.Reflection;
using System.Runtime.InteropServices;

namespace Vostrel.Stitch.Core.Interop;

/// <summary>
/// The core assembly's one import resolver (an assembly can have only one): Debian ships
/// libimagequant as <c>libimagequant.so.0</c> without the unversioned name unless the -dev
/// package is installed, so the versioned file is tried when the plain name is not found.
/// </summary>
internal static class NativeLibraries
{
    private static int _registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) != 0)
        {
            return;
        }

        NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);
    }

    private static IntPtr Resolve(string libraryName, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (libraryName != Liq.LibraryName)
        {
            return IntPtr.Zero;
        }

        if (NativeLibrary.TryLoad(libraryName, assembly, searchPath, out var handle))
        {
            return handle;
        }

        foreach (var name in Liq.VersionedNames)
        {
            if (NativeLibrary.TryLoad(name, assembly, searchPath, out handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }
}

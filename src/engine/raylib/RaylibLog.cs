using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

/// <summary>
/// Sends raylib's messages to <see cref="EngineLog"/> instead of the console, from warnings up;
/// and keeps the sound library's complaints about a machine without a sound card off the console
/// (whether the device opened is reported by raylib itself).
/// </summary>
internal static unsafe class RaylibLog
{
    private static int _installed;

    /// <summary>Takes over raylib's log (once per process: raylib has one log for the whole program).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1)
        {
            return;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Before the sound device opens: the sound library's own error printer writes to standard error.</summary>
    public static void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Alsa.snd_lib_error_set_handler(&OnAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to quieten.
        }
    }

    /// <summary>The engine's kind for a raylib message; null for one not worth keeping.</summary>
    internal static LogType? KindOf(TraceLogLevel level, string message) => level switch
    {
        // A glyph taller than the font's nominal size still draws whole: not a fault.
        TraceLogLevel.Warning when message.StartsWith("FONT: Character", StringComparison.Ordinal) => LogType.Log,
        TraceLogLevel.Warning => LogType.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogType.Error,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            if (KindOf((TraceLogLevel)level, message) is { } kind)
            {
                EngineLog.Write(kind, "raylib: " + message);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may escape into native code; a message lost is the lesser harm.
        }
    }

    // The handler is variadic in C; the arguments after the format are never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    private static class Alsa
    {
        [DllImport("libasound.so.2", CallingConvention = CallingConvention.Cdecl)]
        public static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
    }
}

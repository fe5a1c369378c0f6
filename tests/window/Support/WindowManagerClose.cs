using System.Globalization;
using System.Runtime.InteropServices;

namespace Vostrel.Stitch.Window.Tests.Support;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW
/// message of the WM_PROTOCOLS kind sent to the window. The test display has no window manager,
/// so the test sends it itself.
/// </summary>
internal static class WindowManagerClose
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    /// <param name="window">The X window id, as xdotool prints it.</param>
    public static void Send(string window)
    {
        var id = (nint)ulong.Parse(window.Trim(), CultureInfo.InvariantCulture);
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException("no X display to send the close to");
        }
        try
        {
            var message = new ClientMessageEvent
            {
                Type = ClientMessage,
                Display = display,
                Window = id,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            if (XSendEvent(display, id, false, 0, ref message) == 0)
            {
                throw new InvalidOperationException($"the close could not be sent to window {window}");
            }
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    // XEvent is a union of 24 longs; only the client message part is filled in.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(24)]
        public nint Display;

        [FieldOffset(32)]
        public nint Window;

        [FieldOffset(40)]
        public nint MessageType;

        [FieldOffset(48)]
        public int Format;

        [FieldOffset(56)]
        public nint Data0;
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(X11)]
    private static extern int XSendEvent(nint display, nint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint eventMask, ref ClientMessageEvent message);

    [DllImport(X11)]
    private static extern int XFlush(nint display);
}

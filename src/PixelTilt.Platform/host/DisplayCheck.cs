using System.Runtime.InteropServices;

namespace PixelTilt.Platform.Host;

/// <summary>
/// Whether an X display can be opened. Raylib crashes inside its GL set-up when there is none,
/// so the host asks libX11 first and prints its own message.
/// </summary>
public static class DisplayCheck
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    static IntPtr reserved;

    public static bool HasDisplay()
    {
        if (!TryOpen(out var display)) return false;
        Close(display);
        return true;
    }

    /// <summary>
    /// Like <see cref="HasDisplay"/>, but the connection is kept for the window host's own check:
    /// closing it would make a virtual server with no other client reset, and the host's
    /// connection a moment later would wait for the reset.
    /// </summary>
    public static bool Reserve()
    {
        if (reserved != IntPtr.Zero) return true;
        if (!TryOpen(out var display)) return false;
        reserved = display;
        return true;
    }

    /// <summary>
    /// Opens a connection to the display, to be held until the window is open: an X server whose last
    /// client leaves resets, and refuses connections while it does, so closing a check's connection
    /// just before the window library connects is what made that connection fail.
    /// </summary>
    internal static bool TryOpen(out IntPtr display)
    {
        display = Interlocked.Exchange(ref reserved, IntPtr.Zero);
        if (display != IntPtr.Zero) return true;
        if (!OperatingSystem.IsLinux()) return true; // other desktops always have one
        try
        {
            // a server in the middle of such a reset refuses for a moment: only a few refusals in a row mean no display
            for (int attempt = 0; ; attempt++)
            {
                display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero) return true;
                if (attempt == 2) return false;
                Thread.Sleep(100);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    internal static void Close(IntPtr display)
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
    }
}

using System.Runtime.InteropServices;

namespace FourDoors.Desktop.Window;

/// <summary>Whether a window can open here at all, asked before raylib is.</summary>
internal static class DisplayProbe
{
    /// <summary>raylib crashes inside InitWindow when the X server cannot be reached, so that is tried first.</summary>
    internal static unsafe Action? CheckLinuxDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                throw new DisplayUnavailableException();
            }

            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            throw new DisplayUnavailableException("the X11 client library libX11.so.6 is missing");
        }

        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            throw new DisplayUnavailableException($"cannot open DISPLAY '{display}'");
        }

        return () => _ = close(connection);
    }
}

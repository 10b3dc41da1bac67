using FourDoors.Engine.Comfort;
using FourDoors.Engine.Hosting;
using FourDoors.Engine.Runtime;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>The raylib window as the host sees it: closed or not, in front or not, F11 and F12, and its events.</summary>
internal sealed class RaylibWindow(WindowSizing sizing, string? screenshots) : HostWindow
{
    private bool _waiting;

    /// <summary>The host in the window, which F11 and F12 act on.</summary>
    internal GameHost? Host { get; set; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Focused => Raylib.IsWindowFocused();

    /// <summary>F11 and F12 are the window's: full screen, and a screenshot of the canvas.</summary>
    public bool TakeKey(GameKey key)
    {
        switch (key)
        {
            case GameKey.F11:
                sizing.ToggleFullScreen();
                Host?.Redraw();
                return true;
            case GameKey.F12:
                if (screenshots is { } folder && Host is { } host)
                {
                    Screenshots.Take(host.Runtime, () => SaveScreenshot(host, folder));
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>F12: the canvas as drawn, without the letterbox, into the pictures folder.</summary>
    internal static string SaveScreenshot(GameHost host, string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Screenshots.NewFile(folder, DateTime.Now);
        return host.Capture(path) ? path : throw new IOException($"could not write {path}");
    }

    public void WaitForEvents(bool wait)
    {
        _waiting = wait;
        if (wait)
        {
            Raylib.EnableEventWaiting();
        }
        else
        {
            Raylib.DisableEventWaiting();
        }
    }

    public bool PollEvents()
    {
        Raylib.PollInputEvents();

        // What woke an idle window without moving the mouse may be the desktop uncovering it, which a
        // window without a compositor must draw again; the mouse crossing it is what comes in floods.
        if (!_waiting)
        {
            return false;
        }

        var moved = Raylib.GetMouseDelta();
        return moved.X == 0 && moved.Y == 0 && Raylib.GetMouseWheelMove() == 0;
    }
}

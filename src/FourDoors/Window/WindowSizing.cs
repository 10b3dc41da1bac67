using System.Diagnostics;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Runtime;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// The window's size and place: full screen and back to the size and place it had, the place
/// remembered between starts, and a first size that fits a small screen.
/// </summary>
internal sealed class WindowSizing
{
    private readonly Stopwatch _clock;
    private (int Width, int Height)? _sizeBeforeFullScreen;

    // The size a toggle asked for, which the window takes some frames later, and how long to wait for it.
    private (int Width, int Height, double Until)? _sizeAsked;
    private WindowPlace? _placeBeforeFullScreen;

    internal WindowSizing(Stopwatch clock)
    {
        _clock = clock;
    }

    /// <summary>Borderless full screen and back, returning to the window's earlier size.</summary>
    internal void ToggleFullScreen()
    {
        if (_sizeBeforeFullScreen is not { } size)
        {
            _placeBeforeFullScreen = CurrentPlace();
            _sizeBeforeFullScreen = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var monitor = Raylib.GetCurrentMonitor();
            AskSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(size.Width, size.Height);
            if (_placeBeforeFullScreen is { } place)
            {
                Raylib.SetWindowPosition(place.X, place.Y);
            }

            _sizeBeforeFullScreen = null;
            AskSize(size.Width, size.Height);
        }
    }

    private void AskSize(int width, int height) => _sizeAsked = (width, height, _clock.Elapsed.TotalSeconds + 1);

    /// <summary>A toggle's size is not the window's yet: a frame drawn now is not the one that stays.</summary>
    internal bool Resizing
    {
        get
        {
            if (_sizeAsked is { } asked && ((Raylib.GetRenderWidth() == asked.Width && Raylib.GetRenderHeight() == asked.Height) || _clock.Elapsed.TotalSeconds > asked.Until))
            {
                _sizeAsked = null;
            }

            return _sizeAsked != null;
        }
    }

    /// <summary>A screen no taller than the default window gets one a tenth shorter than itself.</summary>
    internal static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorHeight > 0 && monitorHeight <= WindowHost.DefaultHeight)
        {
            var height = monitorHeight * 9 / 10;
            Raylib.SetWindowSize(height * WindowHost.DefaultWidth / WindowHost.DefaultHeight, height);
        }
    }

    private static WindowPlace CurrentPlace()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The remembered place, where its monitor is still there, and full screen if it was.</summary>
    internal void RestoreWindow(Preferences preferences)
    {
        if (preferences.Window is { } place)
        {
            // A place on a monitor that has gone since would bring the window back off every screen.
            var monitors = Enumerable.Range(0, Raylib.GetMonitorCount()).Select(i =>
            {
                var at = Raylib.GetMonitorPosition(i);
                return new WindowPlacement.Monitor((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            }).ToList();
            if (WindowPlacement.Restore(place, monitors, Raylib.GetCurrentMonitor()) is { } kept)
            {
                Raylib.SetWindowSize(kept.Width, kept.Height);
                Raylib.SetWindowPosition(kept.X, kept.Y);
            }
        }

        if (preferences.FullScreen)
        {
            ToggleFullScreen();
        }
    }

    /// <summary>Where the window is, or was before full screen, for the next start.</summary>
    internal void RememberWindow(GameRuntime runtime)
    {
        var fullScreen = _sizeBeforeFullScreen != null;
        runtime.Comfort.RememberWindow(fullScreen, fullScreen ? _placeBeforeFullScreen : CurrentPlace());
    }
}

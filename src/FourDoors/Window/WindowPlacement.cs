using FourDoors.Engine.Comfort;

namespace FourDoors.Desktop.Window;

/// <summary>Where a remembered window goes back to, given the monitors there are now.</summary>
public static class WindowPlacement
{
    /// <summary>How much of the window's top edge, where it is grabbed, must lie on one monitor for the place to be kept.</summary>
    public const int GripWidth = 120;

    public const int GripHeight = 32;

    public readonly record struct Monitor(int X, int Y, int Width, int Height);

    /// <summary>
    /// The remembered place where its top edge lies on a monitor that the window fits; else the same size
    /// centred on <paramref name="current"/> (a monitor unplugged since, a resolution lowered); null where
    /// even the size does not fit there, and the window stays as it opened.
    /// </summary>
    public static WindowPlace? Restore(WindowPlace place, IReadOnlyList<Monitor> monitors, int current)
    {
        if (place.Width <= 0 || place.Height <= 0 || monitors.Count == 0)
        {
            return null;
        }

        foreach (var m in monitors)
        {
            var left = Math.Max(place.X, m.X);
            var right = Math.Min(place.X + place.Width, m.X + m.Width);
            var onScreen = right - left >= Math.Min(GripWidth, place.Width)
                && place.Y >= m.Y && place.Y + GripHeight <= m.Y + m.Height;
            if (onScreen && Fits(place, m))
            {
                return place;
            }
        }

        var home = monitors[Math.Clamp(current, 0, monitors.Count - 1)];
        return Fits(place, home)
            ? place with { X = home.X + ((home.Width - place.Width) / 2), Y = home.Y + ((home.Height - place.Height) / 2) }
            : null;
    }

    private static bool Fits(WindowPlace place, Monitor m) => place.Width <= m.Width && place.Height <= m.Height;
}

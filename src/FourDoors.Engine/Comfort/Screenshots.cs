using System.Globalization;

namespace FourDoors.Engine.Comfort;

/// <summary>Where F12 puts its pictures, and what it calls them.</summary>
public static class Screenshots
{
    /// <summary>A new file named by the date and time; a second shot within the same second gets a number.</summary>
    public static string NewFile(string folder, DateTime now)
    {
        var stem = "FourDoors " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem} ({n}).png"));
        }

        return path;
    }

    /// <summary>Takes a screenshot through <paramref name="shoot"/> (which returns the file written) and
    /// says on screen where it went, or that it could not be saved.</summary>
    public static void Take(Runtime.GameRuntime runtime, Func<string> shoot)
    {
        try
        {
            var path = shoot();
            runtime.Log.Info($"Screenshot written to {path}");
            runtime.Overlay.Show(runtime.Content.Words.Get("overlay.screenshot-saved", ("file", Path.GetFileName(path))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Could not write a screenshot: {e.Message}");
            runtime.Overlay.Show(runtime.Content.Words.Get("overlay.screenshot-failed"));
        }
    }
}

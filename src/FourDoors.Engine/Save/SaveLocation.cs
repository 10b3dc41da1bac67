namespace FourDoors.Engine.Save;

/// <summary>Where saved games live when the command line does not say.</summary>
public static class SaveLocation
{
    private const string AppFolder = "FourDoors";

    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", AppFolder);
        }

        return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>Where the log lives: the platform's place for state that is neither data nor cache.</summary>
    public static string DefaultLogFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Logs", AppFolder);
        }

        return ForXdgState(Environment.GetEnvironmentVariable("XDG_STATE_HOME"), home);
    }

    internal static string ForXdgState(string? xdgStateHome, string home) =>
        !string.IsNullOrEmpty(xdgStateHome) && Path.IsPathFullyQualified(xdgStateHome)
            ? Path.Combine(xdgStateHome, AppFolder)
            : Path.Combine(home, ".local", "state", AppFolder);

    /// <summary>The XDG rule: a relative XDG_DATA_HOME is invalid and must be ignored.</summary>
    internal static string ForXdg(string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? Path.Combine(xdgDataHome, AppFolder)
            : Path.Combine(home, ".local", "share", AppFolder);
}

namespace FourDoors.Engine;

/// <summary>
/// Where the game keeps the user's files, each kind in the platform's own place: the save (data), the
/// log (state), the preferences (config), F12's screenshots (pictures) and the picture cache (cache).
/// A folder is null where the platform gives no full path for it (no home folder): a relative one
/// would put the files under whatever folder the game was started from.
/// </summary>
public sealed record UserFolders(string? Home, string? Data, string? State, string? Config, string? Pictures, string? Cache)
{
    public const string AppFolder = "FourDoors";

    public enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>Every folder the game needs to start: the save's, the log's and the preferences'.</summary>
    public bool CanStart => Data != null && State != null && Config != null;

    /// <summary>This user's folders, from the environment and the system as they are now.</summary>
    public static UserFolders ForThisUser() => For(
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux,
        Environment.GetEnvironmentVariable,
        f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The rules, with the environment and the system's folders handed in.</summary>
    public static UserFolders For(Platform platform, Func<string, string?> environment, Func<Environment.SpecialFolder, string> system)
    {
        string? Full(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;
        string? Game(string? root) => Full(root) is { } full ? Path.Combine(full, AppFolder) : null;
        string? Under(string? home, params string[] parts) => home != null ? Path.Combine([home, .. parts, AppFolder]) : null;

        if (platform == Platform.Windows)
        {
            var roaming = Game(system(Environment.SpecialFolder.ApplicationData));
            var local = Game(system(Environment.SpecialFolder.LocalApplicationData));
            return new UserFolders(Full(system(Environment.SpecialFolder.UserProfile)), roaming, local, roaming,
                Game(system(Environment.SpecialFolder.MyPictures)), local);
        }

        // .NET reads HOME as it stands, relative or not; only the password file's entry when it is unset.
        var home = Full(environment("HOME")) ?? (string.IsNullOrEmpty(environment("HOME")) ? Full(system(Environment.SpecialFolder.UserProfile)) : null);
        if (platform == Platform.MacOS)
        {
            return new UserFolders(home,
                Under(home, "Library", "Application Support"),
                Under(home, "Library", "Logs"),
                Under(home, "Library", "Preferences"),
                Under(home, "Pictures"),
                Under(home, "Library", "Caches"));
        }

        // The XDG rule: a variable that is not a full path is invalid and ignored.
        string? Xdg(string variable, params string[] fallback) => Game(environment(variable)) ?? Under(home, fallback);
        return new UserFolders(home,
            Xdg("XDG_DATA_HOME", ".local", "share"),
            Xdg("XDG_STATE_HOME", ".local", "state"),
            Xdg("XDG_CONFIG_HOME", ".config"),
            Game(environment("XDG_PICTURES_DIR")) ?? Game(system(Environment.SpecialFolder.MyPictures)) ?? Under(home, "Pictures"),
            Xdg("XDG_CACHE_HOME", ".cache"));
    }

    /// <summary>
    /// A save folder given on the command line keeps the save, the log and the preferences together, and
    /// takes the screenshots too where the user has no pictures folder. The cache stays the user's.
    /// </summary>
    public UserFolders WithSaveDir(string? saveDir) => saveDir == null
        ? this
        : this with { Data = saveDir, State = saveDir, Config = saveDir, Pictures = Pictures ?? saveDir };

    /// <summary>A path under the home folder written the short way, as people say it.</summary>
    public string Short(string path) =>
        Home is { Length: > 1 } home && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? "~" + path[home.Length..]
            : path;

    /// <summary>What the game says when it cannot start for want of a home folder.</summary>
    public const string NoHomeMessage =
        "there is no home folder to keep the saved game, the log and the preferences in (HOME is not a full path); give a folder with --save-dir DIR";
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using FourDoors.Engine.Files;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Comfort;

/// <summary>Where a window stood when the game last closed, in screen pixels.</summary>
public sealed record WindowPlace(int X, int Y, int Width, int Height);

/// <summary>
/// What the player set up on this machine: sound, window and language. Kept in its own file in the platform's
/// config place, apart from the save, so that losing or damaging one never touches the other.
/// </summary>
public sealed record Preferences
{
    public const int DefaultVolume = 70;
    public const int VolumeStep = 10;
    public const string FileName = "preferences.json";

    public int Volume { get; init; } = DefaultVolume;

    public bool Muted { get; init; }

    public bool FullScreen { get; init; }

    public WindowPlace? Window { get; init; }

    /// <summary>The language chosen in the menu; null until then, and the system's is played.</summary>
    public string? Language { get; init; }

    /// <summary>
    /// Reads the file; no file gives the defaults. A file that does not read as preferences is moved
    /// aside under a dated name (so the player can still look at it) and the defaults are used, with
    /// one log line. Values out of range are brought back into it rather than refused.
    /// </summary>
    public static Preferences Load(string path, DevLog log)
    {
        string damage;
        try
        {
            if (!Path.Exists(path))
            {
                return new Preferences();
            }

            var text = BoundedFile.ReadAllText(path, ReadLimits.Preferences);
            var read = PreferencesFile.Read(text);
            return read.Mended();
        }
        catch (Exception e) when (e is JsonException or FileRefusedException or DecoderFallbackException)
        {
            // Too large, a pipe or a device, or not preferences: all alike damaged.
            damage = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot read the preferences {path}: {e.Message}; using the defaults.");
            return new Preferences();
        }

        var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            log.Error($"The preferences {path} were damaged ({damage}); kept as {aside}, using the defaults.");
        }
        catch (Exception moved) when (moved is IOException or UnauthorizedAccessException)
        {
            log.Error($"The preferences {path} were damaged ({damage}) and could not be set aside ({moved.Message}); using the defaults.");
        }

        return new Preferences();
    }

    /// <summary>The language kept in the file, read without setting a damaged file aside: for a copy of the
    /// game that is not going to start, which must leave everything as it found it.</summary>
    public static string? PeekLanguage(string path)
    {
        try
        {
            return Path.Exists(path) ? PreferencesFile.Read(BoundedFile.ReadAllText(path, ReadLimits.Preferences)).Mended().Language : null;
        }
        catch (Exception e) when (e is JsonException or FileRefusedException or DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the file whole through a temporary one, so a crash mid-write leaves the old file.</summary>
    public void Save(string path, DevLog log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, PreferencesFile.Write(this));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Preferences are a comfort: play goes on with them in memory.
            log.Error($"Cannot write the preferences {path}: {e.Message}");
        }
    }

    private Preferences Mended()
    {
        var window = Window is { Width: >= 100 and <= 16384, Height: >= 100 and <= 16384 } w
            && Math.Abs((long)w.X) <= 65536 && Math.Abs((long)w.Y) <= 65536 ? w : null;
        // A language is a short code; anything else in the file is not one the player chose.
        var language = Language is { Length: >= 2 and <= 16 } l && l.All(c => char.IsAsciiLetterLower(c) || c == '-') ? l : null;
        return this with { Volume = Math.Clamp(Volume, 0, 100), Window = window, Language = language };
    }
}

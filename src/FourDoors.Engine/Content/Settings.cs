/*
 * Turns flat YAML mappings into checked settings and reports a bad file as InvalidDataException
 * naming the file and, where it is still known, the line. LoadLines does the parsing and keeps
 * each value as text beside its line; the loaders on top of it convert, check ranges and look for
 * missing or unknown keys. LoadFlat is the same without lines, and LoadBuild and AdvertStandIns
 * start from it. Nothing is kept between calls, so each call reads its file again.
 * ContentFile.ReadText turns failures to open or decode a file into the same exception type, so
 * callers have one kind to handle.
 */
using FourDoors.Engine.Files;
using System.Globalization;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;
using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Content;

/// <summary>Flat key-value settings files under content/settings/.</summary>
public static class Settings
{
    /// <summary>
    /// Drops the line numbers, so a caller that starts from here can name only the file in its own
    /// messages.
    /// </summary>
    public static Dictionary<string, string> LoadFlat(string path) =>
        LoadLines(path).ToDictionary(kv => kv.Key, kv => kv.Value.Value, StringComparer.Ordinal);

    /// <summary>Each key's plain value and the line it is on. <paramref name="name"/> is the file's name in
    /// what is said of it, its own name unless given.</summary>
    public static Dictionary<string, (string Value, int Line)> LoadLines(string path, string? name = null)
    {
        name ??= Path.GetFileName(path);
        YamlStream stream;
        try
        {
            // An unreadable file leaves ReadText as InvalidDataException, already named, and
            // passes the catch below, which is for YAML syntax only.
            stream = YamlGuard.Load(ContentFile.ReadText(path, name: name), name);
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            throw new InvalidDataException($"{name}:{e.Start.Line}: not valid YAML: {e.InnerException?.Message ?? e.Message}", e);
        }

        // An empty file has no document and fails here, as does one that holds a second document
        // or a list at its top.
        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            throw new InvalidDataException($"{name}: expected one mapping of settings");
        }

        // Ordinal comparison: names that differ only in case are different settings.
        var result = new Dictionary<string, (string, int)>(StringComparer.Ordinal);
        foreach (var (key, value) in root.Children)
        {
            var keyText = key is YamlScalarNode { Value: { Length: > 0 } k }
                ? k
                : throw new InvalidDataException($"{name}:{key.Start.Line}: a setting's name must be a plain word");
            // Unlike the name, a value may be empty text. Whether that will do is left to the
            // caller: LoadBuild treats it as missing, while LoadNumbers refuses it as not a
            // number.
            var valueText = value is YamlScalarNode { Value: { } v }
                ? v
                : throw new InvalidDataException($"{name}:{value.Start.Line}: '{keyText}' needs a plain value, not a list or mapping");
            // TryAdd and not the indexer, so a repeated name stops the load instead of the later
            // value quietly winning.
            if (!result.TryAdd(keyText, (valueText, (int)key.Start.Line)))
            {
                throw new InvalidDataException($"{name}:{key.Start.Line}: '{keyText}' is given twice");
            }
        }

        return result;
    }

    /// <summary>Where the puzzle settings are given: a file for each room, in name order.</summary>
    public const string RoomsFolder = "settings/rooms";

    /// <summary>The puzzle settings: every one the game declares (<see cref="Setting.All"/>), each a whole
    /// number in its range, given once in one of the rooms' files under <see cref="RoomsFolder"/>.</summary>
    public static IReadOnlyDictionary<string, int> LoadNumbers(string contentRoot, IReadOnlyList<Setting>? keys = null)
    {
        keys ??= Setting.All;
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        // Holds "file:line" for each accepted key, so that a clash between two rooms' files can
        // name both places.
        var givenAt = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = Path.Combine(contentRoot, RoomsFolder);

        // Entries, not only files: a folder or a pipe named like a file is then said to be unreadable.
        string[] files = Directory.Exists(folder) ? [.. Directory.GetFileSystemEntries(folder, "*.yaml").Order(StringComparer.Ordinal)] : [];
        // With no folder the list is empty and the load falls through to the missing-settings
        // message. Ordinal order makes the same file count as the first of two clashing ones on
        // every platform.
        foreach (var path in files)
        {
            var name = $"{RoomsFolder}/{Path.GetFileName(path)}";
            foreach (var (key, (text, line)) in LoadLines(path, name))
            {
                var known = keys.FirstOrDefault(k => k.Name == key)
                    ?? throw new InvalidDataException($"{name}:{line}: unknown setting '{key}' (known: {string.Join(", ", keys.Select(k => k.Name))})");
                if (givenAt.TryGetValue(key, out var first))
                {
                    throw new InvalidDataException($"{name}:{line}: '{key}' is given here and at {first}; a setting is given once, in one room's file");
                }

                // NumberStyles.Integer lets a sign through, so "-1" parses and is left to the
                // range check, while "3.5" or a number too big for an int is refused here.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                {
                    throw new InvalidDataException($"{name}:{line}: '{key}' must be a whole number, not '{text}'");
                }

                // Both ends are allowed: for a range of 0 to 7, 7 passes and 8 is refused.
                if (n < known.Min || n > known.Max)
                {
                    throw new InvalidDataException($"{name}:{line}: '{key}' is {n}, but it is {known.Meaning}: {known.Min} to {known.Max}");
                }

                givenAt[key] = $"{name}:{line}";
                result[key] = n;
            }
        }

        // Gathers the missing names in declared order, so one run reports them together and not
        // one at a time.
        var missing = keys.Where(k => !result.ContainsKey(k.Name)).Select(k => k.Name).ToList();
        return missing.Count == 0
            ? result
            : throw new InvalidDataException($"{RoomsFolder}/: missing setting{(missing.Count > 1 ? "s" : "")} {string.Join(", ", missing)}");
    }

    public static BuildSettings LoadBuild(string path)
    {
        var values = LoadFlat(path);
        // An empty value counts as missing here, so a key left blank cannot slip into an address
        // or an id.
        string Get(string key) => values.TryGetValue(key, out var v) && v.Length > 0
            ? v
            : throw new InvalidDataException($"{Path.GetFileName(path)}: missing setting '{key}'");

        // Https gives the site without a closing slash, which is why the paths joined on below
        // begin with one.
        var store = Https(Get("store_site"), path);
        var maker = Https(Get("maker_site"), path);
        // Escaped because it goes into a query string: an "&" in it becomes "%26" instead of
        // starting another parameter.
        var developer = Uri.EscapeDataString(Get("developer_id"));

        // The desktop game has no page in the phone's app store: Rate opens the game's own page, and
        // there is no Rate where none is set.
        var gamePage = values.GetValueOrDefault("game_page", "") is { Length: > 0 } page ? HttpsPage(page, path) : "";
        var build = new BuildSettings(
            gamePage,
            $"{store}/store/apps/dev?id={developer}",
            $"{maker}/vexhall/privacy-policy")
        {
            BannerAppId = Get("banner_app_id"),
            BannerUnitId = Get("banner_unit_id"),
            RewardedVideoGameId = Get("rewarded_video_game_id"),
        };

        // Checked with the others at load, though the runtime reads it on its own.
        _ = StandIns(values, path);
        return build;
    }

    /// <summary>
    /// Looks at first_scene alone and ignores other keys in the file. The caller's isScene decides
    /// what exists, so the scenes must be known before this is called.
    /// </summary>
    public static string FirstScene(string path, Func<string, bool> isScene)
    {
        var name = Path.GetFileName(path);
        var (scene, line) = LoadLines(path).TryGetValue("first_scene", out var found)
            ? found
            : throw new InvalidDataException($"{name}: missing setting 'first_scene'");
        return isScene(scene) ? scene : throw new InvalidDataException($"{name}:{line}: 'first_scene' is '{scene}', which is not a scene of scenes/");
    }

    public static AdvertLook LoadAdvertLook(string path, Func<string, bool> pictureExists)
    {
        var name = Path.GetFileName(path);
        var lines = LoadLines(path);
        (string Text, int Line) Get(string key) => lines.TryGetValue(key, out var v)
            ? v
            : throw new InvalidDataException($"{name}: missing setting '{key}'");

        string Picture(string key)
        {
            var (text, line) = Get(key);
            bool exists;
            try
            {
                // A text that cannot even be a picture's name may throw ArgumentException; it is
                // treated as a picture not found, so the message still gives the setting and its
                // line.
                exists = pictureExists(text);
            }
            catch (ArgumentException)
            {
                exists = false;
            }

            return exists ? text : throw new InvalidDataException($"{name}:{line}: '{key}' is '{text}', which is not a picture under art/");
        }

        RectF Area(string key)
        {
            var (text, line) = Get(key);
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var values = new float[4];
            // The count is tested first, which keeps index i inside the four values. Parsing fills
            // them as it checks: "10 20 300 40" becomes x 10, y 20, width 300, height 40. The
            // comparison with 0 refuses negatives and NaN.
            return parts.Length == 4 && parts.Select((p, i) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) && values[i] >= 0).All(ok => ok)
                ? new RectF(values[0], values[1], values[2], values[3])
                : throw new InvalidDataException($"{name}:{line}: '{key}' is an area, \"x y width height\", not '{text}'");
        }

        // Runs before the required keys are fetched, so a misspelt key is reported as unknown at
        // its own line and not as a missing setting. A new key must be added to this list as well
        // as read below.
        var unknown = lines.Keys.Except(["banner", "banner_play", "card", "card_skip", "card_skip_area", "card_count_area"]).FirstOrDefault();
        return unknown == null
            ? new AdvertLook(Picture("banner"), Area("banner_play"), Picture("card"), Picture("card_skip"), Area("card_skip_area"), Area("card_count_area"))
            : throw new InvalidDataException($"{name}:{lines[unknown].Line}: unknown setting '{unknown}'");
    }

    /// <summary>
    /// A file that does not exist is read as one without settings, which gives the default, on.
    /// </summary>
    public static bool AdvertStandIns(string path) =>
        StandIns(File.Exists(path) ? LoadFlat(path) : [], path);

    /// <summary>
    /// An absent key means on. The match is exact, so "On" or an empty value is an error and not a
    /// guess.
    /// </summary>
    private static bool StandIns(Dictionary<string, string> values, string path)
    {
        var value = values.GetValueOrDefault("advert_stand_ins", "on");
        return value switch
        {
            "on" or "true" => true,
            "off" or "false" => false,
            _ => throw new InvalidDataException($"{Path.GetFileName(path)}: 'advert_stand_ins' must be on or off, not '{value}'"),
        };
    }

    /// <summary>
    /// Unlike Https, this keeps the path and query, since it names one page. The result is the
    /// normalised form of the address, not the text as typed.
    /// </summary>
    private static string HttpsPage(string page, string path) =>
        Uri.TryCreate(page, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0
            ? uri.AbsoluteUri
            : throw new InvalidDataException($"{Path.GetFileName(path)}: 'game_page' is '{page}', but it must be an https address");

    /// <summary>
    /// Uri reports "/" as the path whether or not the site was written with a closing slash, so
    /// both spellings pass and give the same result. Authority keeps a port that is not the
    /// default.
    /// </summary>
    private static string Https(string site, string path) =>
        Uri.TryCreate(site, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.AbsolutePath == "/" && uri.Query == ""
            ? $"https://{uri.Authority}"
            : throw new InvalidDataException($"{Path.GetFileName(path)}: '{site}' must be an https site address with no path");
}

/// <summary>Reading content files: whatever stops a read is a broken content file, named.</summary>
public static class ContentFile
{
    /// <summary>
    /// UnauthorizedAccessException and DecoderFallbackException do not derive from IOException, so
    /// each must be listed in the filter. Other exceptions pass through unchanged.
    /// </summary>
    public static string ReadText(string path, long limit = ReadLimits.Settings, string? name = null)
    {
        try
        {
            return BoundedFile.ReadAllText(path, limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            throw new InvalidDataException($"{name ?? Path.GetFileName(path)}: cannot be read: {e.Message}", e);
        }
    }
}

using FourDoors.Engine.Files;
using System.Globalization;
using FourDoors.Game.Platform;
using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Content;

/// <summary>Flat key-value settings files under content/settings/.</summary>
public static class Settings
{
    public static Dictionary<string, string> LoadFlat(string path) =>
        LoadLines(path).ToDictionary(kv => kv.Key, kv => kv.Value.Value, StringComparer.Ordinal);

    /// <summary>Each key's plain value and the line it is on.</summary>
    public static Dictionary<string, (string Value, int Line)> LoadLines(string path)
    {
        var name = Path.GetFileName(path);
        var stream = new YamlStream();
        try
        {
            var text = ContentFile.ReadText(path);
            YamlGuard.Check(text, name);
            stream.Load(new StringReader(text));
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            throw new InvalidDataException($"{name}:{e.Start.Line}: not valid YAML: {e.InnerException?.Message ?? e.Message}", e);
        }

        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            throw new InvalidDataException($"{name}: expected one mapping of settings");
        }

        var result = new Dictionary<string, (string, int)>(StringComparer.Ordinal);
        foreach (var (key, value) in root.Children)
        {
            var keyText = key is YamlScalarNode { Value: { Length: > 0 } k }
                ? k
                : throw new InvalidDataException($"{name}:{key.Start.Line}: a setting's name must be a plain word");
            var valueText = value is YamlScalarNode { Value: { } v }
                ? v
                : throw new InvalidDataException($"{name}:{value.Start.Line}: '{keyText}' needs a plain value, not a list or mapping");
            if (!result.TryAdd(keyText, (valueText, (int)key.Start.Line)))
            {
                throw new InvalidDataException($"{name}:{key.Start.Line}: '{keyText}' is given twice");
            }
        }

        return result;
    }

    /// <summary>The puzzle settings: every key of <see cref="SettingKeys"/>, each a whole number in its range.</summary>
    public static IReadOnlyDictionary<string, int> LoadNumbers(string path, IReadOnlyList<SettingKeys.Key>? keys = null)
    {
        keys ??= SettingKeys.All;
        var name = Path.GetFileName(path);
        var lines = Path.Exists(path) ? LoadLines(path) : [];
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, (text, line)) in lines)
        {
            var known = keys.FirstOrDefault(k => k.Name == key)
                ?? throw new InvalidDataException($"{name}:{line}: unknown setting '{key}' (known: {string.Join(", ", keys.Select(k => k.Name))})");
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                throw new InvalidDataException($"{name}:{line}: '{key}' must be a whole number, not '{text}'");
            }

            if (n < known.Min || n > known.Max)
            {
                throw new InvalidDataException($"{name}:{line}: '{key}' is {n}, but it is {known.Meaning}: {known.Min} to {known.Max}");
            }

            result[key] = n;
        }

        var missing = keys.Where(k => !result.ContainsKey(k.Name)).Select(k => k.Name).ToList();
        return missing.Count == 0
            ? result
            : throw new InvalidDataException($"{name}: missing setting{(missing.Count > 1 ? "s" : "")} {string.Join(", ", missing)}");
    }

    public static BuildSettings LoadBuild(string path)
    {
        var values = LoadFlat(path);
        string Get(string key) => values.TryGetValue(key, out var v) && v.Length > 0
            ? v
            : throw new InvalidDataException($"{Path.GetFileName(path)}: missing setting '{key}'");

        var store = Https(Get("store_site"), path);
        var maker = Https(Get("maker_site"), path);
        var package = Uri.EscapeDataString(Get("package_id"));
        var developer = Uri.EscapeDataString(Get("developer_id"));
        var build = new BuildSettings(
            $"{store}/store/apps/details?id={package}",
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

    public static bool AdvertStandIns(string path) =>
        StandIns(File.Exists(path) ? LoadFlat(path) : [], path);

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

    private static string Https(string site, string path) =>
        Uri.TryCreate(site, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.AbsolutePath == "/" && uri.Query == ""
            ? $"https://{uri.Authority}"
            : throw new InvalidDataException($"{Path.GetFileName(path)}: '{site}' must be an https site address with no path");
}

/// <summary>Reading content files: whatever stops a read is a broken content file, named.</summary>
public static class ContentFile
{
    public static string ReadText(string path, long limit = ReadLimits.Settings)
    {
        try
        {
            return BoundedFile.ReadAllText(path, limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)}: cannot be read: {e.Message}", e);
        }
    }
}

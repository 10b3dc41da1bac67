using FourDoors.Game.Platform;
using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Content;

/// <summary>Flat key-value settings files under content/settings/.</summary>
public static class Settings
{
    public static Dictionary<string, string> LoadFlat(string path)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(File.ReadAllText(path)));
        }
        catch (Exception e) when (e is IOException or YamlDotNet.Core.YamlException)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)}: {e.Message}", e);
        }

        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)}: expected one mapping of settings");
        }

        return root.Children.ToDictionary(
            kv => ((YamlScalarNode)kv.Key).Value ?? "",
            kv => (kv.Value as YamlScalarNode)?.Value ?? throw new InvalidDataException($"{Path.GetFileName(path)}:{kv.Value.Start.Line}: expected a plain value"),
            StringComparer.Ordinal);
    }

    /// <summary>Whole-number settings; a missing file means none.</summary>
    public static IReadOnlyDictionary<string, int> LoadNumbers(string path)
    {
        if (!File.Exists(path))
        {
            return new Dictionary<string, int>();
        }

        return LoadFlat(path).ToDictionary(
            kv => kv.Key,
            kv => int.TryParse(kv.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new InvalidDataException($"{Path.GetFileName(path)}: '{kv.Key}' must be a whole number, not '{kv.Value}'"),
            StringComparer.Ordinal);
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
        return new BuildSettings(
            $"{store}/store/apps/details?id={package}",
            $"{store}/store/apps/dev?id={developer}",
            $"{maker}/vexhall/privacy-policy")
        {
            BannerAppId = Get("banner_app_id"),
            BannerUnitId = Get("banner_unit_id"),
            RewardedVideoGameId = Get("rewarded_video_game_id"),
        };
    }

    public static bool AdvertStandIns(string path)
    {
        var value = File.Exists(path) ? LoadFlat(path).GetValueOrDefault("advert_stand_ins", "on") : "on";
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

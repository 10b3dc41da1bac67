using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Scenes;

/// <summary>Reading the YAML itself: keys, scalars, numbers and points, each error with its file and line.</summary>
public sealed partial class SceneLoader
{
    private ElementKind ParseKind(YamlNode node)
    {
        var text = Scalar(node, "a kind");
        return Enum.TryParse<ElementKind>(text, ignoreCase: true, out var kind) && !int.TryParse(text, out _)
            ? kind
            : throw Error(node, $"unknown kind '{text}'");
    }

    private SourceLine Line(YamlNode node) => new(_file, (int)node.Start.Line);

    private SceneLoadException Error(YamlNode node, string message) => new(Line(node), message);

    private void CheckKeys(YamlMappingNode node, HashSet<string> allowed, string what)
    {
        foreach (var key in node.Children.Keys)
        {
            var name = Scalar(key, "a key");
            if (!allowed.Contains(name))
            {
                throw Error(key, $"unknown key '{name}' in {what}");
            }
        }
    }

    private static YamlNode? Child(YamlMappingNode node, string key) =>
        node.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    private string RequiredString(YamlMappingNode node, string key) =>
        OptionalString(node, key) ?? throw Error(node, $"missing '{key}'");

    // The one colour form every part of the game reads alike: "#rrggbb" or "#rrggbbaa".
    private string? OptionalColour(YamlMappingNode node, string key)
    {
        var value = OptionalString(node, key);
        return value == null || (value.Length is 7 or 9 && value[0] == '#' && value[1..].All(char.IsAsciiHexDigit))
            ? value
            : throw Error(Child(node, key)!, $"'{key}' is a colour \"#rrggbb\" or \"#rrggbbaa\", not '{value}'");
    }

    private string? OptionalString(YamlMappingNode node, string key) =>
        Child(node, key) is { } value ? Scalar(value, $"'{key}'") : null;

    private string Scalar(YamlNode node, string what) =>
        node is YamlScalarNode { Value: { } value }
            ? value
            : throw Error(node, $"expected {what} here");

    private YamlMappingNode Mapping(YamlNode node, string what) =>
        node as YamlMappingNode ?? throw Error(node, $"expected {what} (a mapping) here");

    private IList<YamlNode> Sequence(YamlNode node, string what) =>
        (node as YamlSequenceNode)?.Children ?? throw Error(node, $"expected a list for {what}");

    private float ReadFloat(YamlNode node) =>
        float.TryParse(Scalar(node, "a number"), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw Error(node, $"expected a number, found '{((YamlScalarNode)node).Value}'");

    private float ReadFloat(YamlMappingNode node, string key, float fallback) =>
        Child(node, key) is { } value ? ReadFloat(value) : fallback;

    private bool ReadBool(YamlMappingNode node, string key, bool fallback)
    {
        if (Child(node, key) is not { } value)
        {
            return fallback;
        }

        return Scalar(value, "true or false") switch
        {
            "true" or "yes" => true,
            "false" or "no" => false,
            var other => throw Error(value, $"'{key}' is true or false, found '{other}'"),
        };
    }

    private Vec ReadVec(YamlNode node)
    {
        var values = Sequence(node, "a point").Select(ReadFloat).ToArray();
        return values.Length == 2
            ? new Vec(values[0], values[1])
            : throw Error(node, "expected [x, y]");
    }
}

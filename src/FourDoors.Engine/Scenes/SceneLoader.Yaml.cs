/*
 * Gives the rest of the loader typed values from YAML nodes, or throws a SceneLoadException that
 * carries the node's line. Every position is built from _file, so that must name the node's own
 * file before a helper that can throw is called.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Scenes;

/// <summary>Reading the YAML itself: keys, scalars, numbers and points, each error with its file and line.</summary>
public sealed partial class SceneLoader
{
    private SourceLine Line(YamlNode node) => new(_file, (int)node.Start.Line);

    private SceneLoadException Error(YamlNode node, string message) => new(Line(node), message);

    /// <summary>
    /// Null means the key is absent; a key given with an empty value still returns a node.
    /// </summary>
    private static YamlNode? Child(YamlMappingNode node, string key) =>
        node.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    private string Scalar(YamlNode node, string what) =>
        node is YamlScalarNode { Value: { } value }
            ? value
            : throw Error(node, $"expected {what} here");

    private YamlMappingNode Mapping(YamlNode node, string what) =>
        node as YamlMappingNode ?? throw Error(node, $"expected {what} (a mapping) here");

    private IList<YamlNode> Sequence(YamlNode node, string what) =>
        (node as YamlSequenceNode)?.Children ?? throw Error(node, $"expected a list for {what}");

    /// <summary>
    /// The invariant culture reads "0.5" alike on every system; NaN and infinities are refused.
    /// </summary>
    private float ReadFloat(YamlNode node) =>
        float.TryParse(Scalar(node, "a number"), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw Error(node, $"expected a number, found '{((YamlScalarNode)node).Value}'");

    /// <summary>
    /// Case matters: "True" is refused.
    /// </summary>
    private bool ReadBool(YamlNode value, string key) =>
        Scalar(value, "true or false") switch
        {
            "true" or "yes" => true,
            "false" or "no" => false,
            var other => throw Error(value, $"'{key}' is true or false, found '{other}'"),
        };

    /// <summary>
    /// Exactly two numbers, as in [540, 960].
    /// </summary>
    private Vec ReadVec(YamlNode node)
    {
        var values = Sequence(node, "a point").Select(ReadFloat).ToArray();
        return values.Length == 2
            ? new Vec(values[0], values[1])
            : throw Error(node, "expected [x, y]");
    }
}

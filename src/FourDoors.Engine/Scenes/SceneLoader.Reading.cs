/*
 * Turns a YAML mapping into an object of its model type, guided by the MappingSchema for that
 * type. ReadMapping walks the keys and hands each value to ReadValue, which converts it by the
 * key's shape and calls ReadMapping again for nested mappings, passing those through Finish for
 * the rules between keys. Names are checked on the way, against the catalog or by reflection on a
 * script. Sections and actions are left for later: actions wait in _pendingActions until the
 * scene's elements and attachments are known. Errors take their file from _file, so it must name
 * the file being read.
 */
using System.Collections;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Scenes;

/// <summary>
/// Any mapping of the format read by its model type's declaration (<see cref="KeyAttribute"/>): every key
/// known, every value of the shape its property holds, each error at the line it is on.
/// </summary>
public sealed partial class SceneLoader
{
    /// <param name="owner">The element that actions read here belong to, for "self".</param>
    private object ReadMapping(Type type, YamlMappingNode node, ElementDef owner)
    {
        var schema = MappingSchema.Of(type);
        var target = Activator.CreateInstance(type)!;
        schema.Line?.SetValue(target, Line(node));
        if (target is ElementDef element)
        {
            // From here "self" means this element, also in mappings nested in it. The owner is
            // kept as an object, so its name may stand after its actions in the file.
            owner = element;
        }

        List<SchemaKey>? chosen = null;
        foreach (var (keyNode, value) in node.Children)
        {
            var name = Scalar(keyNode, "a key");
            if (!schema.ByName.TryGetValue(name, out var key))
            {
                throw Error(keyNode, $"unknown key '{name}' in {schema.Name}");
            }

            // Load and ReadElement read the sections themselves, since scripts, elements and clips
            // need a fixed order across the files.
            if (key.Key.Section)
            {
                continue;
            }

            // Here the key's own name is data: it is parsed as a member of the enum property that
            // records which alternative was given.
            if (key.Chosen != null)
            {
                (chosen ??= []).Add(key);
                key.Chosen.SetValue(target, Enum.Parse(key.Chosen.PropertyType, name, ignoreCase: true));
            }

            ReadValue(target, key, value, owner);
        }

        // Asked of the file and not of the object, so a value equal to the property's default
        // still counts as given.
        foreach (var key in schema.Required)
        {
            if (Child(node, key.Name) == null)
            {
                throw Error(node, $"missing '{key.Name}'");
            }
        }

        // Exactly one key of a group must be given. With none at all the list is null, and null !=
        // 1 also throws.
        foreach (var group in schema.Chosen)
        {
            if (chosen?.Count(group.Contains) != 1)
            {
                throw Error(node, group[0].Key.Means!);
            }
        }

        return target;
    }

    /// <summary>
    /// Converts one value by its key's shape and stores it in the property. Shapes Pairs, List and
    /// Mappings add to the collection the model already holds, so those properties must start
    /// non-null.
    /// </summary>
    private void ReadValue(object target, SchemaKey key, YamlNode value, ElementDef owner)
    {
        var name = key.Name;
        var property = key.Property;
        switch (key.Shape)
        {
            case Shape.Text:
                property.SetValue(target, ReadText(key, value));
                break;
            case Shape.Number:
                property.SetValue(target, ReadFloat(value));
                break;
            case Shape.Whole:
                var whole = ReadFloat(value);
                // Numbers are read as floats, so 3 and 3.0 both give 3, while 2.5 (its floor is 2)
                // and -1 are refused.
                property.SetValue(target, whole >= 0 && whole == MathF.Floor(whole) && whole <= int.MaxValue
                    ? (int)whole
                    : throw Error(value, $"'{name}' is {key.Key.Means}"));
                break;
            case Shape.Flag:
                property.SetValue(target, ReadBool(value, name));
                break;
            case Shape.Point:
                property.SetValue(target, ReadVec(value));
                break;
            case Shape.Area:
                var area = Sequence(value, name).Select(ReadFloat).ToArray();
                property.SetValue(target, area.Length == 4 ? new RectF(area[0], area[1], area[2], area[3]) : throw Error(value, $"'{name}' is [x, y, width, height]"));
                break;
            case Shape.Choice:
                property.SetValue(target, ReadChoice(property.PropertyType, value, name));
                break;
            case Shape.Actions:
                if (property.GetValue(target) is not List<SceneAction> actions)
                {
                    actions = [];
                    property.SetValue(target, actions);
                }

                // Only queued: an action may name an element or attachment not read yet.
                // ResolveActions fills this same list later, and needs the file kept here to place
                // its errors.
                _pendingActions.Add((_file, owner, value, actions));
                break;
            case Shape.Pairs:
                var pairs = (Dictionary<string, string>)property.GetValue(target)!;
                var lines = (Dictionary<string, SourceLine>?)key.Lines?.GetValue(target);
                foreach (var (k, v) in Mapping(value, name).Children)
                {
                    var entry = Scalar(k, key.Key.Entry!);
                    pairs[entry] = Scalar(v, key.Key.EntryValue!);
                    // Kept where the model has room for it, so that a later check can point at the
                    // entry's own line.
                    if (lines != null)
                    {
                        lines[entry] = Line(v);
                    }
                }

                break;
            case Shape.List:
                var list = (List<string>)property.GetValue(target)!;
                foreach (var item in Sequence(value, name))
                {
                    list.Add(Named(key.Key.Names, Scalar(item, key.Key.Entry!), item));
                }

                break;
            case Shape.Keyframes:
                // Only the shape of each pair is checked here; Finish checks that the times never
                // go backwards.
                property.SetValue(target, Sequence(value, name)
                    .Select(k =>
                    {
                        var pair = Sequence(k, "a keyframe").Select(ReadFloat).ToArray();
                        return pair.Length == 2 ? new Keyframe(pair[0], pair[1]) : throw Error(k, "a keyframe is [time, value]");
                    })
                    .ToList());
                break;
            case Shape.Script:
                var script = Scalar(value, $"'{name}'");
                property.SetValue(target, catalog.FindScript(script) ?? throw Error(value, $"unknown script '{script}'"));
                break;
            case Shape.StaticField:
                property.SetValue(target, StaticField(value, Scalar(value, key.Key.Entry!), key.Key.Means!, typeof(int), writable: true));
                break;
            case Shape.StaticFlag:
                property.SetValue(target, StaticFlag(value, Scalar(value, key.Key.Entry!), key.Key.Means!));
                break;
            case Shape.Mapping:
                // What Finish returns must be stored, not what it was given: for a text bound to a
                // field it makes a copy.
                property.SetValue(target, Finish(ReadMapping(key.ItemType!, Mapping(value, name), owner), value));
                break;
            case Shape.Mappings:
                var into = (IList)property.GetValue(target)!;
                var article = MappingSchema.Of(key.ItemType!).Article;
                foreach (var item in Sequence(value, name))
                {
                    into.Add(Finish(ReadMapping(key.ItemType!, Mapping(item, article), owner), item));
                }

                break;
        }
    }

    private string ReadText(SchemaKey key, YamlNode node)
    {
        var name = key.Name;
        var value = Scalar(node, key.Key.Entry ?? $"'{name}'");

        // The one colour form every part of the game reads alike.
        if (key.Key.Colour && !(value.Length is 7 or 9 && value[0] == '#' && value[1..].All(char.IsAsciiHexDigit)))
        {
            throw Error(node, $"'{name}' is a colour \"#rrggbb\" or \"#rrggbbaa\", not '{value}'");
        }

        if (key.Key.OneOf is { } allowed && Array.IndexOf(allowed, value) < 0)
        {
            throw Error(node, $"'{name}' is {key.Key.Means}, not '{value}'");
        }

        return Named(key.Key.Names, value, node);
    }

    /// <summary>A name checked against what the content holds; a picture's settings put in first.</summary>
    private string Named(Names names, string name, YamlNode node)
    {
        switch (names)
        {
            case Names.Picture:
                // The name with its settings filled in is what gets checked and stored: with a
                // setting of 4, "tally-${target}.svg" becomes "tally-4.svg".
                var picture = WithSettings(node, name);
                return catalog.PictureSize(picture) != null ? picture : throw Error(node, $"unknown picture '{picture}'");
            case Names.Sound:
                return catalog.HasSound(name) ? name : throw Error(node, $"unknown sound '{name}'");
            case Names.WebPage:
                // Only null is refused. False, a known page without an address, passes.
                return catalog.HasWebPage(name) != null ? name : throw Error(node, $"unknown web page '{name}' (known: store_page, maker_page, privacy_policy)");
            default:
                return name;
        }
    }

    private object ReadChoice(Type type, YamlNode node, string name)
    {
        var text = Scalar(node, $"a {name}");
        // Enum.TryParse also accepts digits, so "2" would pass as a value; int.TryParse keeps such
        // numbers out. Case is ignored.
        return !int.TryParse(text, out _) && Enum.TryParse(type, text, ignoreCase: true, out var choice)
            ? choice
            : throw Error(node, $"unknown {name} '{text}'");
    }

    // "instead-while: ItemScript.ItemInHand": a script's static bool, asked at the moment of a tap.
    private PropertyInfo StaticFlag(YamlNode node, string text, string means)
    {
        var dot = text.IndexOf('.');
        var type = dot > 0 ? catalog.FindScript(text[..dot]) : null;
        var property = type?.GetProperty(text[(dot + 1)..], BindingFlags.Public | BindingFlags.Static);
        return property is { PropertyType: var t, CanRead: true } && t == typeof(bool)
            ? property
            : throw Error(node, $"'{text}' is not {means}");
    }

    // "follow: GreenScript.OkuPanel01X", "bind: YellowScript.KabeNumber": a script's static field, of the
    // type the key reads, that the scene follows as the logic changes it.
    private FieldInfo StaticField(YamlNode node, string text, string means, Type fieldType, bool writable)
    {
        var dot = text.IndexOf('.');
        var type = dot > 0 ? catalog.FindScript(text[..dot]) : null;
        var field = type?.GetField(text[(dot + 1)..], BindingFlags.Public | BindingFlags.Static);
        // The type must match exactly, with no conversion. A readonly field is refused only when
        // the caller asks for a writable one, as the StaticField shape does and a text's 'bind'
        // does not.
        return field != null && field.FieldType == fieldType && !(writable && field.IsInitOnly)
            ? field
            : throw Error(node, $"'{text}' is not {means}");
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace FourDoors.Engine.Scenes;

/// <summary>A mapping of the scene format, read into the type it marks; errors call it by these names.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MappingAttribute(string name, string article, Type? sectionsOf = null) : Attribute
{
    /// <summary>As in "unknown key 'x' in element".</summary>
    public string Name { get; } = name;

    /// <summary>As in "expected an element (a mapping) here".</summary>
    public string Article { get; } = article;

    /// <summary>A type whose <see cref="KeyAttribute.Section"/> keys this mapping gives too (a scene's parts give the scene's sections).</summary>
    public Type? SectionsOf { get; } = sectionsOf;
}

/// <summary>
/// A key of the scene format, read into the property it marks. How its value is read follows from the
/// property's type (text, number, flag, point, area, kind, actions, a list or mapping of names, a nested
/// mapping or a list of them); what the attribute adds is what the type cannot say.
/// </summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true)]
public sealed class KeyAttribute(
    string name,
    bool required = false,
    string? controlsOnly = null,
    string? means = null,
    string[]? oneOf = null,
    bool colour = false,
    string? entry = null,
    string? entryValue = null,
    Names names = Names.None,
    string? linesIn = null,
    string? chosenIn = null,
    bool section = false) : Attribute
{
    // Said through the constructor alone: a start reads these once, and every named property would be
    // one more method for reflection to call.
    public string Name { get; } = name;

    public bool Required { get; } = required;

    /// <summary>Only a control gives it; the refusal says what a control does with it: "takes 'tap'".</summary>
    public string? ControlsOnly { get; } = controlsOnly;

    /// <summary>What a good value is, as a refusal says it: "round or box"; with <see cref="OneOf"/>, the values.</summary>
    public string? Means { get; } = means;

    public string[]? OneOf { get; } = oneOf;

    /// <summary>A colour, "#rrggbb" or "#rrggbbaa".</summary>
    public bool Colour { get; } = colour;

    /// <summary>What the value (or each entry of a list, or each name of a mapping) is: "a sound name".</summary>
    public string? Entry { get; } = entry;

    /// <summary>What each value of a mapping is: "an element name".</summary>
    public string? EntryValue { get; } = entryValue;

    /// <summary>What the names refer to, each checked against the content.</summary>
    public Names Names { get; } = names;

    /// <summary>Where each entry of a mapping was given: the name of a dictionary property of lines.</summary>
    public string? LinesIn { get; } = linesIn;

    /// <summary>For a property that several keys may fill (exactly one of them): the property told which one.</summary>
    public string? ChosenIn { get; } = chosenIn;

    /// <summary>
    /// A section of a scene file, read by the loader in the scene's own order (every file's scripts, then
    /// elements, then clips); on an element, its children, read once it stands in the scene.
    /// </summary>
    public bool Section { get; } = section;
}

/// <summary>The line a mapping starts on, for the errors found later.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class LineAttribute : Attribute;

/// <summary>What a name given in a scene refers to.</summary>
public enum Names
{
    None,
    Picture,
    Sound,
    WebPage,
}

/// <summary>How a key's value is read, from its property's type.</summary>
internal enum Shape
{
    Text,
    Number,
    Whole,
    Flag,
    Point,
    Area,
    Choice,
    Actions,
    Pairs,
    List,
    Keyframes,
    Script,
    StaticField,
    StaticFlag,
    Mapping,
    Mappings,
}

/// <summary>One key of a mapping as the model declares it.</summary>
internal sealed record SchemaKey(KeyAttribute Key, PropertyInfo Property, Shape Shape, Type? ItemType, PropertyInfo? Lines, PropertyInfo? Chosen)
{
    public string Name => Key.Name;
}

/// <summary>A mapping's keys, read once a type from its attributes and kept.</summary>
internal sealed class MappingSchema
{
    private static readonly ConcurrentDictionary<Type, MappingSchema> Known = new();

    // Plain loops over reference types: a start-up runs this once a type, and generic code over value
    // types (tuples in a query) would be compiled then, not ahead of time.
    private MappingSchema(Type type)
    {
        var mapping = (MappingAttribute?)Attribute.GetCustomAttribute(type, typeof(MappingAttribute), inherit: false)
            ?? throw new InvalidOperationException($"{type.Name} is not a mapping of the scene format");
        Name = mapping.Name;
        Article = mapping.Article;
        foreach (var property in type.GetProperties())
        {
            if (Attribute.IsDefined(property, typeof(LineAttribute)))
            {
                Line = property;
            }

            foreach (KeyAttribute key in Attribute.GetCustomAttributes(property, typeof(KeyAttribute), inherit: false))
            {
                var (shape, item) = key.Section ? (Shape.Mappings, property.PropertyType.GetGenericArguments()[^1]) : ShapeOf(property.PropertyType);
                var lines = key.LinesIn is { } l ? type.GetProperty(l) : null;
                var chosen = key.ChosenIn is { } c ? type.GetProperty(c) : null;
                Add(new SchemaKey(key, property, shape, item, lines, chosen));
            }
        }

        if (mapping.SectionsOf is { } sections)
        {
            foreach (var key in Of(sections).ByName.Values)
            {
                if (key.Key.Section)
                {
                    Add(key);
                }
            }
        }
    }

    private void Add(SchemaKey key)
    {
        ByName[key.Name] = key;
        if (key.Key.Required)
        {
            Required.Add(key);
        }

        if (key.Chosen != null)
        {
            if (Chosen.Find(group => group[0].Property == key.Property) is { } group)
            {
                group.Add(key);
            }
            else
            {
                Chosen.Add([key]);
            }
        }
    }

    public static MappingSchema Of(Type type) => Known.GetOrAdd(type, t => new MappingSchema(t));

    public string Name { get; }

    public string Article { get; }

    public PropertyInfo? Line { get; }

    public Dictionary<string, SchemaKey> ByName { get; } = new(StringComparer.Ordinal);

    public List<SchemaKey> Required { get; } = [];

    /// <summary>Keys that fill one property between them: exactly one of each group is given.</summary>
    public List<List<SchemaKey>> Chosen { get; } = [];

    private static (Shape, Type?) ShapeOf(Type type)
    {
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (plain == typeof(string))
        {
            return (Shape.Text, null);
        }

        if (plain == typeof(float))
        {
            return (Shape.Number, null);
        }

        if (plain == typeof(int))
        {
            return (Shape.Whole, null);
        }

        if (plain == typeof(bool))
        {
            return (Shape.Flag, null);
        }

        if (plain == typeof(Vec))
        {
            return (Shape.Point, null);
        }

        if (plain == typeof(RectF))
        {
            return (Shape.Area, null);
        }

        if (plain.IsEnum)
        {
            return (Shape.Choice, null);
        }

        if (plain == typeof(Type))
        {
            return (Shape.Script, null);
        }

        if (plain == typeof(FieldInfo))
        {
            return (Shape.StaticField, null);
        }

        if (plain == typeof(PropertyInfo))
        {
            return (Shape.StaticFlag, null);
        }

        if (Attribute.IsDefined(plain, typeof(MappingAttribute)))
        {
            return (Shape.Mapping, plain);
        }

        if (plain == typeof(Dictionary<string, string>))
        {
            return (Shape.Pairs, null);
        }

        var item = plain.IsGenericType ? plain.GetGenericArguments()[0] : null;
        return item switch
        {
            _ when item == typeof(SceneAction) => (Shape.Actions, null),
            _ when item == typeof(string) => (Shape.List, null),
            _ when item == typeof(Keyframe) => (Shape.Keyframes, null),
            not null when Attribute.IsDefined(item, typeof(MappingAttribute)) => (Shape.Mappings, item),
            _ => throw new InvalidOperationException($"no way to read a {type.Name} from a scene file"),
        };
    }
}

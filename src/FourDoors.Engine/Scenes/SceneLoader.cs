using FourDoors.Engine.Files;
using System.Globalization;
using System.Reflection;
using FourDoors.Game.Platform;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Scenes;

/// <summary>
/// Reads a scene file and checks it whole: every element, field, handler, picture, clip and sound it
/// names must exist, and every key must be one the format knows. A broken scene never starts half-wired.
/// </summary>
public sealed partial class SceneLoader(SceneCatalog catalog)
{
    public static readonly Vec Canvas = new(1080, 1920);

    private static readonly HashSet<string> SceneKeys = ["scene", "include", "scripts", "elements", "clips"];
    private static readonly HashSet<string> PartKeys = ["part", "scripts", "elements", "clips"];
    private static readonly HashSet<string> ScriptKeys = ["script", "id", "fields", "sounds"];
    private static readonly HashSet<string> ElementKeys =
    [
        "name", "kind", "at", "size", "scale", "alpha", "rotation", "shown", "picture", "block", "hit", "tap",
        "back", "needs", "children", "plays", "clip", "fade", "text", "fill", "follow", "key", "banner", "pressed", "unchanged",
    ];

    private static readonly HashSet<string> ClipKeys = ["name", "duration", "tracks", "events", "end", "stay"];
    private static readonly HashSet<string> TrackKeys = ["element", "alpha", "x", "y", "scale", "rotation", "ease"];
    private static readonly HashSet<string> EventKeys = ["at", "do"];
    private static readonly HashSet<string> FadeKeys = ["colour", "from", "to", "duration", "end"];
    private static readonly HashSet<string> TextKeys = ["content", "size", "colour", "background", "bind", "bold", "last"];

    private readonly List<(string File, ElementDef Owner, YamlNode Node, List<SceneAction> Into)> _pendingActions = [];
    private string _file = "";

    // Clip actions belong to no element: the holder that plays a clip hides itself at the end.
    private static readonly ElementDef ClipOwner = new() { Name = "self", Kind = ElementKind.Group, Source = default };

    public SceneDef LoadFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return Load(Path.GetFileName(path), Read(path, Path.GetFileName(path), new SourceLine(Path.GetFileName(path), 0)), part =>
        {
            // Parts live beside or below the scene file; nothing else can be pulled in.
            var full = Path.GetFullPath(Path.Combine(folder, part));
            return full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full.EndsWith(".yaml", StringComparison.Ordinal)
                ? Read(full, part, default)
                : null;
        });
    }

    private static string Read(string path, string name, SourceLine where)
    {
        try
        {
            return BoundedFile.ReadAllText(path, ReadLimits.Scene);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(where == default ? new SourceLine(name, 0) : where, $"cannot read the scene file: {e.Message}");
        }
    }

    /// <param name="readPart">Gives the text of an included part file, or null if the name may not be included.</param>
    public SceneDef Load(string fileName, string text, Func<string, string?>? readPart = null)
    {
        _pendingActions.Clear();
        var root = Parse(fileName, text);
        CheckKeys(root, SceneKeys, "scene");
        var scene = new SceneDef { Name = RequiredString(root, "scene"), File = fileName };

        // Every file's scripts, then every file's elements in include order (the draw order), then
        // every clip, so that a clip may animate an element of any part.
        var files = new List<(string File, YamlMappingNode Root)> { (fileName, root) };
        if (Child(root, "include") is { } include)
        {
            foreach (var partNode in Sequence(include, "include"))
            {
                var part = Scalar(partNode, "a part file name");
                var partText = readPart?.Invoke(part) ?? throw Error(partNode, $"cannot include '{part}': parts are .yaml files beside the scene");
                var partRoot = Parse(part, partText);
                CheckKeys(partRoot, PartKeys, "scene part");
                if (RequiredString(partRoot, "part") != scene.Name)
                {
                    throw Error(partRoot, $"this part belongs to scene '{RequiredString(partRoot, "part")}', not '{scene.Name}'");
                }

                _file = fileName;
                files.Add((part, partRoot));
            }
        }

        foreach (var (file, node) in files)
        {
            _file = file;
            if (Child(node, "scripts") is { } scripts)
            {
                foreach (var item in Sequence(scripts, "scripts"))
                {
                    ReadAttachment(scene, Mapping(item, "a script attachment"));
                }
            }
        }

        foreach (var (file, node) in files)
        {
            _file = file;
            if (Child(node, "elements") is { } elements)
            {
                foreach (var item in Sequence(elements, "elements"))
                {
                    ReadElement(scene, null, Mapping(item, "an element"));
                }
            }
        }

        foreach (var (file, node) in files)
        {
            _file = file;
            if (Child(node, "clips") is { } clips)
            {
                foreach (var item in Sequence(clips, "clips"))
                {
                    ReadClip(scene, Mapping(item, "a clip"));
                }
            }
        }

        ResolveActions(scene);
        CheckReferences(scene);
        return scene;
    }

    private void ReadAttachment(SceneDef scene, YamlMappingNode node)
    {
        CheckKeys(node, ScriptKeys, "script attachment");
        var scriptName = RequiredString(node, "script");
        var type = catalog.FindScript(scriptName) ?? throw Error(Child(node, "script")!, $"unknown script '{scriptName}'");
        var id = OptionalString(node, "id") ?? scriptName;
        if (scene.Attachments.Any(a => a.Id == id))
        {
            throw Error(node, $"attachment id '{id}' is used twice");
        }

        var attachment = new AttachmentDef { Id = id, Script = type, Source = Line(node) };
        if (Child(node, "fields") is { } fields)
        {
            foreach (var (key, value) in Mapping(fields, "fields").Children)
            {
                var fieldName = Scalar(key, "a field name");
                var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
                if (field == null || !typeof(ViewObject).IsAssignableFrom(field.FieldType))
                {
                    throw Error(key, $"unknown field '{fieldName}' on {type.Name}");
                }

                attachment.Fields[fieldName] = Scalar(value, "an element name");
                attachment.FieldLines[fieldName] = Line(value);
            }
        }

        if (Child(node, "sounds") is { } sounds)
        {
            foreach (var sound in Sequence(sounds, "sounds"))
            {
                var name = Scalar(sound, "a sound name");
                if (!catalog.HasSound(name))
                {
                    throw Error(sound, $"unknown sound '{name}'");
                }

                attachment.Sounds.Add(name);
            }
        }

        scene.Attachments.Add(attachment);
    }

    private void ReadElement(SceneDef scene, ElementDef? parent, YamlMappingNode node)
    {
        CheckKeys(node, ElementKeys, "element");
        var name = RequiredString(node, "name");
        if (scene.ByName.ContainsKey(name))
        {
            throw Error(Child(node, "name")!, $"element '{name}' is defined twice");
        }

        var picture = OptionalString(node, "picture") is { } named ? WithSettings(Child(node, "picture")!, named) : null;
        var kind = Child(node, "kind") is { } kindNode
            ? ParseKind(kindNode)
            : Child(node, "tap") != null ? ElementKind.Control
            : Child(node, "fade") != null ? ElementKind.Fade
            : Child(node, "text") != null ? ElementKind.Text
            : Child(node, "plays") != null || Child(node, "clip") != null ? ElementKind.Clip
            : picture != null ? ElementKind.Picture
            : ElementKind.Group;

        var element = new ElementDef { Name = name, Kind = kind, Source = Line(node), Parent = parent, Picture = picture };
        Vec? pictureSize = null;
        if (picture != null)
        {
            pictureSize = catalog.PictureSize(picture) ?? throw Error(Child(node, "picture")!, $"unknown picture '{picture}'");
        }

        element.Position = Child(node, "at") is { } at ? ReadVec(at) : default;
        element.Size = Child(node, "size") is { } size ? ReadVec(size)
            : pictureSize ?? (kind is ElementKind.Cover or ElementKind.Fade ? Canvas : parent?.Size ?? Canvas);
        element.Scale = ReadFloat(node, "scale", 1);
        element.Alpha = ReadFloat(node, "alpha", 1);
        element.Rotation = ReadFloat(node, "rotation", 0);
        element.Shown = ReadBool(node, "shown", true);
        element.Blocks = ReadBool(node, "block", kind is ElementKind.Picture or ElementKind.Cover or ElementKind.Fade);
        element.Fill = OptionalColour(node, "fill");
        element.Banner = ReadBool(node, "banner", false);
        if (Child(node, "key") is { } keyNode)
        {
            element.Key = Scalar(keyNode, "a key");
            if (element.Key is not ("back" or "1" or "2" or "3" or "4" or "5" or "6" or "7" or "8" or "9"))
            {
                throw Error(keyNode, $"'key' is back or a digit 1 to 9, not '{element.Key}'");
            }

            if (kind != ElementKind.Control)
            {
                throw Error(keyNode, $"only a control takes 'key' ('{name}' is a {kind.ToString().ToLowerInvariant()})");
            }
        }
        if (Child(node, "follow") is { } follow)
        {
            element.FollowX = FollowedField(follow);
        }

        if (Child(node, "hit") is { } hit)
        {
            var values = Sequence(hit, "hit").Select(ReadFloat).ToArray();
            if (values.Length != 4)
            {
                throw Error(hit, "'hit' is [x, y, width, height]");
            }

            element.HitArea = new RectF(values[0], values[1], values[2], values[3]);
        }

        if (Child(node, "tap") is { } tap)
        {
            if (kind != ElementKind.Control)
            {
                throw Error(tap, $"only a control takes 'tap' ('{name}' is a {kind.ToString().ToLowerInvariant()})");
            }

            _pendingActions.Add((_file, element, tap, element.Tap));
        }
        else if (kind == ElementKind.Control)
        {
            throw Error(node, $"control '{name}' has no 'tap'");
        }

        // A button for a web page the build gives no address for is left out.
        if (OptionalString(node, "needs") is { } page)
        {
            element.Shown &= catalog.HasWebPage(page) ?? throw Error(Child(node, "needs")!, $"unknown web page '{page}' (known: store_page, maker_page, privacy_policy)");
        }

        element.Back = ReadBool(node, "back", false);
        if (element.Back && kind != ElementKind.Control)
        {
            throw Error(Child(node, "back")!, $"only a control can be the way back ('{name}' is a {kind.ToString().ToLowerInvariant()})");
        }

        if (Child(node, "unchanged") is { } unchanged)
        {
            _pendingActions.Add(kind == ElementKind.Control ? (_file, element, unchanged, element.Unchanged) : throw Error(unchanged, $"only a control takes 'unchanged' ('{name}' is a {kind.ToString().ToLowerInvariant()})"));
        }

        if (Child(node, "pressed") is { } pressed)
        {
            var look = Scalar(pressed, "a pressed look");
            element.Pressed = kind != ElementKind.Control
                ? throw Error(pressed, $"only a control has a pressed look ('{name}' is a {kind.ToString().ToLowerInvariant()})")
                : look is "round" or "box" ? look
                : throw Error(pressed, $"'pressed' is round or box, not '{look}'");
        }

        if (Child(node, "plays") is { } plays)
        {
            foreach (var (key, value) in Mapping(plays, "plays").Children)
            {
                element.ClipByHandler[Scalar(key, "a handler name")] = Scalar(value, "a clip name");
            }
        }

        element.DefaultClip = OptionalString(node, "clip");
        if (kind == ElementKind.Clip && element.DefaultClip == null && element.ClipByHandler.Count == 0)
        {
            throw Error(node, $"clip holder '{name}' names no clip ('clip' or 'plays')");
        }

        if (Child(node, "fade") is { } fadeNode)
        {
            var fade = Mapping(fadeNode, "fade");
            CheckKeys(fade, FadeKeys, "fade");
            var end = new List<SceneAction>();
            if (Child(fade, "end") is { } endNode)
            {
                _pendingActions.Add((_file, element, endNode, end));
            }

            element.Fade = new FadeDef(
                OptionalColour(fade, "colour") ?? "#000000",
                ReadFloat(fade, "from", 1),
                ReadFloat(fade, "to", 0),
                ReadFloat(fade, "duration", 0.5f),
                end);
        }
        else if (kind == ElementKind.Fade)
        {
            throw Error(node, $"fade '{name}' has no 'fade' settings");
        }

        if (Child(node, "text") is { } textNode)
        {
            var text = Mapping(textNode, "text");
            CheckKeys(text, TextKeys, "text");
            var binding = OptionalString(text, "bind");
            var field = binding != null && binding.Contains('.') ? BoundField(Child(text, "bind")!, binding) : null;
            if (binding != null && field == null && !Runtime.SceneInstance.Bindings.Contains(binding))
            {
                throw Error(Child(text, "bind")!, $"unknown text binding '{binding}'");
            }

            var last = ReadFloat(text, "last", 0);
            if (last < 0 || last != MathF.Floor(last) || (last > 0 && field == null))
            {
                throw Error(Child(text, "last")!, "'last' is a whole number of characters, for a text bound to a script's string");
            }

            element.Text = new TextDef(
                OptionalString(text, "content") ?? "",
                ReadFloat(text, "size", 44),
                OptionalColour(text, "colour") ?? "#2b2118",
                OptionalColour(text, "background"),
                field == null ? binding : null,
                ReadBool(text, "bold", false))
            {
                Field = field,
                Last = (int)last,
            };
        }

        if (scene.Elements.Count >= ReadLimits.SceneElements)
        {
            throw Error(node, $"more than {ReadLimits.SceneElements} elements in scene '{scene.Name}', the most a scene may have");
        }

        scene.ByName[name] = element;
        scene.Elements.Add(element);
        parent?.Children.Add(element);

        if (Child(node, "children") is { } children)
        {
            foreach (var child in Sequence(children, "children"))
            {
                ReadElement(scene, element, Mapping(child, "an element"));
            }
        }

        if (kind == ElementKind.Strip && parent?.Kind != ElementKind.Window)
        {
            throw Error(node, $"strip '{name}' must sit inside a window");
        }
    }

    // "blue/tally-${blue_drawer_target}.svg" names the picture that shows the setting's value,
    // so a clue cannot drift from the lock it opens.
    private string WithSettings(YamlNode node, string picture)
    {
        return System.Text.RegularExpressions.Regex.Replace(picture, @"\$\{([a-z0-9_]+)\}", m =>
            catalog.Setting(m.Groups[1].Value)?.ToString(CultureInfo.InvariantCulture)
                ?? throw Error(node, $"unknown setting '{m.Groups[1].Value}' in picture '{picture}'"));
    }

    // "follow: GreenScript.OkuPanel01X": one of several pictures that show a counter the logic
    // moves through a single shared element, each following its own static field.
    private FieldInfo FollowedField(YamlNode node)
    {
        var text = Scalar(node, "Script.Field");
        var dot = text.IndexOf('.');
        var type = dot > 0 ? catalog.FindScript(text[..dot]) : null;
        var field = type?.GetField(text[(dot + 1)..], BindingFlags.Public | BindingFlags.Static);
        return field is { FieldType: var t, IsInitOnly: false } && t == typeof(int)
            ? field
            : throw Error(node, $"'{text}' is not a script's static int field to follow");
    }

    // "bind: YellowScript.KabeNumber": a text that shows what a script's static string holds now.
    private FieldInfo BoundField(YamlNode node, string text)
    {
        var dot = text.IndexOf('.');
        var type = dot > 0 ? catalog.FindScript(text[..dot]) : null;
        var field = type?.GetField(text[(dot + 1)..], BindingFlags.Public | BindingFlags.Static);
        return field is { FieldType: var t } && t == typeof(string)
            ? field
            : throw Error(node, $"'{text}' is not a script's static string field to show");
    }

    private YamlMappingNode Parse(string fileName, string text)
    {
        _file = fileName;
        var stream = new YamlStream();
        if (YamlGuard.Find(text) is var (line, problem))
        {
            throw new SceneLoadException(new SourceLine(fileName, line), problem);
        }

        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new SceneLoadException(new SourceLine(fileName, (int)e.Start.Line), $"not valid YAML: {e.InnerException?.Message ?? e.Message}");
        }

        return stream.Documents.Count == 1 && stream.Documents[0].RootNode is YamlMappingNode root
            ? root
            : throw new SceneLoadException(new SourceLine(fileName, 1), "a scene file holds one mapping of 'scene' (or 'part'), 'include', 'scripts', 'elements' and 'clips'");
    }

    private void ResolveActions(SceneDef scene)
    {
        foreach (var (file, owner, node, into) in _pendingActions)
        {
            _file = file;
            var items = node is YamlSequenceNode seq ? seq.Children : [node];
            foreach (var item in items)
            {
                into.Add(ParseAction(scene, owner, item));
            }
        }
    }

    private SceneAction ParseAction(SceneDef scene, ElementDef owner, YamlNode node)
    {
        var text = Scalar(node, "an action").Trim();
        var source = Line(node);
        var space = text.IndexOf(' ');
        if (space > 0)
        {
            var verb = text[..space];
            var arg = text[(space + 1)..].Trim();
            if (arg == "self")
            {
                arg = owner.Name;
            }

            switch (verb)
            {
                case "show":
                case "hide":
                    if (!scene.ByName.ContainsKey(arg))
                    {
                        throw Error(node, $"unknown element '{arg}'");
                    }

                    return verb == "show" ? new ShowAction(source, arg) : new HideAction(source, arg);
                case "clear":
                    return scene.ByName.GetValueOrDefault(arg) is { Text.Field: not null }
                        ? new ClearAction(source, arg)
                        : throw Error(node, $"'{arg}' is not a text bound to a script's string, which 'clear' empties");
                case "load":
                    return catalog.HasScene(arg) ? new LoadSceneAction(source, arg) : throw Error(node, $"unknown scene '{arg}'");
                case "sound":
                    return catalog.HasSound(arg) ? new SoundAction(source, arg) : throw Error(node, $"unknown sound '{arg}'");
                case "volume":
                    return arg is "down" or "up" or "mute" ? new VolumeAction(source, arg) : throw Error(node, $"unknown volume change '{arg}' (down, up, mute)");
                default:
                    throw Error(node, $"unknown action '{verb}' (show, hide, clear, load, sound, volume, or attachment.Handler)");
            }
        }

        var dot = text.IndexOf('.');
        if (dot <= 0)
        {
            throw Error(node, $"'{text}' is not an action (show X, hide X, load Scene, sound S, or attachment.Handler)");
        }

        var id = text[..dot];
        var handler = text[(dot + 1)..];
        var attachment = scene.Attachments.FirstOrDefault(a => a.Id == id) ?? throw Error(node, $"unknown script attachment '{id}'");
        if (FindHandler(attachment.Script, handler) == null)
        {
            throw Error(node, $"unknown handler '{handler}' on {attachment.Script.Name}");
        }

        return new CallAction(source, id, handler);
    }
}

using FourDoors.Engine.Files;
using System.Globalization;
using System.Text;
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

    private readonly List<(string File, ElementDef Owner, YamlNode Node, List<SceneAction> Into)> _pendingActions = [];
    private string _file = "";

    // The scene and the clip being read, for their tracks' errors.
    private SceneDef _scene = null!;
    private string _clip = "";

    // Clip actions belong to no element: the holder that plays a clip hides itself at the end.
    private static readonly ElementDef ClipOwner = new() { Name = "self", Kind = ElementKind.Group, Source = default };

    /// <summary>
    /// Reads the scene format's declaration from the model's attributes now; it is read once a process,
    /// so a start does it while the save folder is still being read, not in the title's first load.
    /// </summary>
    public static void ReadDeclaration() => Declare(typeof(SceneDef), []);

    private static void Declare(Type type, HashSet<Type> seen)
    {
        if (seen.Add(type))
        {
            foreach (var key in MappingSchema.Of(type).ByName.Values)
            {
                if (key.ItemType is { } item && Attribute.IsDefined(item, typeof(MappingAttribute)))
                {
                    Declare(item, seen);
                }
            }
        }
    }

    public SceneDef LoadFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // Parts live beside or below the scene file; nothing else can be pulled in.
        bool Below(string full) => full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return Load(Path.GetFileName(path), Read(path, Path.GetFileName(path), new SourceLine(Path.GetFileName(path), 0)), part =>
        {
            var full = Path.GetFullPath(Path.Combine(folder, part));
            return Below(full) && full.EndsWith(".yaml", StringComparison.Ordinal) ? Read(full, part, default) : null;
        }, partFolder =>
        {
            var full = Path.GetFullPath(Path.Combine(folder, partFolder));
            return Below(full) && Directory.Exists(full)
                ? Directory.GetFiles(full, "*.yaml").Select(f => partFolder + Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList()
                : null;
        });
    }

    // A folder entry stands for every part in it, in name order, so a room's file is its own to add.
    private List<(string Part, YamlNode Node)> IncludedParts(List<string> entries, IList<YamlNode> nodes, Func<string, IReadOnlyList<string>?>? listFolder)
    {
        var parts = new List<(string, YamlNode)>();
        for (var i = 0; i < entries.Count; i++)
        {
            if (!entries[i].EndsWith('/'))
            {
                parts.Add((entries[i], nodes[i]));
                continue;
            }

            var inFolder = listFolder?.Invoke(entries[i]) ?? throw Error(nodes[i], $"cannot include '{entries[i]}': a folder of parts lies below the scene");
            if (inFolder.Count == 0)
            {
                throw Error(nodes[i], $"the folder '{entries[i]}' holds no .yaml part");
            }

            parts.AddRange(inFolder.Select(p => (p, nodes[i])));
        }

        return parts;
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
    /// <param name="listFolder">Gives the part files in an included folder (a name ending in '/'), each
    /// named as <paramref name="readPart"/> takes it, or null if the folder may not be included.</param>
    public SceneDef Load(string fileName, string text, Func<string, string?>? readPart = null, Func<string, IReadOnlyList<string>?>? listFolder = null)
    {
        _pendingActions.Clear();
        var root = Parse(fileName, text);
        var scene = (SceneDef)ReadMapping(typeof(SceneDef), root, ClipOwner);
        scene.File = fileName;
        _scene = scene;

        // Every file's scripts, then every file's elements in include order (the draw order), then
        // every clip, so that a clip may animate an element of any part.
        var files = new List<(string File, YamlMappingNode Root)> { (fileName, root) };
        var partNodes = Child(root, "include") is { } include ? Sequence(include, "include") : [];
        foreach (var (part, node) in IncludedParts(scene.Parts, partNodes, listFolder))
        {
            var partText = readPart?.Invoke(part) ?? throw Error(node, $"cannot include '{part}': parts are .yaml files beside the scene");
            var partRoot = Parse(part, partText);
            var belongs = ((ScenePart)ReadMapping(typeof(ScenePart), partRoot, ClipOwner)).Scene;
            if (belongs != scene.Name)
            {
                throw Error(partRoot, $"this part belongs to scene '{belongs}', not '{scene.Name}'");
            }

            _file = fileName;
            files.Add((part, partRoot));
        }

        foreach (var (file, node) in files)
        {
            _file = file;
            foreach (var item in Section(node, "scripts"))
            {
                ReadAttachment(scene, item);
            }
        }

        foreach (var (file, node) in files)
        {
            _file = file;
            foreach (var item in Section(node, "elements"))
            {
                ReadElement(scene, null, item);
            }
        }

        foreach (var (file, node) in files)
        {
            _file = file;
            foreach (var item in Section(node, "clips"))
            {
                ReadClip(scene, item);
            }
        }

        ResolveActions(scene);
        CheckReferences(scene);
        return scene;
    }

    /// <summary>The mappings listed under one of a scene file's sections (or an element's children).</summary>
    private IEnumerable<YamlMappingNode> Section(YamlMappingNode node, string key)
    {
        var article = SectionArticles[key];
        return Child(node, key) is { } list ? Sequence(list, key).Select(item => Mapping(item, article)) : [];
    }

    private static readonly Dictionary<string, string> SectionArticles = Articles(typeof(SceneDef), typeof(ElementDef));

    private static Dictionary<string, string> Articles(params Type[] types)
    {
        var articles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            foreach (var key in MappingSchema.Of(type).ByName.Values)
            {
                if (key.Key.Section)
                {
                    articles[key.Name] = MappingSchema.Of(key.ItemType!).Article;
                }
            }
        }

        return articles;
    }

    private void ReadAttachment(SceneDef scene, YamlMappingNode node)
    {
        var attachment = (AttachmentDef)ReadMapping(typeof(AttachmentDef), node, ClipOwner);
        var type = attachment.Script;
        if (Child(node, "id") == null)
        {
            attachment.Id = type.Name;
        }

        if (scene.Attachments.Any(a => a.Id == attachment.Id))
        {
            throw Error(node, $"attachment id '{attachment.Id}' is used twice");
        }

        foreach (var fieldName in attachment.Fields.Keys)
        {
            var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
            if (field == null || !typeof(ViewObject).IsAssignableFrom(field.FieldType))
            {
                throw new SceneLoadException(attachment.FieldLines[fieldName], $"unknown field '{fieldName}' on {type.Name}");
            }
        }

        scene.Attachments.Add(attachment);
    }

    private void ReadElement(SceneDef scene, ElementDef? parent, YamlMappingNode node)
    {
        var element = (ElementDef)ReadMapping(typeof(ElementDef), node, ClipOwner);
        var name = element.Name;
        if (scene.ByName.ContainsKey(name))
        {
            throw Error(Child(node, "name")!, $"element '{name}' is defined twice");
        }

        element.Parent = parent;
        var kind = element.Kind = Child(node, "kind") != null ? element.Kind
            : Child(node, "tap") != null ? ElementKind.Control
            : Child(node, "fade") != null ? ElementKind.Fade
            : Child(node, "text") != null ? ElementKind.Text
            : Child(node, "plays") != null || Child(node, "clip") != null ? ElementKind.Clip
            : element.Picture != null ? ElementKind.Picture
            : ElementKind.Group;

        if (kind != ElementKind.Control)
        {
            foreach (var key in ControlKeys)
            {
                // A flag said false asks nothing of the element.
                if (Child(node, key.Name) is { } given && (key.Shape != Shape.Flag || (bool)key.Property.GetValue(element)!))
                {
                    throw Error(given, $"only a control {key.Key.ControlsOnly} ('{name}' is a {kind.ToString().ToLowerInvariant()})");
                }
            }
        }

        if (Child(node, "size") == null)
        {
            element.Size = (element.Picture != null ? catalog.PictureSize(element.Picture) : null)
                ?? (kind is ElementKind.Cover or ElementKind.Fade ? Canvas : parent?.Size ?? Canvas);
        }

        if (Child(node, "block") == null)
        {
            // A fade that clears lies over a view already shown: a tap meant for that view reaches it.
            // One that darkens hides the view being left, and takes taps meant for it.
            element.Blocks = kind is ElementKind.Picture or ElementKind.Cover
                || (kind == ElementKind.Fade && element.Fade is { } fade && fade.To >= fade.From);
        }

        if (kind == ElementKind.Control && Child(node, "tap") == null)
        {
            throw Error(node, $"control '{name}' has no 'tap'");
        }

        if ((Child(node, "instead-while") == null) != (Child(node, "instead") == null))
        {
            throw Error(node, $"control '{name}' needs both 'instead-while' and 'instead', or neither");
        }

        // A button for a web page the build gives no address for is left out.
        if (element.Needs is { } page)
        {
            element.Shown &= catalog.HasWebPage(page) == true;
        }

        if (kind == ElementKind.Clip && element.DefaultClip == null && element.ClipByHandler.Count == 0)
        {
            throw Error(node, $"clip holder '{name}' names no clip ('clip' or 'plays')");
        }

        if (kind == ElementKind.Fade && element.Fade == null)
        {
            throw Error(node, $"fade '{name}' has no 'fade' settings");
        }

        if (scene.Elements.Count >= ReadLimits.SceneElements)
        {
            throw Error(node, $"more than {ReadLimits.SceneElements} elements in scene '{scene.Name}', the most a scene may have");
        }

        scene.ByName[name] = element;
        scene.Elements.Add(element);
        parent?.Children.Add(element);

        foreach (var child in Section(node, "children"))
        {
            ReadElement(scene, element, child);
        }

        if (kind == ElementKind.Strip && parent?.Kind != ElementKind.Window)
        {
            throw Error(node, $"strip '{name}' must sit inside a window");
        }
    }

    private static readonly List<SchemaKey> ControlKeys = MappingSchema.Of(typeof(ElementDef)).ByName.Values.Where(k => k.Key.ControlsOnly != null).ToList();

    /// <summary>What a mapping's declaration cannot say of it alone: the rules between its keys.</summary>
    private object Finish(object read, YamlNode node)
    {
        var mapping = (YamlMappingNode)node;
        switch (read)
        {
            case TextDef text:
                var field = text.Binding is { } binding && binding.Contains('.')
                    ? StaticField(Child(mapping, "bind")!, binding, "a script's static string field to show", typeof(string), writable: false)
                    : null;
                if (text.Binding != null && field == null && !Runtime.Notices.Names.Contains(text.Binding))
                {
                    throw Error(Child(mapping, "bind")!, $"unknown text binding '{text.Binding}'");
                }

                if (text.Last > 0 && field == null)
                {
                    throw Error(Child(mapping, "last")!, $"'last' is {TextDef.LastMeans}");
                }

                if (Child(mapping, "overflow") is { } overflow && text.Last == 0)
                {
                    throw Error(overflow, "'overflow' needs 'last': a text that shows all of its string never overflows");
                }

                return field == null ? text : text with { Field = field, Binding = null };
            case TrackDef track:
                if (track.Element.StartsWith(TrackDef.OfHolder) ? track.Element.Length == 1 : !_scene.ByName.ContainsKey(track.Element))
                {
                    throw Error(Child(mapping, "element")!, $"unknown element '{track.Element}' in clip '{_clip}'");
                }

                var keys = track.Keys;
                return keys.Count == 0 || keys.Zip(keys.Skip(1)).Any(p => p.Second.Time < p.First.Time)
                    ? throw Error(node, "keyframes must be given in time order")
                    : track;
            case ClipEventDef when Child(mapping, "do") == null:
                throw Error(node, "an event needs 'do'");
            default:
                return read;
        }
    }

    // "blue/tally-${blue_drawer_target}.svg" names the picture that shows the setting's value,
    // so a clue cannot drift from the lock it opens.
    // Read by hand, not with a regular expression: the regex cache is generic code the runtime compiles
    // at start, for a pattern a few pictures use.
    private string WithSettings(YamlNode node, string picture)
    {
        var open = picture.IndexOf("${", StringComparison.Ordinal);
        if (open < 0)
        {
            return picture;
        }

        var text = new StringBuilder(picture.Length);
        var from = 0;
        for (; open >= 0; open = picture.IndexOf("${", from, StringComparison.Ordinal))
        {
            var end = open + 2;
            while (end < picture.Length && (char.IsAsciiLetterLower(picture[end]) || char.IsAsciiDigit(picture[end]) || picture[end] == '_'))
            {
                end++;
            }

            if (end == open + 2 || end == picture.Length || picture[end] != '}')
            {
                // Not a setting's name: the text stays as it is, and the search goes on past its "$".
                text.Append(picture, from, open + 1 - from);
                from = open + 1;
                continue;
            }

            var name = picture[(open + 2)..end];
            text.Append(picture, from, open - from);
            text.Append(catalog.Setting(name)?.ToString(CultureInfo.InvariantCulture)
                ?? throw Error(node, $"unknown setting '{name}' in picture '{picture}'"));
            from = end + 1;
        }

        return text.Append(picture, from, picture.Length - from).ToString();
    }

    private YamlMappingNode Parse(string fileName, string text)
    {
        _file = fileName;
        var stream = new YamlStream();
        try
        {
            // Counted as it is read: one pass over the text.
            stream.Load(new YamlGuard.Guarded(new Parser(new StringReader(text))));
        }
        catch (YamlGuard.LimitException e)
        {
            throw new SceneLoadException(new SourceLine(fileName, e.Line), e.Problem);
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
                case "language":
                    return arg == "next" ? new LanguageAction(source) : throw Error(node, $"unknown language change '{arg}' (next)");
                default:
                    throw Error(node, $"unknown action '{verb}' (show, hide, clear, load, sound, volume, language, or attachment.Handler)");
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

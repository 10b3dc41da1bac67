namespace FourDoors.Engine.Scenes;

public enum ElementKind
{
    Picture,
    Control,
    Group,
    Window,
    Strip,
    Clip,
    Fade,
    Cover,
    Text,
}

public readonly record struct Vec(float X, float Y);

public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;

    public float Bottom => Y + H;

    public bool Contains(float x, float y) => x >= X && y >= Y && x < Right && y < Bottom;

    public RectF Intersect(RectF o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        return new RectF(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
    }

    public Vec Centre => new(X + (W / 2), Y + (H / 2));
}

/// <summary>Where an entry came from, so every error can name it.</summary>
public readonly record struct SourceLine(string File, int Line)
{
    public override string ToString() => $"{File}:{Line}";
}

/// <summary>One step a tap, a clip event or a clip's end performs.</summary>
public abstract record SceneAction(SourceLine Source);

public sealed record CallAction(SourceLine Source, string Attachment, string Handler) : SceneAction(Source)
{
    public override string ToString() => $"{Attachment}.{Handler}";
}

public sealed record ShowAction(SourceLine Source, string Element) : SceneAction(Source);

public sealed record HideAction(SourceLine Source, string Element) : SceneAction(Source);

public sealed record LoadSceneAction(SourceLine Source, string Scene) : SceneAction(Source);

public sealed record SoundAction(SourceLine Source, string Sound) : SceneAction(Source);

/// <summary>The menu's volume buttons: "down", "up" or "mute".</summary>
public sealed record VolumeAction(SourceLine Source, string Change) : SceneAction(Source);

/// <summary>"language next": plays the next language there is a table for, and keeps it.</summary>
public sealed record LanguageAction(SourceLine Source) : SceneAction(Source);

/// <summary>
/// One element of a scene, and what a scene file may say of it: each key on the property it fills.
/// Where a key is not given, the property keeps its value here, except where the loader says otherwise
/// (the kind, size and blocking follow from the other keys).
/// </summary>
[Mapping("element", "an element")]
public sealed class ElementDef
{
    [Key("name", required: true)]
    public required string Name { get; init; }

    /// <summary>Given, or known from the keys: a tap makes a control, a fade a fade, a text a text, a clip a clip holder, a picture a picture.</summary>
    [Key("kind")]
    public required ElementKind Kind { get; set; }

    [Line]
    public required SourceLine Source { get; init; }

    public ElementDef? Parent { get; set; }

    [Key("children", section: true)]
    public List<ElementDef> Children { get; } = [];

    [Key("at")]
    public Vec Position { get; set; }

    /// <summary>Not given: the picture's size, else the canvas for covers and fades, else the parent's.</summary>
    [Key("size")]
    public Vec Size { get; set; }

    [Key("scale")]
    public float Scale { get; set; } = 1;

    [Key("alpha")]
    public float Alpha { get; set; } = 1;

    [Key("rotation")]
    public float Rotation { get; set; }

    [Key("shown")]
    public bool Shown { get; set; } = true;

    /// <summary>"blue/tally-${blue_drawer_target}.svg" names the picture of a content setting's value.</summary>
    [Key("picture", names: Names.Picture)]
    public string? Picture { get; set; }

    /// <summary>Whether the element swallows taps over its area (pictures, covers and darkening fades do unless told otherwise).</summary>
    [Key("block")]
    public bool Blocks { get; set; }

    /// <summary>The tappable area relative to the element's top-left; null means the whole element.</summary>
    [Key("hit")]
    public RectF? HitArea { get; set; }

    [Key("tap", controlsOnly: "takes 'tap'")]
    public List<SceneAction> Tap { get; } = [];

    /// <summary>
    /// A control that is the way out of what it sits on (No, close): the back key presses it while it is
    /// the topmost such control a tap can reach, and the keyboard's ring starts on it.
    /// </summary>
    [Key("back", controlsOnly: "can be the way back")]
    public bool Back { get; set; }

    /// <summary>A web page the button opens: without an address for it in the build, the button is left out.</summary>
    [Key("needs", names: Names.WebPage)]
    public string? Needs { get; set; }

    /// <summary>Run after the tap when it changed nothing on screen: the control's own answer to a
    /// press that did nothing (a wrong code). Without one, a plain control shows that it heard the tap.</summary>
    [Key("unchanged", controlsOnly: "takes 'unchanged'")]
    public List<SceneAction> Unchanged { get; } = [];

    /// <summary>A script's static bool ("ItemScript.ItemInHand"): while it holds, a tap runs <see cref="Instead"/>
    /// in place of 'tap' (the same spot answers a tap with an item in hand otherwise).</summary>
    [Key("instead-while", controlsOnly: "takes 'instead-while'", entry: "Script.Property", means: "a script's static bool property")]
    public System.Reflection.PropertyInfo? InsteadWhile { get; set; }

    [Key("instead", controlsOnly: "takes 'instead'")]
    public List<SceneAction> Instead { get; } = [];

    /// <summary>A control's look while pushed: "round" or "box" over its hit area; null for none.</summary>
    [Key("pressed", controlsOnly: "has a pressed look", means: "round or box", oneOf: ["round", "box"])]
    public string? Pressed { get; set; }

    /// <summary>Clip holders: which clip to play, by the handler that showed the holder.</summary>
    [Key("plays", entry: "a handler name", entryValue: "a clip name")]
    public Dictionary<string, string> ClipByHandler { get; } = new(StringComparer.Ordinal);

    [Key("clip")]
    public string? DefaultClip { get; set; }

    [Key("fade")]
    public FadeDef? Fade { get; set; }

    [Key("text")]
    public TextDef? Text { get; set; }

    [Key("fill", colour: true)]
    public string? Fill { get; set; }

    /// <summary>The key that presses this control from the keyboard: "back" (Backspace) or a digit.</summary>
    [Key("key", controlsOnly: "takes 'key'", means: "back or a digit 1 to 9", oneOf: ["back", "1", "2", "3", "4", "5", "6", "7", "8", "9"])]
    public string? Key { get; set; }

    /// <summary>The element keeps its area free for the banner advert while it is shown.</summary>
    [Key("banner")]
    public bool Banner { get; set; }

    /// <summary>A script's static int that the element's x follows, added to its own x ("GreenScript.OkuPanel01X").</summary>
    [Key("follow", entry: "Script.Field", means: "a script's static int field to follow")]
    public System.Reflection.FieldInfo? FollowX { get; set; }
}

[Mapping("fade", "a fade")]
public sealed record FadeDef(
    [property: Key("colour", colour: true)] string Colour,
    [property: Key("from")] float From,
    [property: Key("to")] float To,
    [property: Key("duration")] float Duration,
    [property: Key("end")] IReadOnlyList<SceneAction> End)
{
    public FadeDef()
        : this("#000000", 1, 0, 0.5f, [])
    {
    }
}

[Mapping("text", "a text")]
public sealed record TextDef(
    [property: Key("content")] string Content,
    [property: Key("size")] float FontSize,
    [property: Key("colour", colour: true)] string Colour,
    [property: Key("background", colour: true)] string? Background,
    [property: Key("bind")] string? Binding,
    [property: Key("bold")] bool Bold)
{
    /// <summary>What the last of a bound string's characters are; see <see cref="Last"/>.</summary>
    public const string LastMeans = "a whole number of characters, for a text bound to a script's string";

    public TextDef()
        : this("", 44, "#2b2118", null, null, false)
    {
    }

    /// <summary>A script's static string shown as it is now ("bind: Script.Field"), in place of a named binding.</summary>
    public System.Reflection.FieldInfo? Field { get; init; }

    /// <summary>How many of the bound string's last characters are shown; 0 for all.</summary>
    [Key("last", means: LastMeans)]
    public int Last { get; init; }

    /// <summary>What the scene does when the bound string grows past the last characters shown.</summary>
    [Key("overflow")]
    public List<SceneAction> Overflow { get; init; } = [];
}

/// <summary>Empties a text bound to a script's string, without touching the string: it shows only what is added after.</summary>
public sealed record ClearAction(SourceLine Source, string Element) : SceneAction(Source);

public enum TrackProperty
{
    Alpha,
    X,
    Y,
    Scale,
    Rotation,
}

public sealed record Keyframe(float Time, float Value);

/// <summary>One property of one element animated: the track's key among alpha, x, y, scale and rotation says which, and holds its keyframes.</summary>
[Mapping("track", "a track")]
public sealed record TrackDef(
    [property: Key("element", required: true)] string Element,
    TrackProperty Property,
    [property: Key("alpha", chosenIn: nameof(TrackDef.Property), means: TrackDef.OneProperty)]
    [property: Key("x", chosenIn: nameof(TrackDef.Property), means: TrackDef.OneProperty)]
    [property: Key("y", chosenIn: nameof(TrackDef.Property), means: TrackDef.OneProperty)]
    [property: Key("scale", chosenIn: nameof(TrackDef.Property), means: TrackDef.OneProperty)]
    [property: Key("rotation", chosenIn: nameof(TrackDef.Property), means: TrackDef.OneProperty)]
    IReadOnlyList<Keyframe> Keys,
    [property: Key("ease")] bool Ease)
{
    private const string OneProperty = "a track animates exactly one of alpha, x, y, scale, rotation";

    /// <summary>An element written "~From" is the holder's own: the holder's name followed by "From", so
    /// one clip serves every holder built alike (each turn of the hall pans its own two walls).</summary>
    public const char OfHolder = '~';

    /// <summary>The element this track animates when <paramref name="holder"/> plays the clip.</summary>
    public string ElementFor(string holder) => Element.Length > 0 && Element[0] == OfHolder ? holder + Element[1..] : Element;

    public TrackDef()
        : this("", TrackProperty.Alpha, [], false)
    {
    }
}

[Mapping("event", "an event")]
public sealed record ClipEventDef([property: Key("at")] float Time, [property: Key("do")] IReadOnlyList<SceneAction> Actions)
{
    public ClipEventDef()
        : this(0, [])
    {
    }
}

[Mapping("clip", "a clip")]
public sealed class ClipDef
{
    [Key("name", required: true)]
    public required string Name { get; init; }

    [Line]
    public required SourceLine Source { get; init; }

    [Key("duration")]
    public float Duration { get; set; } = 0.5f;

    [Key("tracks")]
    public List<TrackDef> Tracks { get; } = [];

    /// <summary>In time order, whatever order the file gives them in.</summary>
    [Key("events")]
    public List<ClipEventDef> Events { get; } = [];

    /// <summary>Runs when the clip finishes; the holder hides itself first unless told to stay.</summary>
    [Key("end")]
    public List<SceneAction> End { get; } = [];

    [Key("stay")]
    public bool StayShown { get; set; }
}

[Mapping("script attachment", "a script attachment")]
public sealed class AttachmentDef
{
    /// <summary>The script's name when not given.</summary>
    [Key("id")]
    public required string Id { get; set; }

    [Key("script", required: true)]
    public required Type Script { get; init; }

    [Line]
    public required SourceLine Source { get; init; }

    /// <summary>Each of the script's element fields and the element it is bound to.</summary>
    [Key("fields", entry: "a field name", entryValue: "an element name", linesIn: nameof(FieldLines))]
    public Dictionary<string, string> Fields { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, SourceLine> FieldLines { get; } = new(StringComparer.Ordinal);

    [Key("sounds", entry: "a sound name", names: Names.Sound)]
    public List<string> Sounds { get; } = [];
}

/// <summary>
/// A scene as read from its file and the parts it includes. Each file gives scripts, elements and
/// clips; the loader reads every file's scripts, then every file's elements in include order (the draw
/// order), then every clip, so that a clip may animate an element of any part.
/// </summary>
[Mapping("scene", "a scene")]
public sealed class SceneDef
{
    [Key("scene", required: true)]
    public required string Name { get; init; }

    public string File { get; set; } = "";

    /// <summary>Part files beside or below the scene's own, in draw order.</summary>
    [Key("include", entry: "a part file name")]
    public List<string> Parts { get; } = [];

    [Key("scripts", section: true)]
    public List<AttachmentDef> Attachments { get; } = [];

    /// <summary>Every element in draw order: a parent before its children, later entries on top.</summary>
    [Key("elements", section: true)]
    public List<ElementDef> Elements { get; } = [];

    public Dictionary<string, ElementDef> ByName { get; } = new(StringComparer.Ordinal);

    [Key("clips", section: true)]
    public Dictionary<string, ClipDef> Clips { get; } = new(StringComparer.Ordinal);

    /// <summary>Pictures to rasterise before the first frame.</summary>
    public IEnumerable<string> Pictures => Elements.Where(e => e.Picture != null).Select(e => e.Picture!).Distinct();
}

/// <summary>A file a scene includes: whose part it is, and scripts, elements and clips as the scene's own file gives them.</summary>
[Mapping("scene part", "a scene part", sectionsOf: typeof(SceneDef))]
public sealed class ScenePart
{
    [Key("part", required: true)]
    public string Scene { get; set; } = "";
}

public sealed class SceneLoadException(SourceLine source, string message)
    : Exception($"{source}: {message}")
{
    public SourceLine Where { get; } = source;
}

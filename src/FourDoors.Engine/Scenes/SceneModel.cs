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

public sealed class ElementDef
{
    public required string Name { get; init; }

    public required ElementKind Kind { get; init; }

    public required SourceLine Source { get; init; }

    public ElementDef? Parent { get; set; }

    public List<ElementDef> Children { get; } = [];

    public Vec Position { get; set; }

    public Vec Size { get; set; }

    public float Scale { get; set; } = 1;

    public float Alpha { get; set; } = 1;

    public float Rotation { get; set; }

    public bool Shown { get; set; } = true;

    public string? Picture { get; set; }

    /// <summary>Whether the element swallows taps over its area (pictures do unless told otherwise).</summary>
    public bool Blocks { get; set; }

    /// <summary>The tappable area relative to the element's top-left; null means the whole element.</summary>
    public RectF? HitArea { get; set; }

    public List<SceneAction> Tap { get; } = [];

    /// <summary>
    /// A control that is the way out of what it sits on (No, close): the back key presses it while it is
    /// the topmost such control a tap can reach, and the keyboard's ring starts on it.
    /// </summary>
    public bool Back { get; set; }

    /// <summary>Run after the tap when it changed nothing on screen: the control's own answer to a
    /// press that did nothing (a wrong code). Without one, a plain control shows that it heard the tap.</summary>
    public List<SceneAction> Unchanged { get; } = [];

    /// <summary>A control's look while pushed: "round" or "box" over its hit area; null for none.</summary>
    public string? Pressed { get; set; }

    /// <summary>Clip holders: which clip to play, by the handler that showed the holder.</summary>
    public Dictionary<string, string> ClipByHandler { get; } = new(StringComparer.Ordinal);

    public string? DefaultClip { get; set; }

    public FadeDef? Fade { get; set; }

    public TextDef? Text { get; set; }

    public string? Fill { get; set; }

    /// <summary>The key that presses this control from the keyboard: "back" (Backspace) or a digit.</summary>
    public string? Key { get; set; }

    /// <summary>The element keeps its area free for the banner advert while it is shown.</summary>
    public bool Banner { get; set; }

    /// <summary>A script's static int that the element's x follows, added to its own x.</summary>
    public System.Reflection.FieldInfo? FollowX { get; set; }
}

public sealed record FadeDef(string Colour, float From, float To, float Duration, IReadOnlyList<SceneAction> End);

public sealed record TextDef(string Content, float FontSize, string Colour, string? Background, string? Binding, bool Bold)
{
    /// <summary>A script's static string shown as it is now ("bind: Script.Field"), in place of a named binding.</summary>
    public System.Reflection.FieldInfo? Field { get; init; }

    /// <summary>How many of the bound string's last characters are shown; 0 for all.</summary>
    public int Last { get; init; }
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

public sealed record TrackDef(string Element, TrackProperty Property, IReadOnlyList<Keyframe> Keys, bool Ease);

public sealed record ClipEventDef(float Time, IReadOnlyList<SceneAction> Actions);

public sealed class ClipDef
{
    public required string Name { get; init; }

    public required SourceLine Source { get; init; }

    public float Duration { get; set; }

    public List<TrackDef> Tracks { get; } = [];

    public List<ClipEventDef> Events { get; } = [];

    /// <summary>Runs when the clip finishes; the holder hides itself first unless told to stay.</summary>
    public List<SceneAction> End { get; } = [];

    public bool StayShown { get; set; }
}

public sealed class AttachmentDef
{
    public required string Id { get; init; }

    public required Type Script { get; init; }

    public required SourceLine Source { get; init; }

    public Dictionary<string, string> Fields { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, SourceLine> FieldLines { get; } = new(StringComparer.Ordinal);

    public List<string> Sounds { get; } = [];
}

public sealed class SceneDef
{
    public required string Name { get; init; }

    public required string File { get; init; }

    /// <summary>Every element in draw order: a parent before its children, later entries on top.</summary>
    public List<ElementDef> Elements { get; } = [];

    public Dictionary<string, ElementDef> ByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, ClipDef> Clips { get; } = new(StringComparer.Ordinal);

    public List<AttachmentDef> Attachments { get; } = [];

    /// <summary>Pictures to rasterise before the first frame.</summary>
    public IEnumerable<string> Pictures => Elements.Where(e => e.Picture != null).Select(e => e.Picture!).Distinct();
}

public sealed class SceneLoadException(SourceLine source, string message)
    : Exception($"{source}: {message}")
{
    public SourceLine Where { get; } = source;
}

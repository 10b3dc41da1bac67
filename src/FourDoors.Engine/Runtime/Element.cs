using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Runtime;

/// <summary>A live scene element: what the scripts' fields point at.</summary>
public sealed class Element : PlacedElement, InputCover, FadeOverlay
{
    private readonly SceneInstance _scene;
    private bool _shown;
    private UiPoint _position;

    internal Element(ElementDef def, SceneInstance scene, Element? parent)
    {
        Def = def;
        _scene = scene;
        Parent = parent;
        _shown = def.Shown;
        _position = new UiPoint(def.Position.X, def.Position.Y);
        ResetLook();
    }

    public ElementDef Def { get; }

    public string Name => Def.Name;

    public ElementKind Kind => Def.Kind;

    public Element? Parent { get; }

    public List<Element> Children { get; } = [];

    public bool Shown => _shown;

    /// <summary>Shown, and so are all its ancestors.</summary>
    public bool IsVisible => _shown && (Parent?.IsVisible ?? true);

    public UiPoint Position
    {
        get => _position;
        set
        {
            if (_position != value)
            {
                _position = value;
                _scene.Changed();
            }
        }
    }

    // Animated by clips; a clip's first frame sets them, so they never carry over between plays.
    public float Alpha { get; internal set; }

    public float Scale { get; internal set; }

    public float Rotation { get; internal set; }

    /// <summary>For a text bound to a script's string: how much of the string a 'clear' left out.</summary>
    internal int TextMark { get; set; }

    /// <summary>For a text bound to a script's string: how long the string past the mark was when last shown.</summary>
    internal int BoundLength { get; set; }

    /// <summary>Text shown by a text element; bound texts are filled by the engine.</summary>
    public string? Text { get; internal set; }

    /// <summary>
    /// Shows the element; a clip holder or fade starts playing. Showing what is shown changes nothing,
    /// except that a holder shown by a handler wanting another clip switches to that clip, so the
    /// end handler that handler relies on is the one that runs.
    /// </summary>
    public void Show()
    {
        if (_shown)
        {
            if (Kind == ElementKind.Clip)
            {
                _scene.OnShownAgain(this);
            }

            return;
        }

        _shown = true;
        _scene.Changed();
        _scene.OnShown(this);
    }

    public void Hide()
    {
        if (!_shown)
        {
            return;
        }

        _shown = false;
        _scene.Changed();
        _scene.OnHidden(this);
    }

    // Puts back a shown state saved earlier, without telling the scene: for replaying from a snapshot.
    internal void SetShownQuietly(bool shown) => _shown = shown;

    internal void ResetLook()
    {
        Alpha = Def.Alpha;
        Scale = Def.Scale;
        Rotation = Def.Rotation;
    }

    public override string ToString() => Name;
}

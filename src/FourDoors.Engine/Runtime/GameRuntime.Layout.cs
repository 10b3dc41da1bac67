using FourDoors.Engine.Scenes;

namespace FourDoors.Engine.Runtime;

/// <summary>What the scene on screen lays out: hit testing, the controls a tap can reach, the draw list, the pictures ahead.</summary>
public sealed partial class GameRuntime
{
    public Element? Find(string name) => Scene?.ByName.GetValueOrDefault(name);

    /// <summary>The topmost shown element that takes input at a canvas point: a control, a cover or a blocking picture.</summary>
    public Element? HitTest(float x, float y)
    {
        if (Scene == null || Adverts.Playing || (Adverts.BannerShown && Adverts.Band.Contains(x, y)))
        {
            return null;
        }

        return HitTest(Scene.Layout(), x, y);
    }

    private static Element? HitTest(IReadOnlyList<SceneInstance.Placed> layout, float x, float y)
    {
        for (var i = layout.Count - 1; i >= 0; i--)
        {
            var placed = layout[i];
            var element = placed.Element;
            var takesInput = element.Kind == ElementKind.Control || element.Def.Blocks;
            if (placed.Visible && takesInput && placed.HitRect.Contains(x, y) && placed.Clip.Contains(x, y))
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>The control a tap at this point would reach, for the pointing-hand cursor.</summary>
    public Element? ControlAt(float x, float y) => HitTest(x, y) is { Kind: ElementKind.Control } control ? control : null;

    /// <summary>Centre of an element's hit area on the canvas.</summary>
    public Vec CentreOf(Element element)
    {
        var placed = Scene!.Layout().First(p => p.Element == element);
        return placed.Clip.Intersect(placed.HitRect).Centre;
    }

    /// <summary>Shown controls that a tap at their centre would reach: what a player can press now.</summary>
    public IReadOnlyList<Element> ReachableControls()
    {
        if (Scene == null)
        {
            return [];
        }

        // One layout for every probe: the scene does not change while it is asked.
        var result = new List<Element>();
        var layout = Scene.Layout();
        foreach (var placed in layout.Where(p => p.Visible && p.Element.Kind == ElementKind.Control))
        {
            var centre = placed.Clip.Intersect(placed.HitRect).Centre;
            if (HitTest(layout, centre.X, centre.Y) == placed.Element)
            {
                result.Add(placed.Element);
            }
        }

        return result;
    }

    public IReadOnlyList<DrawItem> DrawList()
    {
        if (Scene == null)
        {
            return [];
        }

        var items = new List<DrawItem>();
        var pushed = Reveal.Pushed;
        foreach (var placed in Scene.Layout())
        {
            var element = placed.Element;
            if (!placed.Visible || placed.Alpha <= 0 || placed.Clip.W <= 0 || placed.Clip.H <= 0)
            {
                continue;
            }

            if (element == pushed && element.Def.Pressed is { } look)
            {
                items.Add(Reveal.PushedLook(placed.HitRect, look, placed.Clip));
            }

            var clip = placed.Clip;
            if (element.Def.Fill is { } fill && element.Kind != ElementKind.Fade)
            {
                items.Add(new DrawItem(null, placed.Rect, placed.Alpha, 0, clip, fill));
            }

            if (element.Kind == ElementKind.Fade)
            {
                items.Add(new DrawItem(null, placed.Rect, placed.Alpha, 0, clip, element.Def.Fade!.Colour));
            }
            else if (element.Kind == ElementKind.Text)
            {
                if (!string.IsNullOrEmpty(element.Text))
                {
                    var picture = Content.TextPicture(element.Def.Text!, element.Text, element.Def.Size);
                    items.Add(new DrawItem(picture, placed.Rect, placed.Alpha, 0, clip, null));
                }
            }
            else if (element.Def.Picture is { } picture)
            {
                items.Add(new DrawItem(Content.Shown(picture), placed.Rect, placed.Alpha, element.Rotation, clip, null));
            }
        }

        items.AddRange(Adverts.DrawItems(Content.TextPicture, Content.Shown));
        items.AddRange(ComfortItems());
        return items;
    }

    /// <summary>The reveal's outlines, the keyboard's ring, the heard ring and the overlay, over everything else.</summary>
    private IEnumerable<DrawItem> ComfortItems()
    {
        var canvas = new RectF(0, 0, SceneLoader.Canvas.X, SceneLoader.Canvas.Y);
        foreach (var outline in Reveal.OutlineItems(canvas))
        {
            yield return outline;
        }

        if (KeyboardRing.Ring is { } ring)
        {
            yield return Reveal.Outline(KeyboardRing.Area(ring), focus: true, canvas);
        }

        foreach (var heard in Reveal.HeardItems(canvas))
        {
            yield return heard;
        }

        foreach (var overlay in Overlay.DrawItems(Comfort.Preferences, canvas))
        {
            yield return overlay;
        }
    }

    /// <summary>
    /// Every picture the scene lays out now, shown or hidden, with the box it is laid out in: what publishing
    /// draws ahead, so that a first start finds the house's pictures as a later one does.
    /// </summary>
    public List<(string Picture, RectF Rect)> LaidOutPictures()
    {
        var pictures = new List<(string Picture, RectF Rect)>();
        foreach (var placed in Scene?.Layout() ?? [])
        {
            var element = placed.Element;
            if (element.Kind == ElementKind.Text)
            {
                if (!string.IsNullOrEmpty(element.Text))
                {
                    pictures.Add((Content.TextPicture(element.Def.Text!, element.Text, element.Def.Size), placed.Rect));
                }
            }
            else if (element.Kind != ElementKind.Fade && element.Def.Picture is { } picture)
            {
                pictures.Add((Content.Shown(picture), placed.Rect));
            }
        }

        return pictures;
    }

    /// <summary>Pictures the player can bring up next: hidden elements whose parent is on screen.</summary>
    public IEnumerable<string> UpcomingPictures()
    {
        if (Scene == null)
        {
            return [];
        }

        return Scene.Elements
            .Where(e => !e.Shown && (e.Parent?.IsVisible ?? true))
            .SelectMany(e => Scene.Def.Elements.Where(d => d == e.Def || IsWithin(d, e.Def)))
            .Select(d => d.Picture)
            .OfType<string>()
            .Distinct()
            .Select(Content.Shown);
    }

    private static bool IsWithin(ElementDef d, ElementDef ancestor)
    {
        for (var p = d.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}

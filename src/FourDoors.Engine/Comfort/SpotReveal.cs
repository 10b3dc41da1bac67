using System.Globalization;
using System.Text;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;

namespace FourDoors.Engine.Comfort;

/// <summary>
/// The pointer's comforts: the spots outlined while Space or a long press holds them, a control with
/// a pressed look drawn pushed in, and the ring that answers a tap that changed nothing. The outlines
/// come from the hit areas taps use, so what they show is exactly what a tap there would reach.
/// </summary>
public sealed class SpotReveal
{
    /// <summary>A control with a pressed look keeps it this long at least, so the quickest tap still shows.</summary>
    public const double PressedSeconds = 0.3;

    /// <summary>How long the ring that answers a tap that changed nothing spreads and fades.</summary>
    public const double HeardSeconds = 0.6;

    /// <summary>A press held this long without straying reveals the spots until it is let go.</summary>
    public const double LongPressSeconds = 0.5;

    /// <summary>How far, in canvas units, a held press may wander and still count as held.</summary>
    public const float LongPressSlop = 40;

    private const float OutlineMargin = 12;
    private const float HeardSize = 260;

    private readonly GameRuntime _runtime;
    private readonly KeyboardRing _keys;
    private bool _revealByKey;
    private bool _revealByPointer;
    private (Vec At, double Held)? _press;
    private (Element Control, double Age, bool Held)? _pushed;
    private (Vec At, double Age)? _heard;

    internal SpotReveal(GameRuntime runtime, KeyboardRing keys)
    {
        _runtime = runtime;
        _keys = keys;
    }

    /// <summary>Spots outlined: Space held, or a long press on the canvas.</summary>
    public bool Revealing => _revealByKey || _revealByPointer;

    /// <summary>A long press to time, a pushed look to let go or a ring to fade: the host keeps drawing.</summary>
    public bool NeedsFrames => (_press != null && !_revealByPointer) || _pushed != null || _heard != null;

    /// <summary>Where a tap that changed nothing was answered by a spreading ring, while it shows.</summary>
    public Vec? HeardAt => _heard?.At;

    /// <summary>The control drawn pushed in: tapped a moment ago, or still held down.</summary>
    public Element? Pushed => _pushed?.Control;

    /// <summary>A key or button held while the window went away never sees its release.</summary>
    internal void Forget()
    {
        _revealByKey = _revealByPointer = false;
        _press = null;
    }

    public void HoldReveal(bool byKey, bool held)
    {
        if ((byKey ? _revealByKey : _revealByPointer) == held)
        {
            return;
        }

        if (byKey)
        {
            _revealByKey = held;
        }
        else
        {
            _revealByPointer = held;
        }

        _runtime.Changed();
    }

    /// <summary>The pointer went down on the canvas (the tap itself is the host's to make).</summary>
    public void PointerDown(Vec at)
    {
        _press = (at, 0);
        if (_pushed is { } pushed)
        {
            _pushed = pushed with { Held = true };
        }
    }

    /// <summary>A tap on a control changed nothing: a ring spreads from it, so the player knows it was heard.</summary>
    internal void Heard(Vec at)
    {
        _heard = (at, 0);
        _runtime.Changed();
    }

    /// <summary>A tap reached a control: one with a pressed look shows it from now.</summary>
    internal void Tapped(Element control)
    {
        if (control.Def.Pressed != null || _pushed != null)
        {
            _pushed = control.Def.Pressed != null ? (control, 0, false) : null;
            _runtime.Changed();
        }
    }

    /// <summary>Where the held pointer is now; wandering off cancels the long press.</summary>
    public void PointerAt(Vec at)
    {
        if (_press is { } press && !_revealByPointer && Math.Abs(at.X - press.At.X) + Math.Abs(at.Y - press.At.Y) > LongPressSlop)
        {
            _press = null;
        }
    }

    public void PointerUp()
    {
        _press = null;
        if (_pushed is { } pushed)
        {
            _pushed = pushed with { Held = false };
        }

        HoldReveal(byKey: false, held: false);
    }

    /// <summary>Real time, which goes on while the game's clock is paused.</summary>
    internal void Advance(double dt)
    {
        if (_heard is { } heard)
        {
            _heard = heard.Age + dt >= HeardSeconds ? null : heard with { Age = heard.Age + dt };
            _runtime.Changed();
        }

        if (_pushed is { } pushed)
        {
            _pushed = pushed with { Age = pushed.Age + dt };
            if (!pushed.Held && pushed.Age + dt >= PressedSeconds)
            {
                _pushed = null;
                _runtime.Changed();
            }
        }

        if (_press is { } press && !_revealByPointer)
        {
            _press = press with { Held = press.Held + dt };
            if (_press.Value.Held >= LongPressSeconds)
            {
                HoldReveal(byKey: false, held: true);
            }
        }
    }

    /// <summary>The reveal's outlines, one a spot that can be pressed now.</summary>
    internal IEnumerable<DrawItem> OutlineItems(RectF canvas)
    {
        if (Revealing)
        {
            foreach (var control in _runtime.ReachableControls())
            {
                yield return Outline(_keys.Area(control), focus: false, canvas);
            }
        }
    }

    /// <summary>The ring that answers a tap that changed nothing, while it shows.</summary>
    internal IEnumerable<DrawItem> HeardItems(RectF canvas)
    {
        if (_heard is { } heard)
        {
            // Springs out from under the finger, slowing as it goes, and stays whole for half its time
            // before it fades: seen at a glance, gone without a flash. Drawn in steps so its pictures
            // are few.
            var t = Math.Min(1, Math.Round(heard.Age / HeardSeconds * 10) / 10);
            var spread = 1 - ((1 - t) * (1 - t));
            var size = (float)(HeardSize * (0.4 + (0.6 * spread)));
            var rect = new RectF(heard.At.X - (size / 2), heard.At.Y - (size / 2), size, size);
            var alpha = t < 0.5 ? 1 : 1 - ((t - 0.5) * 1.8);
            yield return new DrawItem(_runtime.Content.GeneratedPicture(HeardSvg(HeardSize)), rect, (float)alpha, 0, canvas, null);
        }
    }

    /// <summary>A spot outlined; the ring's is the stronger of the two looks.</summary>
    internal DrawItem Outline(RectF area, bool focus, RectF canvas)
    {
        var rect = new RectF(area.X - OutlineMargin, area.Y - OutlineMargin, area.W + (2 * OutlineMargin), area.H + (2 * OutlineMargin));
        return new DrawItem(_runtime.Content.GeneratedPicture(OutlineSvg(rect.W, rect.H, focus)), rect, 1, 0, canvas, null);
    }

    private static string OutlineSvg(float w, float h, bool focus)
    {
        var m = OutlineMargin;
        var iw = w - (2 * m);
        var ih = h - (2 * m);
        var r = Math.Min(30, Math.Min(iw, ih) / 4);
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w:0.##}\" height=\"{h:0.##}\" viewBox=\"0 0 {w:0.##} {h:0.##}\">");
        var box = string.Create(CultureInfo.InvariantCulture, $"x=\"{m:0.##}\" y=\"{m:0.##}\" width=\"{iw:0.##}\" height=\"{ih:0.##}\" rx=\"{r:0.##}\"");

        // A dark halo under a light line reads on pale and dark scenery alike.
        svg.Append(CultureInfo.InvariantCulture, $"<rect {box} fill=\"#fff6e0\" fill-opacity=\"{(focus ? 0.08 : 0.16)}\" stroke=\"#10161c\" stroke-opacity=\"{(focus ? 0.45 : 0.42)}\" stroke-width=\"{(focus ? 18 : 16)}\"/>");
        svg.Append(focus
            ? $"<rect {box} fill=\"none\" stroke=\"#ffc46b\" stroke-width=\"10\"/>"
            : $"<rect {box} fill=\"none\" stroke=\"#fff3cf\" stroke-width=\"7\"/>");
        svg.Append("</svg>");
        return svg.ToString();
    }

    /// <summary>A control pushed in: its area darkened under a dark rim, as a button sinks, and a light
    /// line round the rim so the push reads on dark buttons as on pale ones. A round look is the largest
    /// circle in the area, a box look the area with rounded corners.</summary>
    internal DrawItem PushedLook(RectF area, string shape, RectF clip)
    {
        var w = area.W;
        var h = area.H;
        var side = Math.Min(w, h);
        var (x, y, bw, bh, r) = shape == "round"
            ? ((w - side) / 2, (h - side) / 2, side, side, side / 2)
            : (0f, 0f, w, h, Math.Min(28, side / 4));
        var rect = string.Create(CultureInfo.InvariantCulture, $"x=\"{x + 3:0.##}\" y=\"{y + 3:0.##}\" width=\"{bw - 6:0.##}\" height=\"{bh - 6:0.##}\" rx=\"{Math.Max(0, r - 3):0.##}\"");
        var svg = string.Create(
            CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w:0.##}\" height=\"{h:0.##}\" viewBox=\"0 0 {w:0.##} {h:0.##}\"><rect {rect} fill=\"#10161c\" fill-opacity=\"0.42\" stroke=\"#10161c\" stroke-opacity=\"0.7\" stroke-width=\"10\"/><rect {rect} fill=\"none\" stroke=\"#fff3cf\" stroke-opacity=\"0.9\" stroke-width=\"4\"/></svg>");
        return new DrawItem(_runtime.Content.GeneratedPicture(svg), area, 1, 0, clip, null);
    }

    // A light ring with a dark halo, as the outlines are, so it reads on pale and dark pictures alike,
    // and a fainter ring inside it: a ripple where the finger fell.
    private static string HeardSvg(float size) => string.Create(
        CultureInfo.InvariantCulture,
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size:0.##}\" height=\"{size:0.##}\" viewBox=\"0 0 160 160\"><circle cx=\"80\" cy=\"80\" r=\"64\" fill=\"#fff3cf\" fill-opacity=\"0.28\" stroke=\"#10161c\" stroke-opacity=\"0.55\" stroke-width=\"20\"/><circle cx=\"80\" cy=\"80\" r=\"64\" fill=\"none\" stroke=\"#fff3cf\" stroke-width=\"10\"/><circle cx=\"80\" cy=\"80\" r=\"40\" fill=\"none\" stroke=\"#10161c\" stroke-opacity=\"0.35\" stroke-width=\"10\"/><circle cx=\"80\" cy=\"80\" r=\"40\" fill=\"none\" stroke=\"#fff3cf\" stroke-opacity=\"0.85\" stroke-width=\"5\"/></svg>");
}

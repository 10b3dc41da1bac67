using System.Globalization;
using System.Security;
using System.Text;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Comfort;

/// <summary>
/// What the desktop adds around the game without the game knowing: the volume and its overlay, focus
/// (time and sound stop while the window is away), the spot reveal and the keyboard's focus ring.
/// The reveal and the ring are drawn from the same hit areas that taps use, so what they outline is
/// exactly what a tap there would reach.
/// </summary>
public sealed class Comforts
{
    /// <summary>How long the volume or a short message stays on screen, in real seconds.</summary>
    public const double OverlaySeconds = 1.6;

    /// <summary>How long sound takes to fade out on focus loss and back in on return.</summary>
    public const double FadeSeconds = 0.3;

    /// <summary>A control with a pressed look keeps it this long at least, so the quickest tap still shows.</summary>
    public const double PressedSeconds = 0.15;

    /// <summary>How long the ring that answers a tap that changed nothing spreads and fades.</summary>
    public const double HeardSeconds = 0.4;

    /// <summary>A press held this long without straying reveals the spots until it is let go.</summary>
    public const double LongPressSeconds = 0.5;

    /// <summary>How far, in canvas units, a held press may wander and still count as held.</summary>
    public const float LongPressSlop = 40;

    private static readonly RectF VolumeRect = new(190, 110, 700, 230);
    private static readonly RectF MessageRect = new(60, 110, 820, 230);
    private const float OutlineMargin = 12;

    private readonly GameRuntime _runtime;
    private readonly string? _path;
    private Element? _ring;
    private Vec? _ringAt;
    private Element? _ringWayBack;
    private bool _revealByKey;
    private bool _revealByPointer;
    private string? _overlay;
    private double _overlayLeft;
    private double _gain = 1;
    private (Vec At, double Held)? _press;
    private (Element Control, double Age, bool Held)? _pushed;
    private (Vec At, double Age)? _heard;

    internal Comforts(GameRuntime runtime, string? preferencesPath)
    {
        _runtime = runtime;
        _path = preferencesPath;
        Reload();
    }

    public Preferences Preferences { get; private set; } = new();

    public bool Focused { get; private set; } = true;

    /// <summary>Spots outlined: Space held, or a long press on the canvas.</summary>
    public bool Revealing => _revealByKey || _revealByPointer;

    /// <summary>
    /// The control the keyboard's ring sits on, while it can be pressed. When it goes (the closed door
    /// swapped for the open one), the ring stays where it was, on whatever control is there now; when
    /// something opens on top (a confirmation, the menu), the ring moves to its way back, the safe choice.
    /// </summary>
    public Element? Ring
    {
        get
        {
            if (_ring == null && _ringAt == null)
            {
                return null;
            }

            var way = WayBack;
            if (way != _ringWayBack)
            {
                // Opened on top: the old way back is still shown beneath it, or there was none.
                var opened = way != null && (_ringWayBack == null || _ringWayBack.IsVisible);
                _ringWayBack = way;
                if (opened)
                {
                    PlaceRing(way!);
                    return _ring;
                }
            }

            var reachable = _runtime.ReachableControls();
            if (_ring != null && reachable.Contains(_ring))
            {
                return _ring;
            }

            if (_ringAt is not { } at)
            {
                return null;
            }

            _ring = reachable.Where(c => Area(c).Contains(at.X, at.Y)).OrderBy(c => Area(c).W * Area(c).H).FirstOrDefault();
            return _ring;
        }
    }

    /// <summary>
    /// The way out of the topmost thing open (a confirmation's No, a card's close), or null when
    /// nothing that has one is open: the topmost reachable control marked as a way back.
    /// </summary>
    public Element? WayBack => _runtime.ReachableControls().LastOrDefault(c => c.Def.Back);

    /// <summary>The message on screen (the volume, a saved screenshot), or null.</summary>
    public string? OverlayText => _overlay;

    /// <summary>Something still moves in real time (an overlay to time out, a sound fade): the host keeps drawing.</summary>
    public bool NeedsFrames => _overlay != null || _gain != TargetGain || (_press != null && !_revealByPointer) || _pushed != null || _heard != null;

    /// <summary>Where a tap that changed nothing was answered by a spreading ring, while it shows.</summary>
    public Vec? HeardAt => _heard?.At;

    /// <summary>The control drawn pushed in: tapped a moment ago, or still held down.</summary>
    public Element? Pushed => _pushed?.Control;

    /// <summary>What every sound plays at: volume, mute and focus together, 0 to 1.</summary>
    public float Level => (float)(Preferences.Muted ? 0 : Preferences.Volume / 100.0 * _gain);

    private double TargetGain => Focused ? 1 : 0;

    /// <summary>Reads the preferences again, as a new process would.</summary>
    internal void Reload()
    {
        Preferences = _path != null ? Preferences.Load(_path, _runtime.Log) : new Preferences();
        ApplySound();
    }

    public void VolumeUp() => SetVolume(Preferences.Volume + Preferences.VolumeStep);

    public void VolumeDown() => SetVolume(Preferences.Volume - Preferences.VolumeStep);

    /// <summary>Mute wins over the volume: the level stays as it was set, silent until unmuted.</summary>
    public void ToggleMute()
    {
        Change(Preferences with { Muted = !Preferences.Muted });
        ShowOverlay(VolumeText());
    }

    /// <summary>The window's place and full screen, written when the window closes.</summary>
    public void RememberWindow(bool fullScreen, WindowPlace? window) =>
        Change(Preferences with { FullScreen = fullScreen, Window = window ?? Preferences.Window });

    /// <summary>The volume as the overlay and the menu say it.</summary>
    public string VolumeText() => Preferences.Muted
        ? "Muted"
        : string.Create(CultureInfo.InvariantCulture, $"Volume {Preferences.Volume} %");

    /// <summary>Away: the clock stops (clips, fades, scheduled calls, the sponsor card) and sound fades out.</summary>
    public void SetFocused(bool focused)
    {
        if (focused == Focused)
        {
            return;
        }

        Focused = focused;
        _runtime.Clock.Paused = !focused;
        if (!focused)
        {
            // A key or button held while the window went away never sees its release.
            _revealByKey = _revealByPointer = false;
            _press = null;
        }

        _runtime.Changed();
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

    /// <summary>
    /// Tab and Shift+Tab: the next or previous control in reading order, round the ends. The first press
    /// lands on the way back where there is one, so Tab then Enter never confirms anything.
    /// </summary>
    public void MoveRing(int by)
    {
        var order = ReadingOrder();
        if (order.Count == 0)
        {
            _ring = null;
            _ringAt = null;
            return;
        }

        var at = Ring is { } ring ? order.IndexOf(ring) : -1;
        PlaceRing(at >= 0
            ? order[(((at + by) % order.Count) + order.Count) % order.Count]
            : WayBack ?? order[by > 0 ? 0 : order.Count - 1]);
        _runtime.Changed();
    }

    private void PlaceRing(Element control)
    {
        _ring = control;
        _ringAt = _runtime.CentreOf(control);
        _ringWayBack = WayBack;
    }

    /// <summary>A player who taps with the pointer is not using the ring: it goes until the next Tab.</summary>
    public void PointerTapped()
    {
        if (_ring != null || _ringAt != null)
        {
            _ring = null;
            _ringAt = null;
            _ringWayBack = null;
            _runtime.Changed();
        }
    }

    /// <summary>Enter: the control under the ring is tapped, as a player's tap at its centre.</summary>
    public void PressRing()
    {
        if (Ring is { } ring)
        {
            TapCentre(ring);
        }
    }

    /// <summary>
    /// The back key and Backspace: the way out of the topmost thing open is pressed, as a player's tap.
    /// False when nothing open has one; then the back key is the game's and Backspace the view's back arrow.
    /// </summary>
    public bool CloseTopmost()
    {
        if (WayBack is not { } way)
        {
            return false;
        }

        TapCentre(way);
        return true;
    }

    /// <summary>Backspace: the view's back arrow (the topmost control keyed "back"), if it can be pressed now.</summary>
    public void Back()
    {
        if (_runtime.ReachableControls().LastOrDefault(c => c.Def.Key == "back") is { } arrow)
        {
            TapCentre(arrow);
        }
    }

    /// <summary>1 to 5: the item box keyed with that digit, if it can be pressed now.</summary>
    public void ItemBox(int number)
    {
        var key = number.ToString(CultureInfo.InvariantCulture);
        if (_runtime.ReachableControls().FirstOrDefault(c => c.Def.Key == key) is { } box)
        {
            TapCentre(box);
        }
    }

    public void ShowOverlay(string text)
    {
        _overlay = text;
        _overlayLeft = OverlaySeconds;
        _runtime.Changed();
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

        if (_overlay != null)
        {
            _overlayLeft -= dt;
            if (_overlayLeft <= 0)
            {
                _overlay = null;
                _runtime.Changed();
            }
        }

        if (_gain != TargetGain)
        {
            var step = dt / FadeSeconds;
            _gain = Focused ? Math.Min(1, _gain + step) : Math.Max(0, _gain - step);
            ApplySound();
        }
    }

    /// <summary>Controls that can be pressed now, top to bottom and, within a row, left to right.</summary>
    public List<Element> ReadingOrder()
    {
        var areas = _runtime.ReachableControls().Select(c => (Control: c, Area: Area(c))).OrderBy(a => a.Area.Y + (a.Area.H / 2)).ToList();
        var result = new List<Element>();
        var row = new List<(Element Control, RectF Area)>();
        foreach (var item in areas)
        {
            // Controls whose middles fall within the first one's height read as one row.
            if (row.Count > 0 && item.Area.Y + (item.Area.H / 2) > row[0].Area.Bottom)
            {
                result.AddRange(row.OrderBy(r => r.Area.X).Select(r => r.Control));
                row.Clear();
            }

            row.Add(item);
        }

        result.AddRange(row.OrderBy(r => r.Area.X).Select(r => r.Control));
        return result;
    }

    /// <summary>The overlay, the reveal's outlines and the ring, drawn over everything else.</summary>
    internal IEnumerable<DrawItem> DrawItems()
    {
        var canvas = new RectF(0, 0, SceneLoader.Canvas.X, SceneLoader.Canvas.Y);
        if (Revealing)
        {
            foreach (var control in _runtime.ReachableControls())
            {
                yield return Outline(Area(control), focus: false, canvas);
            }
        }

        if (Ring is { } ring)
        {
            yield return Outline(Area(ring), focus: true, canvas);
        }

        if (_heard is { } heard)
        {
            // Spreads from half size and fades; drawn in steps so its pictures are few.
            var t = Math.Min(1, Math.Round(heard.Age / HeardSeconds * 8) / 8);
            var size = (float)(HeardSize * (0.5 + (0.5 * t)));
            var rect = new RectF(heard.At.X - (size / 2), heard.At.Y - (size / 2), size, size);
            yield return new DrawItem(_runtime.Content.GeneratedPicture(HeardSvg(HeardSize)), rect, (float)(1 - (t * 0.7)), 0, canvas, null);
        }

        if (_overlay != null)
        {
            var rect = IsVolume(_overlay) ? VolumeRect : MessageRect;
            yield return new DrawItem(_runtime.Content.GeneratedPicture(OverlaySvg(_overlay, rect)), rect, 1, 0, canvas, null);
        }
    }

    private RectF Area(Element control)
    {
        var placed = _runtime.Scene!.Layout().First(p => p.Element == control);
        return placed.Clip.Intersect(placed.HitRect);
    }

    private void TapCentre(Element control)
    {
        var centre = _runtime.CentreOf(control);
        _runtime.Tap(centre.X, centre.Y);
    }

    private void SetVolume(int volume)
    {
        Change(Preferences with { Volume = Math.Clamp(volume, 0, 100) });

        // Muted, the level still moves but nothing is heard: the key is answered with why.
        ShowOverlay(Preferences.Muted
            ? string.Create(CultureInfo.InvariantCulture, $"Muted\nVolume {Preferences.Volume} % once M unmutes")
            : VolumeText());
    }

    private void Change(Preferences changed)
    {
        if (changed == Preferences)
        {
            return;
        }

        Preferences = changed;
        ApplySound();
        if (_path != null)
        {
            Preferences.Save(_path, _runtime.Log);
        }

        _runtime.Changed();
    }

    private void ApplySound()
    {
        _runtime.Sound.Muted = Preferences.Muted;
        _runtime.Sound.SetLevel(Level);
    }

    private DrawItem Outline(RectF area, bool focus, RectF canvas)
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

    /// <summary>A control pushed in: its area darkened under a dark rim, as a button sinks. A round
    /// look is the largest circle in the area, a box look the area with rounded corners.</summary>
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
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w:0.##}\" height=\"{h:0.##}\" viewBox=\"0 0 {w:0.##} {h:0.##}\"><rect {rect} fill=\"#10161c\" fill-opacity=\"0.34\" stroke=\"#10161c\" stroke-opacity=\"0.55\" stroke-width=\"6\"/></svg>");
        return new DrawItem(_runtime.Content.GeneratedPicture(svg), area, 1, 0, clip, null);
    }

    private const float HeardSize = 240;

    // A light ring with a dark halo, as the outlines are, so it reads on pale and dark pictures alike.
    private static string HeardSvg(float size) => string.Create(
        CultureInfo.InvariantCulture,
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size:0.##}\" height=\"{size:0.##}\" viewBox=\"0 0 160 160\"><circle cx=\"80\" cy=\"80\" r=\"64\" fill=\"#fff3cf\" fill-opacity=\"0.18\" stroke=\"#10161c\" stroke-opacity=\"0.45\" stroke-width=\"16\"/><circle cx=\"80\" cy=\"80\" r=\"64\" fill=\"none\" stroke=\"#fff3cf\" stroke-width=\"8\"/></svg>");

    private bool IsVolume(string text) => text == VolumeText();

    private string OverlaySvg(string text, RectF rect)
    {
        var w = rect.W;
        var h = rect.H;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w:0}\" height=\"{h:0}\" viewBox=\"0 0 {w:0} {h:0}\">");
        svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"6\" y=\"6\" width=\"{w - 12:0}\" height=\"{h - 12:0}\" rx=\"44\" fill=\"#1a2a36\" stroke=\"#fbf1de\" stroke-opacity=\"0.5\" stroke-width=\"6\"/>");
        var lines = text.Split('\n');
        if (IsVolume(text))
        {
            // A speaker, crossed out when muted, and ten steps lit up to the volume.
            svg.Append("<g transform=\"translate(86 88)\"><path d=\"M-34 -16 L-14 -16 L12 -40 L12 40 L-14 16 L-34 16 Z\" fill=\"#fbf1de\" stroke=\"#fbf1de\" stroke-width=\"6\" stroke-linejoin=\"round\"/>");
            svg.Append(Preferences.Muted
                ? "<path d=\"M28 -20 L60 20 M60 -20 L28 20\" stroke=\"#e8786a\" stroke-width=\"10\" stroke-linecap=\"round\"/>"
                : "<path d=\"M26 -18 Q40 0 26 18 M38 -32 Q62 0 38 32\" fill=\"none\" stroke=\"#fbf1de\" stroke-width=\"7\" stroke-linecap=\"round\"/>");
            svg.Append("</g>");
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"180\" y=\"108\" font-family=\"Quicksand\" font-weight=\"700\" font-size=\"56\" fill=\"#fbf1de\">{SecurityElement.Escape(text)}</text>");
            var lit = Preferences.Volume / Preferences.VolumeStep;
            for (var i = 0; i < 10; i++)
            {
                var on = i < lit && !Preferences.Muted;
                svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{60 + (i * 58)}\" y=\"{150}\" width=\"46\" height=\"40\" rx=\"12\" fill=\"{(on ? "#ffc46b" : "#fbf1de")}\" fill-opacity=\"{(on ? 1 : 0.22)}\"/>");
            }
        }
        else
        {
            var size = 50;
            var top = (h - (lines.Length * size * 1.3)) / 2;
            for (var i = 0; i < lines.Length; i++)
            {
                var y = top + (size * (1.05 + (i * 1.3)));
                var weight = i == 0 ? 700 : 400;
                var lineSize = i == 0 ? size : 44;
                svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{w / 2:0}\" y=\"{y:0}\" text-anchor=\"middle\" font-family=\"Quicksand\" font-weight=\"{weight}\" font-size=\"{lineSize}\" fill=\"#fbf1de\">{SecurityElement.Escape(lines[i])}</text>");
            }
        }

        svg.Append("</svg>");
        return svg.ToString();
    }
}

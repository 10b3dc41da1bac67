using System.Globalization;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;

namespace FourDoors.Engine.Comfort;

/// <summary>
/// Playing with the keys: the focus ring that Tab moves and Enter presses, and the keys that press a
/// control directly (the way back, the view's back arrow, the item boxes). A key press is a player's
/// tap at the control's centre, so it reaches exactly what a tap there would.
/// </summary>
public sealed class KeyboardRing
{
    private readonly GameRuntime _runtime;
    private Element? _ring;
    private Vec? _ringAt;
    private Element? _ringWayBack;

    internal KeyboardRing(GameRuntime runtime)
    {
        _runtime = runtime;
    }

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

    /// <summary>Where a tap on the control lands: its hit area within its clip.</summary>
    internal RectF Area(Element control)
    {
        var placed = _runtime.Scene!.Layout().First(p => p.Element == control);
        return placed.Clip.Intersect(placed.HitRect);
    }

    private void TapCentre(Element control)
    {
        var centre = _runtime.CentreOf(control);
        _runtime.Tap(centre.X, centre.Y);
    }
}

using System.Numerics;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// The window's input mapped onto the game: keys to game keys (with their repeats), the mouse's
/// presses to taps and long presses on the canvas, and the pointer's shape over what can be tapped.
/// </summary>
internal sealed class WindowInput
{
    private readonly List<ButtonEdge> _edges = [];
    private readonly Func<Letterbox> _box;
    private readonly AutomationHost _host;
    private MouseCursor _cursor = MouseCursor.Default;
    private (Vector2 Mouse, long Version) _cursorChecked = (new Vector2(float.NaN), -1);
    private bool _spaceHeld;
    private bool _pressed;

    /// <param name="box">Where the canvas sits in the window now.</param>
    /// <param name="host">The window's host, which keeps its own keys.</param>
    internal WindowInput(Func<Letterbox> box, AutomationHost host)
    {
        _box = box;
        _host = host;
    }

    private static readonly (KeyboardKey Key, GameKey Game, bool Repeats)[] KeyMap =
    [
        (KeyboardKey.Escape, GameKey.Escape, false),
        (KeyboardKey.F11, GameKey.F11, false),
        (KeyboardKey.M, GameKey.M, false),
        (KeyboardKey.Minus, GameKey.Minus, true),
        (KeyboardKey.KpSubtract, GameKey.Minus, true),
        (KeyboardKey.LeftBracket, GameKey.LeftBracket, true),
        (KeyboardKey.Equal, GameKey.Equal, true),
        (KeyboardKey.KpAdd, GameKey.Equal, true),
        (KeyboardKey.RightBracket, GameKey.RightBracket, true),
        (KeyboardKey.F12, GameKey.F12, false),
        (KeyboardKey.Enter, GameKey.Enter, false),
        (KeyboardKey.KpEnter, GameKey.Enter, false),
        (KeyboardKey.Backspace, GameKey.Backspace, false),
        (KeyboardKey.One, GameKey.Digit1, false),
        (KeyboardKey.Two, GameKey.Digit2, false),
        (KeyboardKey.Three, GameKey.Digit3, false),
        (KeyboardKey.Four, GameKey.Digit4, false),
        (KeyboardKey.Five, GameKey.Digit5, false),
        (KeyboardKey.Kp1, GameKey.Digit1, false),
        (KeyboardKey.Kp2, GameKey.Digit2, false),
        (KeyboardKey.Kp3, GameKey.Digit3, false),
        (KeyboardKey.Kp4, GameKey.Digit4, false),
        (KeyboardKey.Kp5, GameKey.Digit5, false),
    ];


    internal void HandleInput(GameRuntime runtime)
    {
        ButtonEdges.Take(_edges);
        foreach (var edge in _edges)
        {
            Pointer(runtime, edge);
        }

        if (_pressed && _edges.Count == 0 && MouseOnCanvas(Raylib.GetMousePosition()) is { } held)
        {
            runtime.Reveal.PointerAt(held);
        }

        // raylib's queue keeps a press that was let go within the same frame, which IsKeyPressed misses:
        // a quick tap while the window slept on its events would be lost.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            Press(runtime, key);
        }

        foreach (var (key, _, repeats) in KeyMap)
        {
            if (repeats && Raylib.IsKeyPressedRepeat(key))
            {
                Press(runtime, key);
            }
        }

        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
        {
            Press(runtime, KeyboardKey.Tab);
        }

        var space = Raylib.IsKeyDown(KeyboardKey.Space);
        if (space != _spaceHeld)
        {
            _spaceHeld = space;
            runtime.Reveal.HoldReveal(byKey: true, space);
        }
    }

    private void Press(GameRuntime runtime, KeyboardKey key)
    {
        if (key == KeyboardKey.Tab)
        {
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            runtime.Key(shift ? GameKey.ShiftTab : GameKey.Tab);
            return;
        }

        foreach (var (mapped, game, _) in KeyMap)
        {
            if (mapped == key)
            {
                KeyNames.Route(runtime, _host, game);
            }
        }
    }

    /// <summary>A tap happens on the press, as always; holding on afterwards shows the spots. Each edge
    /// counts, however quickly it followed the one before.</summary>
    private void Pointer(GameRuntime runtime, ButtonEdge edge)
    {
        if (edge.Down)
        {
            if (MouseOnCanvas(edge.At) is { } tap)
            {
                runtime.KeyboardRing.PointerTapped();
                runtime.Tap(tap.X, tap.Y);
                runtime.Reveal.PointerDown(tap);
                _pressed = true;
            }
        }
        else if (_pressed)
        {
            _pressed = false;
            runtime.Reveal.PointerUp();
        }
    }


    private Vec? MouseOnCanvas() => MouseOnCanvas(Raylib.GetMousePosition());

    private Vec? MouseOnCanvas(Vector2 mouse)
    {

        // Mouse positions are in window coordinates, the canvas in framebuffer pixels; they differ on scaled screens.
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        var rx = sw > 0 ? (float)Raylib.GetRenderWidth() / sw : 1;
        var ry = sh > 0 ? (float)Raylib.GetRenderHeight() / sh : 1;
        return _box().ToCanvas(mouse.X * rx, mouse.Y * ry);
    }

    internal void UpdateCursor(GameRuntime runtime)
    {
        var mouse = Raylib.GetMousePosition();
        if (_cursorChecked == (mouse, runtime.Version))
        {
            return;
        }

        _cursorChecked = (mouse, runtime.Version);
        var wanted = MouseOnCanvas() is { } at && (runtime.ControlAt(at.X, at.Y) != null || runtime.Adverts.ButtonAt(at.X, at.Y)) ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted != _cursor)
        {
            // Each call allocates a cursor in raylib.
            Raylib.SetMouseCursor(wanted);
            _cursor = wanted;
        }
    }

}

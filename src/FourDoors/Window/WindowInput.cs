using System.Numerics;
using FourDoors.Engine.Hosting;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// The window's input mapped onto the game: keys to game keys (with their repeats), the mouse's
/// presses to taps and long presses on the canvas, and the pointer's shape over what can be tapped.
/// </summary>
internal sealed class WindowInput : InputSource
{
    private readonly List<ButtonEdge> _edges = [];
    private readonly Func<Letterbox> _box;
    private MouseCursor _cursor = MouseCursor.Default;
    private (Vector2 Mouse, long Version) _cursorChecked = (new Vector2(float.NaN), -1);
    private bool _spaceHeld;

    /// <param name="box">Where the canvas sits in the window now.</param>
    internal WindowInput(Func<Letterbox> box)
    {
        _box = box;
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

    /// <summary>A press counts where it happened, however quickly the release followed it.</summary>
    public void Take(List<InputEvent> into)
    {
        into.Clear();
        ButtonEdges.Take(_edges);
        foreach (var edge in _edges)
        {
            into.Add(edge.Down ? InputEvent.Down(MouseOnCanvas(edge.At)) : InputEvent.Up());
        }

        // raylib's queue keeps a press that was let go within the same frame, which IsKeyPressed misses:
        // a quick tap while the window slept on its events would be lost.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            Press(into, key);
        }

        foreach (var (key, _, repeats) in KeyMap)
        {
            if (repeats && Raylib.IsKeyPressedRepeat(key))
            {
                Press(into, key);
            }
        }

        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
        {
            Press(into, KeyboardKey.Tab);
        }

        var space = Raylib.IsKeyDown(KeyboardKey.Space);
        if (space != _spaceHeld)
        {
            _spaceHeld = space;
            into.Add(InputEvent.Reveal(space));
        }
    }

    public Vec? Pointer => MouseOnCanvas(Raylib.GetMousePosition());

    private static void Press(List<InputEvent> into, KeyboardKey key)
    {
        if (key == KeyboardKey.Tab)
        {
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            into.Add(InputEvent.Pressed(shift ? GameKey.ShiftTab : GameKey.Tab));
            return;
        }

        foreach (var (mapped, game, _) in KeyMap)
        {
            if (mapped == key)
            {
                into.Add(InputEvent.Pressed(game));
            }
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

    public void Follow(GameRuntime runtime)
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

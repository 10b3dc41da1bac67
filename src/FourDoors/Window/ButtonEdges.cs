using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>One press or release of the left button, where the pointer was when it happened.</summary>
public readonly record struct ButtonEdge(bool Down, Vector2 At);

/// <summary>
/// Every press and release of the left button, in order. raylib only keeps the button's state at the
/// end of each event poll, so a click whose press and release arrive in one poll (a touchpad's tap, an
/// assistive clicker, a quick finger while the window sleeps on its events) leaves no trace there.
/// The window's mouse-button callback sees each of them: raylib exports no way to chain it, so its
/// slot is found in the window's callback table and our callback is put in front of raylib's.
/// Where the table cannot be found for certain, the edges are read from raylib's per-poll state.
/// </summary>
public static unsafe class ButtonEdges
{
    // GLFW's per-window callback table in the order of its fields: P set by raylib, 0 left empty by it,
    // ? either (the content-scale callback is set only for high-DPI windows). The mouse button is the tenth.
    private const string TablePattern = "PP00PPP0?PPPPPP0P";
    private const int MouseButtonSlot = 9;

    // How far into the window's structure the table is looked for; it sits well within its first kilobytes.
    private const int SearchBytes = 4096;

    // The callbacks are raylib's own static functions, so they lie beside its exported ones.
    private const long CodeSlack = 1 << 20;

    private const int GlfwLeftButton = 0;
    private const int GlfwPress = 1;

    private static readonly Queue<ButtonEdge> Pending = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;
    private static bool _wasDown;

    /// <summary>True once the callback is in place; false means edges come from raylib's poll state.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Puts the callback in place, once the window is open. Says in the log if it could not.</summary>
    public static void Hook(DevLog log)
    {
        if (Hooked)
        {
            return;
        }

        // Only on Linux is raylib's window handle GLFW's own window, whose memory the search reads: on
        // Windows it is the HWND, and reading there stops the program (seen under Wine).
        if (!OperatingSystem.IsLinux())
        {
            log.Info("Mouse clicks are read once a frame: the window's button callback is looked for on Linux only.");
            return;
        }

        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero || RaylibCode() is not { } code || FindTable(window, code) is not { } table)
        {
            log.Info("Mouse clicks are read once a frame: the window's button callback was not found.");
            return;
        }

        var slot = (IntPtr*)table + MouseButtonSlot;
        _raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)*slot;
        *slot = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton;
        Hooked = true;
    }

    /// <summary>The edges since the last call, oldest first. Call after each event poll.</summary>
    public static void Take(List<ButtonEdge> into)
    {
        into.Clear();
        if (!Hooked)
        {
            // Without the callback only what the poll left can be seen.
            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down != _wasDown)
            {
                into.Add(new ButtonEdge(down, Raylib.GetMousePosition()));
                _wasDown = down;
            }

            return;
        }

        while (Pending.TryDequeue(out var edge))
        {
            into.Add(edge);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // raylib's callback first, so the pointer and button state read below are up to date.
        _raylibCallback(window, button, action, mods);
        if (button == GlfwLeftButton && Pending.Count < 256)
        {
            Pending.Enqueue(new ButtonEdge(action == GlfwPress, Raylib.GetMousePosition()));
        }
    }

    /// <summary>The span of raylib's code, from the exported functions around its input handling.</summary>
    private static (long Low, long High)? RaylibCode()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
        {
            return null;
        }

        long low = long.MaxValue, high = long.MinValue;
        foreach (var name in new[] { "InitWindow", "PollInputEvents", "GetWindowHandle", "GetMousePosition", "EnableEventWaiting" })
        {
            if (!NativeLibrary.TryGetExport(library, name, out var address))
            {
                return null;
            }

            low = Math.Min(low, (long)address);
            high = Math.Max(high, (long)address);
        }

        return (low - CodeSlack, high + CodeSlack);
    }

    /// <summary>The one place in the window's structure that holds raylib's callback table; null unless
    /// exactly one place matches.</summary>
    internal static IntPtr? FindTable(IntPtr window, (long Low, long High) code) =>
        FindTable(offset => ((IntPtr*)window)[offset], SearchBytes / sizeof(IntPtr), code) is { } at ? window + (at * sizeof(IntPtr)) : null;

    /// <summary>The word index at which <see cref="TablePattern"/> matches once among the words read,
    /// its callbacks all different and all within raylib's code; null if it matches nowhere or twice.</summary>
    internal static int? FindTable(Func<int, IntPtr> word, int words, (long Low, long High) code)
    {
        int? found = null;
        for (var start = 0; start + TablePattern.Length <= words; start++)
        {
            if (Matches(word, start, code))
            {
                if (found != null)
                {
                    return null;
                }

                found = start;
            }
        }

        return found;
    }

    private static bool Matches(Func<int, IntPtr> word, int start, (long Low, long High) code)
    {
        var seen = new HashSet<long>();
        for (var i = 0; i < TablePattern.Length; i++)
        {
            var value = (long)word(start + i);
            var inCode = value >= code.Low && value <= code.High;
            var ok = TablePattern[i] switch
            {
                'P' => inCode && seen.Add(value),
                '0' => value == 0,
                _ => value == 0 || (inCode && seen.Add(value)),
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }
}

using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;

namespace FourDoors.Engine.Hosting;

/// <summary>The window's life as the host sees it: whether to go on, whether the player is with it, its
/// own keys, and sleeping on its events.</summary>
public interface HostWindow
{
    /// <summary>The player closed it.</summary>
    bool CloseRequested => false;

    /// <summary>In front: time stands still while it is not.</summary>
    bool Focused => true;

    /// <summary>A key of the window's own (full screen, a screenshot), before the game sees it: true when taken.</summary>
    bool TakeKey(GameKey key) => false;

    /// <summary>From the next poll on, sleep until an event comes, or stop sleeping.</summary>
    void WaitForEvents(bool wait)
    {
    }

    /// <summary>Reads what came in since the last poll (waits for it while asked to). True when what woke
    /// a sleeping window may have been the desktop uncovering it, so its picture must be shown again.</summary>
    bool PollEvents() => false;
}

/// <summary>What a player did, oldest first: presses and releases on the canvas, keys, Space held.</summary>
public interface InputSource
{
    /// <summary>What came in since the last frame, into <paramref name="into"/> (cleared first).</summary>
    void Take(List<InputEvent> into);

    /// <summary>Where the pointer is on the canvas now, null off it: a held press that wanders is no long press.</summary>
    Vec? Pointer => null;

    /// <summary>After each frame of play: the pointer's look over what it is on.</summary>
    void Follow(GameRuntime runtime)
    {
    }
}

public enum InputKind
{
    /// <summary>The pointer went down; <see cref="InputEvent.At"/> is null off the canvas.</summary>
    PointerDown,
    PointerUp,
    Key,

    /// <summary>Space held down or let go: every spot outlined while it is held.</summary>
    Reveal,
}

public readonly record struct InputEvent(InputKind Kind, Vec? At = null, GameKey Key = default, bool Held = false)
{
    public static InputEvent Down(Vec? at) => new(InputKind.PointerDown, at);

    public static InputEvent Up() => new(InputKind.PointerUp);

    public static InputEvent Pressed(GameKey key) => new(InputKind.Key, Key: key);

    public static InputEvent Reveal(bool held) => new(InputKind.Reveal, Held: held);
}

/// <summary>Where the host's time comes from: the real one in play, or the script's, which moves only by the frames it runs.</summary>
public interface HostClock
{
    /// <summary>Seconds since the host began.</summary>
    double Now { get; }

    /// <summary>A frame of <paramref name="seconds"/> was run.</summary>
    void Stepped(double seconds);

    /// <summary>Waits that long, on a clock that waits.</summary>
    void Sleep(double seconds);
}

/// <summary>Real time: what play runs on.</summary>
public sealed class RealClock : HostClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;

    public void Stepped(double seconds)
    {
    }

    public void Sleep(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));
}

/// <summary>A script's time: it moves only as the script's frames say, and never waits.</summary>
public sealed class SteppedClock : HostClock
{
    public double Now { get; private set; }

    public void Stepped(double seconds) => Now += seconds;

    public void Sleep(double seconds)
    {
    }
}

/// <summary>What a frame asks of the canvas before it is drawn.</summary>
[Flags]
public enum CanvasChange
{
    None = 0,

    /// <summary>Something it draws came in or went (a picture uploaded, a new size): lay the frame out again.</summary>
    Redraw = 1,

    /// <summary>What the screen showed is gone (a new size): present even an unchanged frame.</summary>
    Lost = 2,
}

/// <summary>Where frames go: a window's canvas, an offscreen capture, or nowhere.</summary>
public interface Presenter
{
    /// <summary>Shows frames at all; a host without one never builds a draw list, and has no shot to take.</summary>
    bool Draws { get; }

    /// <summary>An offscreen capture: each frame is taken as it is laid out, with no screen to catch up with.</summary>
    bool Offscreen => false;

    /// <summary>Has a canvas to draw on now (a minimised window has none).</summary>
    bool CanDraw => Draws;

    /// <summary>Shows what it was last given as it is: no size pending, nothing still missing. Asked only when it draws.</summary>
    bool Settled => true;

    /// <summary>Pictures still being brought up: the host keeps drawing rather than sleep on events.</summary>
    bool HasWork => false;

    /// <summary>Before the frame is laid out: what changed on the canvas's side.</summary>
    CanvasChange Prepare(GameRuntime runtime, bool sceneChanged) => CanvasChange.None;

    /// <summary>The frame's draw list, to be shown at the next present; true while it is unsettled (a
    /// picture in motion drawn at a size seen once), so it is laid out again next frame.</summary>
    bool Lay(IReadOnlyList<DrawItem> items, GameRuntime runtime, bool synchronous) => false;

    /// <summary>After the frame is laid out, with the time left: pictures read ahead.</summary>
    void ReadAhead(GameRuntime runtime)
    {
    }

    /// <summary>Shows the frame laid out last, having written its canvas to <paramref name="exportTo"/>
    /// first: whether it was written, null where there was no canvas to write.</summary>
    bool? Show(string? exportTo) => null;
}

/// <summary>Frames to nowhere: the headless host's.</summary>
public sealed class NoPresenter : Presenter
{
    public static readonly NoPresenter Instance = new();

    private NoPresenter()
    {
    }

    public bool Draws => false;
}

/// <summary>No window: nothing to close, always in front, no keys of its own.</summary>
public sealed class NoWindow : HostWindow
{
    public static readonly NoWindow Instance = new();

    private NoWindow()
    {
    }
}

/// <summary>A script's taps, keys and Space, handed to the host as a player's would be.</summary>
public sealed class ScriptInput : InputSource
{
    private readonly Queue<InputEvent> _pending = new();

    /// <summary>A tap: pressed and let go at one point before the next frame, the quickest click there is.</summary>
    public void Tap(Vec at)
    {
        _pending.Enqueue(InputEvent.Down(at));
        _pending.Enqueue(InputEvent.Up());
    }

    public void Key(GameKey key) => _pending.Enqueue(InputEvent.Pressed(key));

    public void Reveal(bool held) => _pending.Enqueue(InputEvent.Reveal(held));

    public void Take(List<InputEvent> into)
    {
        into.Clear();
        while (_pending.TryDequeue(out var next))
        {
            into.Add(next);
        }
    }
}

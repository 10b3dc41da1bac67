using FourDoors.Engine.Automation;
using FourDoors.Engine.Runtime;

namespace FourDoors.Engine.Hosting;

/// <summary>
/// The frame loop every host runs: the input taken and routed (a press on the canvas is the tap, the
/// pressed look and the long press; a key goes to the window first), the clock advanced, the draw list
/// built when anything changed, and the frame presented only when it shows something not shown yet.
/// What differs between the window and headless is only the four parts it is given: the window's life,
/// where input comes from, the clock, and where frames go.
/// </summary>
public class GameHost
{
    private const double LongestFrame = 0.1;
    private const double FrameTime = 1.0 / 60;
    private readonly HostWindow _window;
    private readonly InputSource _input;
    private readonly HostClock _clock;
    private readonly Presenter _presenter;
    private readonly List<InputEvent> _events = [];
    private bool _pressed;
    private bool _playing;
    private bool _waiting;
    private bool _dirty = true;
    private bool _wasBusy;
    private long _drawnVersion = -1;
    private SceneInstance? _drawnScene;
    private bool _presented;

    // The frame laid out since the screen last showed it, or what the screen showed possibly lost.
    private bool _unshown = true;
    private double _lastFrameAt;

    public GameHost(GameRuntime runtime, HostWindow? window = null, InputSource? input = null, HostClock? clock = null, Presenter? presenter = null)
    {
        Runtime = runtime;
        _window = window ?? NoWindow.Instance;
        _input = input ?? new ScriptInput();
        _clock = clock ?? new SteppedClock();
        _presenter = presenter ?? NoPresenter.Instance;
    }

    public GameRuntime Runtime { get; }

    /// <summary>The script's input, for a host a script plays.</summary>
    public ScriptInput Script => _input as ScriptInput ?? throw new InvalidOperationException("this host takes the player's input, not a script's");

    /// <summary>Frames presented so far; none without a presenter.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>The last frame presented shows the runtime as it is now, every picture in place (or there
    /// is no canvas to show anything on). Always so where frames go nowhere or offscreen.</summary>
    public bool ShowsCurrentState =>
        !_presenter.Draws
        || (_presenter.Offscreen && _presenter.Settled)
        || (_presented && !_unshown && _presenter.Settled && (!_presenter.CanDraw || (!_dirty && _drawnVersion == Runtime.Version && _drawnScene == Runtime.Scene)));

    /// <summary>Plays until the window is closed or the game quits, on the host's clock.</summary>
    public void Run()
    {
        _playing = true;
        _lastFrameAt = _clock.Now;
        while (!_window.CloseRequested && !Runtime.QuitRequested)
        {
            Runtime.Comfort.SetFocused(_window.Focused);
            TakeInput();

            // The frame's time is the clock's since the last, so a slow frame does not slow the game;
            // a stall (the window dragged, the machine asleep) counts as one long frame at most.
            var now = _clock.Now;
            Runtime.Frame(Math.Min(now - _lastFrameAt, LongestFrame));
            _lastFrameAt = now;
            _input.Follow(Runtime);
            Present(synchronous: false);

            // Asleep on the window's events, nothing was playing: the time slept is no game time, or the
            // clip the waking tap starts (a turn, a pressed look) would skip its first tenth of a second.
            if (_waiting)
            {
                _lastFrameAt = _clock.Now;
            }
        }
    }

    /// <summary>One frame of a script: what it put in, then <paramref name="dt"/> seconds, then the frame
    /// drawn and presented before the next line.</summary>
    public void Frame(double dt)
    {
        TakeInput();
        _clock.Stepped(dt);
        Runtime.Frame(dt);
        Present(synchronous: true);
    }

    /// <summary>A key, from the player or a script: the window's own stay with it, the rest go to the game.</summary>
    public void Key(GameKey key)
    {
        if (!_window.TakeKey(key))
        {
            Runtime.Key(key);
        }
    }

    /// <summary>The canvas changed under the frame (a new size asked for): lay it out again.</summary>
    public void Redraw() => _dirty = true;

    /// <summary>Writes the frame, as drawn, as a PNG; an <see cref="AutomationFailure"/> where there is none.</summary>
    public void Shot(string path)
    {
        if (!_presenter.Draws)
        {
            throw new AutomationFailure("shot needs the real window; run without --headless");
        }

        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        switch (Present(synchronous: true, force: true, exportTo: full))
        {
            case null:
                throw new AutomationFailure("the window has no canvas to capture (is it minimised?)");
            case false:
                throw new AutomationFailure($"could not write {full}");
        }
    }

    /// <summary>The frame drawn now and written to <paramref name="path"/>: whether it was.</summary>
    public bool Capture(string path) => Present(synchronous: true, force: true, exportTo: path) == true;

    private void TakeInput()
    {
        _input.Take(_events);
        var edges = 0;
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case InputKind.PointerDown:
                    edges++;

                    // A tap happens on the press; holding on afterwards shows the spots.
                    if (e.At is { } at)
                    {
                        Runtime.KeyboardRing.PointerTapped();
                        Runtime.Tap(at.X, at.Y);
                        Runtime.Reveal.PointerDown(at);
                        _pressed = true;
                    }

                    break;
                case InputKind.PointerUp:
                    edges++;
                    if (_pressed)
                    {
                        _pressed = false;
                        Runtime.Reveal.PointerUp();
                    }

                    break;
                case InputKind.Key:
                    Key(e.Key);
                    break;
                case InputKind.Reveal:
                    Runtime.Reveal.HoldReveal(byKey: true, e.Held);
                    break;
            }
        }

        if (_pressed && edges == 0 && _input.Pointer is { } held)
        {
            Runtime.Reveal.PointerAt(held);
        }
    }

    /// <summary>Brings the draw list up to date if anything changed, then presents it if it is new.</summary>
    /// <returns>Whether the canvas was written to <paramref name="exportTo"/>; null where there was none.</returns>
    private bool? Present(bool synchronous, bool force = false, string? exportTo = null)
    {
        var runtime = Runtime;
        var sceneChanged = runtime.Scene != _drawnScene;
        if (_presenter.Draws)
        {
            var change = _presenter.Prepare(runtime, sceneChanged);
            _dirty |= change != CanvasChange.None;
            _unshown |= change.HasFlag(CanvasChange.Lost);
        }

        var busy = runtime.IsBusy;
        if (_presenter.CanDraw && (force || _dirty || busy || _wasBusy || sceneChanged || runtime.Version != _drawnVersion))
        {
            var items = runtime.DrawList();

            // A stand-in drawn for a size seen only once: look again next frame, in case the size has settled.
            _dirty = _presenter.Lay(items, runtime, synchronous || sceneChanged);
            _drawnVersion = runtime.Version;
            _drawnScene = runtime.Scene;
            _unshown = true;
        }

        _wasBusy = busy;
        if (_presenter.Draws && !busy)
        {
            _presenter.ReadAhead(runtime);
        }

        if (_playing)
        {
            // Decided before the present, which is where the window waits for events.
            UpdateWaiting(runtime);
        }

        // Presenting the same canvas again is no use and costs most of a frame: at 2160x3840 on a software
        // renderer, 180 ms of CPU over eight cores, sixty times a second while nothing changed.
        if (!_presenter.Draws || (!_unshown && !force))
        {
            Rest();
            return null;
        }

        var exported = _presenter.Show(exportTo);
        _unshown = false;
        _presented = true;
        FramesPresented++;
        return exported;
    }

    private void UpdateWaiting(GameRuntime runtime)
    {
        // A canvas with nothing to draw on has nothing to redraw, however dirty.
        // Paused clips wait for the window's return, so a window away may sleep through them.
        // A quit asked for by a click whose release came in the same poll has no further event to wake on.
        var wait = !runtime.QuitRequested && (!runtime.IsBusy || runtime.Clock.Paused) && !runtime.NeedsFrames && !_presenter.HasWork && (!_dirty || !_presenter.CanDraw);
        if (wait != _waiting)
        {
            _window.WaitForEvents(wait);
            _waiting = wait;
        }
    }

    /// <summary>
    /// A frame with nothing new to show: the window's events are still read (waited for, when idle), and
    /// play that does not wait is held to the frame rate instead of presenting to keep its pace.
    /// </summary>
    private void Rest()
    {
        if (_playing && !_waiting)
        {
            var left = FrameTime - (_clock.Now - _lastFrameAt);
            if (left > 0.001)
            {
                _clock.Sleep(left);
            }
        }

        if (_window.PollEvents() && _waiting)
        {
            _unshown = true;
        }
    }
}

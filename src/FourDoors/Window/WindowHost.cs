using FourDoors.Desktop.Pictures;
using FourDoors.Desktop.Startup;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// The game's window: draws the runtime's canvas letterboxed into it, feeds it mouse and keys, plays its
/// sounds. The canvas is drawn into a render texture at the window's scale and only redrawn when
/// something changed or is playing, and the window presents only a canvas it has not shown yet: an
/// idle window sleeps until the next input event, and presents nothing on it. The input mapping, the
/// canvas, the textures' residency and the window's size and place are each a type of their own.
/// </summary>
public sealed class WindowHost : AutomationHost, IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Four Doors";
    private const double LongestFrame = 0.1;
    private readonly ContentLibrary _content;
    private readonly DevLog _log;
    private readonly bool _forAutomation;
    private readonly bool _audio;
    private readonly TextureCache _textures;
    private readonly TextureResidency _residency;
    private readonly CanvasRenderer _canvas;
    private readonly WindowInput _input;
    private readonly SvgRasterizer _rasterizer;
    private GameRuntime? _runtime;
    private Letterbox _box = Letterbox.None;
    private PictureScale _scale = PictureScale.None;
    private bool _dirty = true;
    private bool _wasBusy;
    private long _drawnVersion = -1;
    private SceneInstance? _drawnScene;
    private bool _presented;

    // The draw list last laid out and resolved, drawn at every present; null until one was drawn at this size.
    private IReadOnlyList<DrawItem>? _items;

    // The canvas drawn since the window last showed it, or the window's contents possibly lost.
    private bool _unshown = true;
    private long _framesPresented;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _lastFrameAt;
    private bool _firstFrameShown;
    private bool _waiting;
    private readonly WindowSizing _sizing;
    private bool _disposed;
    private SvgRasterizer? _warmUp;
    private readonly string? _screenshots;
    private Action? _firstFrameOver;

    private WindowHost(ContentLibrary content, SvgRasterizer rasterizer, RasterDiskCache? disk, DevLog log, bool forAutomation, OpenedAudio audio, string? screenshots)
    {
        _screenshots = screenshots;
        _content = content;
        _log = log;
        _forAutomation = forAutomation;
        _audio = audio.Ready;
        _rasterizer = rasterizer;
        _residency = new TextureResidency(content, rasterizer, disk, log);
        _textures = _residency.Textures;
        _canvas = new CanvasRenderer(_textures, log);
        _input = new WindowInput(() => _box, this);
        _sizing = new WindowSizing(_clock);
        Sound = audio.Sound;
    }

    public RaylibSound Sound { get; }

    /// <summary>The window and its host in one call, for a caller that has read the content already.
    /// Throws <see cref="DisplayUnavailableException"/> where there is no screen.</summary>
    /// <param name="screenshots">Where F12 puts its pictures; null takes none.</param>
    public static WindowHost Open(ContentLibrary content, DevLog log, bool forAutomation, string? screenshots = null)
    {
        var opening = WindowOpening.Probe();
        var beside = OpeningWork.Begin(content, log);
        opening.Open();
        return opening.Host(content, log, forAutomation, beside, screenshots);
    }

    /// <summary>The game's host in the window <see cref="WindowOpening"/> opened.</summary>
    internal static WindowHost In(ContentLibrary content, DevLog log, bool forAutomation, OpeningWork beside, string? screenshots)
    {
        var sound = beside.Audio.GetAwaiter().GetResult();
        var (disk, rasterizer, empty) = beside.Pictures.GetAwaiter().GetResult();

        // Svg.Skia's first picture costs hundreds of milliseconds of JIT and native set-up, and the cores
        // it takes are the first frame's: begun once that frame is out, and only where pictures will have
        // to be drawn soon (a warm cache, or the pictures shipped with the game, never loads it).
        var warmUp = empty ? rasterizer : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        StartMarks.Mark("audio");
        if (!Raylib.IsWindowReady())
        {
            beside.Abandon();
            throw new DisplayUnavailableException();
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        ButtonEdges.Hook(log);
        Raylib.SetWindowMinSize(DefaultWidth / 5, DefaultHeight / 5);
        Raylib.SetTargetFPS(forAutomation ? 0 : 60);
        if (!forAutomation)
        {
            WindowSizing.FitToMonitor();
        }

        return new WindowHost(content, rasterizer, disk, log, forAutomation, sound, screenshots) { _warmUp = warmUp, _firstFrameOver = beside.FirstFrameOver };
    }

    public void Attach(GameRuntime runtime)
    {
        _runtime = runtime;
        _dirty = true;
        SetIcon();

        // A script's screenshots are taken at the default size; only play takes up the remembered window.
        if (!_forAutomation)
        {
            _sizing.RestoreWindow(runtime.Comfort.Preferences);
        }
    }

    /// <summary>Borderless full screen and back, returning to the window's earlier size.</summary>
    public void ToggleFullScreen()
    {
        _sizing.ToggleFullScreen();
        _dirty = true;
    }

    /// <summary>F11 and F12 are the window's: full screen, and a screenshot of the canvas.</summary>
    public bool TakeKey(GameKey key)
    {
        switch (key)
        {
            case GameKey.F11:
                ToggleFullScreen();
                return true;
            case GameKey.F12:
                if (_screenshots is { } folder)
                {
                    Screenshots.Take(Runtime, () => SaveScreenshot(folder));
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>F12: the canvas as drawn, without the letterbox, into the pictures folder.</summary>
    public string SaveScreenshot(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Screenshots.NewFile(folder, DateTime.Now);
        if (Present(synchronous: true, force: true, exportTo: path) != true)
        {
            throw new IOException($"could not write {path}");
        }

        return path;
    }

    /// <summary>Plays until the window is closed or the game quits.</summary>
    public void RunInteractive()
    {
        var runtime = Runtime;
        _lastFrameAt = _clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            runtime.Comfort.SetFocused(Raylib.IsWindowFocused());
            _input.HandleInput(runtime);

            // raylib times only the frames it presents, and most loops here present none.
            var now = _clock.Elapsed.TotalSeconds;
            runtime.Frame(Math.Min(now - _lastFrameAt, LongestFrame));
            _lastFrameAt = now;
            _input.UpdateCursor(runtime);
            Present(synchronous: false);
        }

        _sizing.RememberWindow(runtime);
    }

    /// <summary>One frame of a script: the window stays responsive, but real input is not fed to the game.</summary>
    public void Frame(double dt)
    {
        Runtime.Frame(dt);
        Present(synchronous: true);
    }

    /// <summary>
    /// A frame was presented that shows the runtime as it is now, every picture in place (or the window
    /// is minimised and cannot show anything).
    /// </summary>
    public bool ShowsCurrentState =>
        _presented && !_unshown && !_sizing.Resizing && _box == Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) && (_box.IsEmpty || (_items != null && !_dirty && !_residency.Missing && _drawnVersion == Runtime.Version && _drawnScene == Runtime.Scene));

    /// <summary>Writes the canvas, at the size it is drawn in the window, as a PNG.</summary>
    public void Shot(string path)
    {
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

    /// <summary>Frames presented to the window since it opened.</summary>
    public long FramesPresented => _framesPresented;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _textures.Dispose();
        _canvas.Dispose();

        Sound.Dispose();
        if (_audio)
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
    }

    private GameRuntime Runtime => _runtime ?? throw new InvalidOperationException("Attach a runtime before running the window");

    /// <summary>Says in the window why the game cannot go on, over whatever it showed.</summary>
    /// <param name="language">The language the words are in, for its faces and the closing line; null for
    /// words the table does not hold, said in English.</param>
    public void ShowMessage(string heading, string body, string? shotPath, string? language = null)
    {
        var latin = _content.FontFiles.FirstOrDefault(f => f.Contains("Bold", StringComparison.Ordinal)) ?? (_content.FontFiles.Count > 0 ? _content.FontFiles[0] : null);
        var words = _content.Words;
        var faces = language is null ? null : words.Faces(language, 700);
        var hint = language is null ? "Press any key to close." : words.In(language, "refusal.close");
        MessageScreen.Show(latin, faces?.Wide != null ? faces : null, heading, body, hint, _forAutomation, shotPath);
    }

    private unsafe void SetIcon()
    {
        try
        {
            const int size = IconSize;
            var svg = _content.OpenPicture(IconPicture);
            using var pixels = _textures.Disk is { } disk
                ? disk.GetOrAdd(svg, size, size, () => _rasterizer.Rasterize(svg, size, size))
                : _rasterizer.Rasterize(svg, size, size);
            var image = new Image
            {
                Data = (void*)pixels.Pointer,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot set the window's icon: {e.Message}");
        }
    }

    internal const string IconPicture = "icon.svg";

    /// <summary>The window icon's side in pixels.</summary>
    internal const int IconSize = 64;

    private void UpdateWaiting(GameRuntime runtime)
    {
        // A minimised window has nothing to redraw, however dirty.
        // Paused clips wait for the window's return, so an unfocused window may sleep through them.
        // A quit asked for by a click whose release came in the same poll has no further event to wake on.
        var wait = !runtime.QuitRequested && (!runtime.IsBusy || runtime.Clock.Paused) && !runtime.NeedsFrames && !_textures.HasPendingWork && (!_dirty || _box.IsEmpty) && !_residency.Missing;
        if (wait != _waiting)
        {
            if (wait)
            {
                Raylib.EnableEventWaiting();
            }
            else
            {
                Raylib.DisableEventWaiting();
            }

            _waiting = wait;
        }
    }

    /// <summary>Brings the draw list up to date if anything changed, then draws it letterboxed and presents it.</summary>
    /// <param name="exportTo">Where to write the frame's canvas as a PNG before it is presented.</param>
    /// <returns>Whether the canvas was written; null where there was none to write (a minimised window).</returns>
    private bool? Present(bool synchronous, bool force = false, string? exportTo = null)
    {
        var runtime = Runtime;
        var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (box != _box)
        {
            _box = box;
            _items = null;
            _dirty = true;
            _unshown = true;

            // Resized within a picture scale, the textures serve as they are.
            var scale = PictureScale.For(box);
            if (scale != _scale && scale != PictureScale.None)
            {
                _scale = scale;
                _textures.Generation++;
                _textures.Mipmaps = scale.Mipmaps;
            }
        }

        var busy = runtime.IsBusy;
        _textures.PausePrefetch(busy);
        if (_textures.Upload(screenOnly: busy))
        {
            _dirty = true;
        }

        var sceneChanged = runtime.Scene != _drawnScene;
        if (sceneChanged)
        {
            // What the last scene could have brought up is no use now, and would rasterise beside the new scene's pictures.
            _textures.Prefetch([]);
        }

        if (!box.IsEmpty && (force || _dirty || busy || _wasBusy || sceneChanged || runtime.Version != _drawnVersion))
        {
            Render(runtime, box, synchronous || sceneChanged);
            _unshown = true;
        }

        _wasBusy = busy;
        if (!busy && !_textures.HasPendingWork && !_residency.Missing)
        {
            _residency.Prefetch(runtime, _scale);
        }

        if (!_forAutomation)
        {
            // Decided before EndDrawing, which is where raylib waits for events.
            UpdateWaiting(runtime);
        }

        // Presenting the same canvas again is no use and costs most of a frame: at 2160x3840 on a software
        // renderer, 180 ms of CPU over eight cores, sixty times a second while nothing changed.
        if (!_unshown && !force)
        {
            Rest();
            return null;
        }

        // Every present draws the whole frame: the window's contents are not kept between presents.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        bool? exported = null;
        if (_items != null)
        {
            _canvas.Draw(_items, box, _scale);

            // Drawing marks the textures the frame uses; what it left unused may go.
            _textures.Trim();
            if (exportTo != null)
            {
                exported = CanvasRenderer.Export(box, exportTo);
            }
        }

        Raylib.EndDrawing();
        _unshown = false;
        _framesPresented++;
        StartMarks.Mark("presented");
        if (!_presented)
        {
            WarmUpRasterizer();
        }

        // The first frame that showed the game, not an empty window: what it drew is what the next start reads back.
        if (_items != null && !_firstFrameShown)
        {
            _firstFrameShown = true;
            _textures.Disk?.FirstFrameShown();
            _firstFrameOver?.Invoke();
        }

        _presented = true;
        return exported;
    }

    /// <summary>
    /// A frame with nothing new to show: the window's events are still read (waited for, when idle), and
    /// a loop that does not wait is held to the frame rate instead of presenting to keep its pace.
    /// </summary>
    private void Rest()
    {
        if (_forAutomation)
        {
            Raylib.PollInputEvents();
            return;
        }

        if (!_waiting)
        {
            var left = (1.0 / 60) - (_clock.Elapsed.TotalSeconds - _lastFrameAt);
            if (left > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(left));
            }
        }

        Raylib.PollInputEvents();

        // What woke an idle window without moving the mouse may be the desktop uncovering it, which a
        // window without a compositor must draw again; the mouse crossing it is what comes in floods.
        if (_waiting)
        {
            var moved = Raylib.GetMouseDelta();
            _unshown |= moved.X == 0 && moved.Y == 0 && Raylib.GetMouseWheelMove() == 0;
        }
    }

    private void WarmUpRasterizer()
    {
        if (Interlocked.Exchange(ref _warmUp, null) is not { } rasterizer)
        {
            return;
        }

        _ = Task.Run(() =>
        {
            try
            {
                rasterizer.WarmUp();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only a head start: the real pictures report their own failures.
            }
        });
    }

    private void Render(GameRuntime runtime, Letterbox box, bool synchronous)
    {
        var items = runtime.DrawList();
        var unsettled = _residency.Resolve(items, _scale, runtime.IsBusy, synchronous);
        _items = items;

        // A stand-in drawn for a size seen only once: look again next frame, in case the size has settled.
        _dirty = unsettled;
        _drawnVersion = runtime.Version;
        _drawnScene = runtime.Scene;
        _residency.UpdateBudget(_scale);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using FourDoors.Desktop.Pictures;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// The game's window: draws the runtime's canvas letterboxed into it, feeds it mouse and keys, plays its
/// sounds. The canvas is drawn into a render texture at the window's scale and only redrawn when
/// something changed or is playing, and the window presents only a canvas it has not shown yet: an
/// idle window sleeps until the next input event, and presents nothing on it.
/// </summary>
public sealed class WindowHost : AutomationHost, IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Four Doors";
    private const double LongestFrame = 0.1;
    private const long MaxBudgetBytes = 160L << 20;
    private const long MinBudgetBytes = 16L << 20;

    // Screens' worth of textures kept: a view and what it opens next, and the way back (16.6 MB at
    // 540x960). Twelve kept 3 to 4 MB more at the walk's peak for no quicker turn or room (measured).
    private const int BudgetScreens = 8;

    // GL blend factors: colour blends "over", alpha accumulates to stay opaque on an opaque canvas.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly ContentLibrary _content;
    private readonly DevLog _log;
    private readonly bool _forAutomation;
    private readonly bool _audio;
    private readonly TextureCache _textures;
    private readonly SvgRasterizer _rasterizer;
    private readonly Dictionary<string, Color> _fills = new(StringComparer.Ordinal);
    private readonly List<PictureKey> _missing = [];
    private readonly List<ButtonEdge> _edges = [];
    private HashSet<PictureKey> _drawnKeys = [];
    private HashSet<PictureKey> _previousKeys = [];

    // Pictures whose size changed while something moved. An easing zoom holds a size for a frame or two on
    // its way, and each such size drawn exactly was drawn for nothing (32 sizes of one splash): they keep
    // their stand-in until the motion ends.
    private readonly HashSet<string> _resizedInMotion = [];

    private GameRuntime? _runtime;
    private RenderTexture2D _canvas;
    private Letterbox _box = Letterbox.None;
    private bool _dirty = true;
    private bool _wasBusy;
    private long _drawnVersion = -1;
    private SceneInstance? _drawnScene;
    private bool _hasFrame;
    private bool _presented;

    // The canvas drawn since the window last showed it, or the window's contents possibly lost.
    private bool _unshown = true;
    private long _framesPresented;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _lastFrameAt;
    private bool _firstFrameShown;
    private bool _waiting;
    private MouseCursor _cursor = MouseCursor.Default;
    private (Vector2 Mouse, long Version) _cursorChecked = (new Vector2(float.NaN), -1);
    private (long Version, Letterbox Box) _prefetched = (-1, Letterbox.None);
    private (int Width, int Height)? _sizeBeforeFullScreen;

    // The size a toggle asked for, which the window takes some frames later, and how long to wait for it.
    private (int Width, int Height, double Until)? _sizeAsked;
    private WindowPlace? _placeBeforeFullScreen;
    private bool _spaceHeld;
    private bool _pressed;
    private bool _disposed;
    private SvgRasterizer? _warmUp;
    private Action? _firstFrameOver;

    private WindowHost(ContentLibrary content, SvgRasterizer rasterizer, RasterDiskCache? disk, DevLog log, bool forAutomation, (bool Ready, RaylibSound Sound) audio)
    {
        _content = content;
        _log = log;
        _forAutomation = forAutomation;
        _audio = audio.Ready;
        _rasterizer = rasterizer;
        _textures = new TextureCache(content, rasterizer, log, MinBudgetBytes)
        {
            Disk = disk,
        };
        Sound = audio.Sound;
    }

    public RaylibSound Sound { get; }

    /// <summary>
    /// raylib's start-up chatter would mix with a script's output on standard out; the audio device's search
    /// for a sound card warns at length. Both are quiet from here until <see cref="Open"/>.
    /// </summary>
    public static void QuietWhileOpening() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);

    /// <summary>What is made beside the window's opening, each with the head start that gives it: the
    /// picture cache with the last first frame read back, and the audio device with the sounds.</summary>
    public static OpeningWork StartBeside(ContentLibrary content, DevLog log) => new(
        Task.Run(() =>
        {
            var disk = RasterDiskCache.ForUser(content.FontFiles, log, ShippedPictures.Folder);
            var rasterizer = new SvgRasterizer(content.FontFiles);
            var empty = disk == null || !disk.HasEntries();
            disk?.ReadFirstFrameBack();
            return (disk, rasterizer, empty);
        }),
        Task.Run(() =>
        {
            var ready = AudioDevice.Open(log);
            return (ready, new RaylibSound(content.Sounds, ready));
        }));

    /// <summary>
    /// Throws <see cref="DisplayUnavailableException"/> where a window cannot open; else what closes the
    /// display's connection, to be handed to <see cref="OpenWindow"/>.
    /// </summary>
    public static Action? ProbeDisplay() => OperatingSystem.IsLinux() ? CheckLinuxDisplay() : null;

    /// <summary>Opens the bare window, before anything of the game is read.</summary>
    /// <param name="probe">The display's probe, held until the window exists: closing the only client of
    /// a plain X server resets it, and raylib's own connection would then wait for the reset.</param>
    public static void OpenWindow(Action? probe)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        try
        {
            StartMarks.Mark("init-window");
            Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
            StartMarks.Mark("init-window-done");
        }
        finally
        {
            probe?.Invoke();
        }
    }

    /// <summary>Closes the window of a start that went no further.</summary>
    public static void CloseOpened()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window and its host in one call, for a caller that has read the content already.
    /// Throws <see cref="DisplayUnavailableException"/> where there is no screen.</summary>
    public static WindowHost Open(ContentLibrary content, DevLog log, bool forAutomation)
    {
        var probe = ProbeDisplay();
        QuietWhileOpening();
        var beside = StartBeside(content, log);
        OpenWindow(probe);
        return Open(content, log, forAutomation, beside);
    }

    /// <summary>The game's host in the window <see cref="OpenWindow"/> opened, once what was made beside it
    /// is ready. Throws <see cref="DisplayUnavailableException"/> if the window did not open after all.</summary>
    public static WindowHost Open(ContentLibrary content, DevLog log, bool forAutomation, OpeningWork beside)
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
            FitToMonitor();
        }

        return new WindowHost(content, rasterizer, disk, log, forAutomation, sound) { _warmUp = warmUp, _firstFrameOver = beside.FirstFrameOver };
    }

    public void Attach(GameRuntime runtime)
    {
        _runtime = runtime;
        _dirty = true;
        SetIcon();

        // A script's screenshots are taken at the default size; only play takes up the remembered window.
        if (!_forAutomation)
        {
            RestoreWindow(runtime.Comfort.Preferences);
        }
    }

    /// <summary>Borderless full screen and back, returning to the window's earlier size.</summary>
    public void ToggleFullScreen()
    {
        if (_sizeBeforeFullScreen is not { } size)
        {
            _placeBeforeFullScreen = CurrentPlace();
            _sizeBeforeFullScreen = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var monitor = Raylib.GetCurrentMonitor();
            AskSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(size.Width, size.Height);
            if (_placeBeforeFullScreen is { } place)
            {
                Raylib.SetWindowPosition(place.X, place.Y);
            }

            _sizeBeforeFullScreen = null;
            AskSize(size.Width, size.Height);
        }

        _dirty = true;
    }

    private void AskSize(int width, int height) => _sizeAsked = (width, height, _clock.Elapsed.TotalSeconds + 1);

    /// <summary>A toggle's size is not the window's yet: a frame drawn now is not the one that stays.</summary>
    private bool Resizing
    {
        get
        {
            if (_sizeAsked is { } asked && ((Raylib.GetRenderWidth() == asked.Width && Raylib.GetRenderHeight() == asked.Height) || _clock.Elapsed.TotalSeconds > asked.Until))
            {
                _sizeAsked = null;
            }

            return _sizeAsked != null;
        }
    }

    /// <summary>F12: the canvas as drawn, without the letterbox, into the pictures folder.</summary>
    public string SaveScreenshot(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Screenshots.NewFile(folder, DateTime.Now);
        if (!_hasFrame || !ExportCanvas(path))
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
            HandleInput(runtime);

            // raylib times only the frames it presents, and most loops here present none.
            var now = _clock.Elapsed.TotalSeconds;
            runtime.Frame(Math.Min(now - _lastFrameAt, LongestFrame));
            _lastFrameAt = now;
            UpdateCursor(runtime);
            Present(synchronous: false);
        }

        RememberWindow(runtime);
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
        _presented && !_unshown && !Resizing && _box == Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) && (_box.IsEmpty || (_hasFrame && !_dirty && _missing.Count == 0 && _drawnVersion == Runtime.Version && _drawnScene == Runtime.Scene));

    /// <summary>Writes the canvas, at the size it is drawn in the window, as a PNG.</summary>
    public void Shot(string path)
    {
        Present(synchronous: true, force: true);
        if (!_hasFrame)
        {
            throw new AutomationFailure("the window has no canvas to capture (is it minimised?)");
        }

        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        if (!ExportCanvas(full))
        {
            throw new AutomationFailure($"could not write {full}");
        }
    }

    /// <summary>Frames presented to the window since it opened.</summary>
    public long FramesPresented => _framesPresented;

    private bool ExportCanvas(string path)
    {
        var image = Raylib.LoadImageFromTexture(_canvas.Texture);
        try
        {
            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _textures.Dispose();
        if (_hasFrame)
        {
            Raylib.UnloadRenderTexture(_canvas);
        }

        Sound.Dispose();
        if (_audio)
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
    }

    private GameRuntime Runtime => _runtime ?? throw new InvalidOperationException("Attach a runtime before running the window");

    /// <summary>Says in the window why the game cannot go on, over whatever it showed.</summary>
    public void ShowMessage(string heading, string body, string? shotPath) =>
        MessageScreen.Show(_content.FontFiles.FirstOrDefault(f => f.Contains("Bold", StringComparison.Ordinal)) ?? (_content.FontFiles.Count > 0 ? _content.FontFiles[0] : null), heading, body, _forAutomation, shotPath);

    /// <summary>raylib crashes inside InitWindow when the X server cannot be reached, so that is tried first.</summary>
    private static unsafe Action? CheckLinuxDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                throw new DisplayUnavailableException();
            }

            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            throw new DisplayUnavailableException("the X11 client library libX11.so.6 is missing");
        }

        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            throw new DisplayUnavailableException($"cannot open DISPLAY '{display}'");
        }

        return () => _ = close(connection);
    }

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorHeight > 0 && monitorHeight <= DefaultHeight)
        {
            var height = monitorHeight * 9 / 10;
            Raylib.SetWindowSize(height * DefaultWidth / DefaultHeight, height);
        }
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

    private void HandleInput(GameRuntime runtime)
    {
        ButtonEdges.Take(_edges);
        foreach (var edge in _edges)
        {
            Pointer(runtime, edge);
        }

        if (_pressed && _edges.Count == 0 && MouseOnCanvas(Raylib.GetMousePosition()) is { } held)
        {
            runtime.Comfort.PointerAt(held);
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
            runtime.Comfort.HoldReveal(byKey: true, space);
        }
    }

    private static void Press(GameRuntime runtime, KeyboardKey key)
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
                runtime.Key(game);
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
                runtime.Comfort.PointerTapped();
                runtime.Tap(tap.X, tap.Y);
                runtime.Comfort.PointerDown(tap);
                _pressed = true;
            }
        }
        else if (_pressed)
        {
            _pressed = false;
            runtime.Comfort.PointerUp();
        }
    }

    private static WindowPlace CurrentPlace()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void RestoreWindow(Preferences preferences)
    {
        if (preferences.Window is { } place)
        {
            // A place on a monitor that has gone since would bring the window back off every screen.
            var monitors = Enumerable.Range(0, Raylib.GetMonitorCount()).Select(i =>
            {
                var at = Raylib.GetMonitorPosition(i);
                return new WindowPlacement.Monitor((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            }).ToList();
            if (WindowPlacement.Restore(place, monitors, Raylib.GetCurrentMonitor()) is { } kept)
            {
                Raylib.SetWindowSize(kept.Width, kept.Height);
                Raylib.SetWindowPosition(kept.X, kept.Y);
            }
        }

        if (preferences.FullScreen)
        {
            ToggleFullScreen();
        }
    }

    private void RememberWindow(GameRuntime runtime)
    {
        var fullScreen = _sizeBeforeFullScreen != null;
        runtime.Comfort.RememberWindow(fullScreen, fullScreen ? _placeBeforeFullScreen : CurrentPlace());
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

    private Vec? MouseOnCanvas() => MouseOnCanvas(Raylib.GetMousePosition());

    private Vec? MouseOnCanvas(Vector2 mouse)
    {

        // Mouse positions are in window coordinates, the canvas in framebuffer pixels; they differ on scaled screens.
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        var rx = sw > 0 ? (float)Raylib.GetRenderWidth() / sw : 1;
        var ry = sh > 0 ? (float)Raylib.GetRenderHeight() / sh : 1;
        return _box.ToCanvas(mouse.X * rx, mouse.Y * ry);
    }

    private void UpdateCursor(GameRuntime runtime)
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

    private void UpdateWaiting(GameRuntime runtime)
    {
        // A minimised window has nothing to redraw, however dirty.
        // Paused clips wait for the window's return, so an unfocused window may sleep through them.
        // A quit asked for by a click whose release came in the same poll has no further event to wake on.
        var wait = !runtime.QuitRequested && (!runtime.IsBusy || runtime.Clock.Paused) && !runtime.Comfort.NeedsFrames && !_textures.HasPendingWork && (!_dirty || _box.IsEmpty) && _missing.Count == 0;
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

    /// <summary>Brings the canvas up to date if anything changed, then shows it letterboxed.</summary>
    private void Present(bool synchronous, bool force = false)
    {
        var runtime = Runtime;
        var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (box != _box)
        {
            _box = box;
            _dirty = true;
            _unshown = true;
            _textures.Generation++;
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
        if (!busy && !_textures.HasPendingWork && _missing.Count == 0)
        {
            Prefetch(runtime, box);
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
            return;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (_hasFrame && !box.IsEmpty)
        {
            var source = new Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height);
            var target = new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
            Raylib.DrawTexturePro(_canvas.Texture, source, target, Vector2.Zero, 0, Color.White);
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
        if (_hasFrame && !_firstFrameShown)
        {
            _firstFrameShown = true;
            _textures.Disk?.FirstFrameShown();
            _firstFrameOver?.Invoke();
        }

        _presented = true;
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
        if (!_hasFrame || _canvas.Texture.Width != box.Width || _canvas.Texture.Height != box.Height)
        {
            if (_hasFrame)
            {
                Raylib.UnloadRenderTexture(_canvas);
            }

            _canvas = LoadCanvas(box.Width, box.Height);
            Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
            _hasFrame = true;
        }

        var items = runtime.DrawList();
        var sx = box.ScaleX;
        var sy = box.ScaleY;
        (_previousKeys, _drawnKeys) = (_drawnKeys, _previousKeys);
        _drawnKeys.Clear();
        _missing.Clear();
        var needNow = new List<PictureKey>();
        var unsettled = false;
        var moving = runtime.IsBusy;
        if (!moving)
        {
            _resizedInMotion.Clear();
        }

        foreach (var item in items)
        {
            if (item.Picture is not { } picture || _textures.Failed(picture))
            {
                continue;
            }

            var key = PictureKey.For(picture, item.Rect.W * sx, item.Rect.H * sy);
            _drawnKeys.Add(key);
            if (_textures.Has(key))
            {
                continue;
            }

            // While a picture changes size (a zoom), the nearest size stretched stands in; it gets a
            // texture of its own once its size holds for a frame, or, if it changed while something
            // moved, once that motion is over.
            var standIn = _textures.TryGet(key, out _, out _);
            var resized = !_previousKeys.Contains(key);
            if (standIn && resized && moving)
            {
                _resizedInMotion.Add(picture);
            }

            if (standIn && (resized || _resizedInMotion.Contains(picture)))
            {
                unsettled = true;
            }
            else
            {
                if (synchronous)
                {
                    needNow.Add(key);
                }
                else
                {
                    _textures.Request(key);
                    _missing.Add(key);
                }
            }
        }

        _textures.RasterizeNow(needNow.Distinct().ToList());
        _textures.NextFrame();

        Raylib.BeginTextureMode(_canvas);
        Raylib.ClearBackground(Color.Black);
        BeginCanvasBlend();
        foreach (var item in items)
        {
            DrawItemOnCanvas(item, sx, sy, box);
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        _textures.Trim();

        // A stand-in drawn for a size seen only once: look again next frame, in case the size has settled.
        _dirty = unsettled;
        _drawnVersion = runtime.Version;
        _drawnScene = runtime.Scene;
        UpdateBudget(box);
    }

    /// <summary>
    /// A render texture with a colour buffer only. raylib's own also carries a depth buffer, which nothing
    /// drawn in two dimensions tests against and which its clear fills every frame: 2 MB at 540x960.
    /// </summary>
    private static unsafe RenderTexture2D LoadCanvas(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return Raylib.LoadRenderTexture(width, height);
        }

        Rlgl.EnableFramebuffer(framebuffer);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var canvas = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete)
        {
            return canvas;
        }

        // A driver that wants more than a colour buffer gets raylib's full render texture.
        Raylib.UnloadRenderTexture(canvas);
        return Raylib.LoadRenderTexture(width, height);
    }

    private static void BeginCanvasBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void DrawItemOnCanvas(DrawItem item, float sx, float sy, Letterbox box)
    {
        var alpha = (byte)Math.Clamp(MathF.Round(item.Alpha * 255), 0, 255);
        if (alpha == 0)
        {
            return;
        }

        var rect = item.Rect;
        var x0 = (int)MathF.Round(rect.X * sx);
        var y0 = (int)MathF.Round(rect.Y * sy);
        var w = (int)MathF.Round(rect.Right * sx) - x0;
        var h = (int)MathF.Round(rect.Bottom * sy) - y0;

        var clip = item.Clip;
        var cx0 = Math.Max(0, (int)MathF.Round(clip.X * sx));
        var cy0 = Math.Max(0, (int)MathF.Round(clip.Y * sy));
        var cx1 = Math.Min(box.Width, (int)MathF.Round(clip.Right * sx));
        var cy1 = Math.Min(box.Height, (int)MathF.Round(clip.Bottom * sy));
        if (cx1 <= cx0 || cy1 <= cy0)
        {
            return;
        }

        var rotated = item.Rotation % 360 != 0;
        if (!rotated)
        {
            DrawUpright(item, x0, y0, w, h, (cx0, cy0, cx1, cy1), alpha, sx, sy);
            return;
        }

        // Scissoring flushes the batch: only a turned item needs it, and only where the clip cuts into the view.
        var clipped = cx0 > 0 || cy0 > 0 || cx1 < box.Width || cy1 < box.Height;
        if (clipped)
        {
            Raylib.BeginScissorMode(cx0, cy0, cx1 - cx0, cy1 - cy0);
        }

        if (item.Picture is { } picture && _textures.TryGet(PictureKey.For(picture, rect.W * sx, rect.H * sy), out var texture, out _))
        {
            var cw = rect.W * sx;
            var ch = rect.H * sy;
            var target = new Rectangle((rect.X * sx) + (cw / 2), (rect.Y * sy) + (ch / 2), cw, ch);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), target, new Vector2(cw / 2, ch / 2), item.Rotation, Tint(alpha));
        }
        else if (item.Fill is { } fill)
        {
            Raylib.DrawRectangle(x0, y0, w, h, Faded(Fill(fill), alpha));
        }

        if (clipped)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// An item that is not turned, cut to its clip by drawing only the part inside it: the texture's
    /// pixels map to the screen's as they would uncut, and no scissor breaks the batch of draws.
    /// </summary>
    private void DrawUpright(DrawItem item, int x0, int y0, int w, int h, (int X0, int Y0, int X1, int Y1) clip, byte alpha, float sx, float sy)
    {
        var ix0 = Math.Max(x0, clip.X0);
        var iy0 = Math.Max(y0, clip.Y0);
        var ix1 = Math.Min(x0 + w, clip.X1);
        var iy1 = Math.Min(y0 + h, clip.Y1);
        if (ix1 <= ix0 || iy1 <= iy0)
        {
            return;
        }

        var target = new Rectangle(ix0, iy0, ix1 - ix0, iy1 - iy0);
        if (item.Picture is { } picture)
        {
            if (_textures.TryGet(PictureKey.For(picture, item.Rect.W * sx, item.Rect.H * sy), out var texture, out _))
            {
                // On whole pixels, a texture rasterised at this size maps one texel to one pixel: crisp.
                var kx = (float)texture.Width / w;
                var ky = (float)texture.Height / h;
                var source = new Rectangle((ix0 - x0) * kx, (iy0 - y0) * ky, (ix1 - ix0) * kx, (iy1 - iy0) * ky);
                Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0, Tint(alpha));
            }
        }
        else if (item.Fill is { } fill)
        {
            Raylib.DrawRectangleRec(target, Faded(Fill(fill), alpha));
        }
    }

    private static Color Tint(byte alpha) => new((byte)255, (byte)255, (byte)255, alpha);

    private static Color Faded(Color colour, byte alpha)
    {
        colour.A = (byte)(((colour.A * alpha) + 127) / 255);
        return colour;
    }

    private Color Fill(string fill)
    {
        if (!_fills.TryGetValue(fill, out var colour))
        {
            if (FillColour.Parse(fill) is { } c)
            {
                colour = new Color(c.R, c.G, c.B, c.A);
            }
            else
            {
                _log.Error($"Cannot draw fill colour '{fill}': use #rrggbb or #rrggbbaa.");
                colour = new Color((byte)0, (byte)0, (byte)0, (byte)0);
            }

            _fills[fill] = colour;
        }

        return colour;
    }

    /// <summary>Rasterises what the player can bring up next, while nothing else is going on.</summary>
    private void Prefetch(GameRuntime runtime, Letterbox box)
    {
        if (box.IsEmpty || _prefetched == (runtime.Version, box))
        {
            return;
        }

        _prefetched = (runtime.Version, box);
        var keys = new List<PictureKey>();
        foreach (var picture in runtime.UpcomingPictures())
        {
            if (_content.PictureSize(picture) is { } size)
            {
                keys.Add(PictureKey.For(picture, size.X * box.ScaleX, size.Y * box.ScaleY));
            }
        }

        _textures.Prefetch(keys);
    }

    /// <summary>Sized to the view, so a larger window may keep as many pictures.</summary>
    private void UpdateBudget(Letterbox box) =>
        _textures.BudgetBytes = Math.Clamp(BudgetScreens * 4L * box.Width * box.Height, MinBudgetBytes, MaxBudgetBytes);
}

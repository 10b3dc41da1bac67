using FourDoors.Desktop.Pictures;
using FourDoors.Desktop.Startup;
using FourDoors.Engine.Content;
using FourDoors.Engine.Hosting;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// The game's window: the engine's <see cref="GameHost"/> with the window's parts put in. The window
/// (<see cref="RaylibWindow"/>: closed, in front, F11 and F12, sleeping on its events), its input
/// (<see cref="WindowInput"/>) and the real clock in play, or a script's input and clock; and its
/// frames (<see cref="WindowPresenter"/>), drawn only when something changed or is playing and
/// presented only when not shown yet, so an idle window sleeps until the next input event and
/// presents nothing on it. Besides, it keeps the window's size and place, its icon and its sounds.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Four Doors";
    private readonly ContentLibrary _content;
    private readonly DevLog _log;
    private readonly bool _forAutomation;
    private readonly bool _audio;
    private readonly TextureCache _textures;
    private readonly WindowPresenter _presenter;
    private readonly WindowInput _input;
    private readonly RaylibWindow _window;
    private readonly SvgRasterizer _rasterizer;
    private readonly WindowSizing _sizing;
    private GameHost? _host;
    private bool _disposed;

    private WindowHost(ContentLibrary content, SvgRasterizer rasterizer, RasterDiskCache? disk, DevLog log, bool forAutomation, OpenedAudio audio, string? screenshots, SvgRasterizer? warmUp, Action? firstFrameOver)
    {
        _content = content;
        _log = log;
        _forAutomation = forAutomation;
        _audio = audio.Ready;
        _rasterizer = rasterizer;
        var residency = new TextureResidency(content, rasterizer, disk, log);
        _textures = residency.Textures;
        _sizing = new WindowSizing(System.Diagnostics.Stopwatch.StartNew());
        _presenter = new WindowPresenter(residency, new CanvasRenderer(_textures, log), _sizing, warmUp, firstFrameOver);
        _input = new WindowInput(() => _presenter.Box);
        _window = new RaylibWindow(_sizing, screenshots);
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

        return new WindowHost(content, rasterizer, disk, log, forAutomation, sound, screenshots, warmUp, beside.FirstFrameOver);
    }

    /// <summary>The runtime put in the window: played by the player's input on the real clock, or by a
    /// script's on its own.</summary>
    public GameHost Attach(GameRuntime runtime)
    {
        _host = _forAutomation
            ? new GameHost(runtime, _window, new ScriptInput(), new SteppedClock(), _presenter)
            : new GameHost(runtime, _window, _input, new RealClock(), _presenter);
        _window.Host = _host;
        SetIcon();

        // A script's screenshots are taken at the default size; only play takes up the remembered window.
        if (!_forAutomation)
        {
            _sizing.RestoreWindow(runtime.Comfort.Preferences);
        }

        return _host;
    }

    /// <summary>The host in the window, once a runtime is attached.</summary>
    public GameHost Game => _host ?? throw new InvalidOperationException("Attach a runtime before running the window");

    /// <summary>Borderless full screen and back, returning to the window's earlier size.</summary>
    public void ToggleFullScreen() => _window.TakeKey(GameKey.F11);

    /// <summary>Plays until the window is closed or the game quits.</summary>
    public void RunInteractive()
    {
        Game.Run();
        _sizing.RememberWindow(Game.Runtime);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _presenter.Dispose();

        Sound.Dispose();
        if (_audio)
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
    }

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
}

using FourDoors.Desktop.Pictures;
using FourDoors.Desktop.Startup;
using FourDoors.Engine.Content;
using FourDoors.Engine.Hosting;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// Frames into the window: the canvas letterboxed at the window's size, each picture's texture at the
/// scale drawn (<see cref="TextureResidency"/>), drawn straight into the window's frame by
/// <see cref="CanvasRenderer"/> and presented.
/// </summary>
internal sealed class WindowPresenter : Presenter, IDisposable
{
    private readonly TextureCache _textures;
    private readonly TextureResidency _residency;
    private readonly CanvasRenderer _canvas;
    private readonly WindowSizing _sizing;
    private Letterbox _box = Letterbox.None;
    private PictureScale _scale = PictureScale.None;
    private bool _presented;
    private bool _firstFrameShown;
    private SvgRasterizer? _warmUp;
    private readonly Action? _firstFrameOver;

    // The draw list last laid out and resolved, drawn at every present; null until one was laid out at this size.
    private IReadOnlyList<DrawItem>? _items;

    /// <param name="warmUp">The rasteriser to warm up once the first frame is out, where pictures will have to be drawn soon.</param>
    /// <param name="firstFrameOver">Told once the first frame that showed the game is out.</param>
    internal WindowPresenter(TextureResidency residency, CanvasRenderer canvas, WindowSizing sizing, SvgRasterizer? warmUp, Action? firstFrameOver)
    {
        _residency = residency;
        _textures = residency.Textures;
        _canvas = canvas;
        _sizing = sizing;
        _warmUp = warmUp;
        _firstFrameOver = firstFrameOver;
    }

    /// <summary>Where the canvas sits in the window now.</summary>
    internal Letterbox Box => _box;

    public bool Draws => true;

    public bool CanDraw => !_box.IsEmpty;

    public bool Settled =>
        !_sizing.Resizing && _box == Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) && (_box.IsEmpty || (_items != null && !_residency.Missing));

    public bool HasWork => _textures.HasPendingWork || _residency.Missing;

    public CanvasChange Prepare(GameRuntime runtime, bool sceneChanged)
    {
        var change = CanvasChange.None;
        var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (box != _box)
        {
            _box = box;
            _items = null;
            change = CanvasChange.Redraw | CanvasChange.Lost;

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
            change |= CanvasChange.Redraw;
        }

        if (sceneChanged)
        {
            // What the last scene could have brought up is no use now, and would rasterise beside the new scene's pictures.
            _textures.Prefetch([]);
        }

        return change;
    }

    public bool Lay(IReadOnlyList<DrawItem> items, GameRuntime runtime, bool synchronous)
    {
        var unsettled = _residency.Resolve(items, _scale, runtime.IsBusy, synchronous);
        _items = items;
        _residency.UpdateBudget(_scale);
        return unsettled;
    }

    public void ReadAhead(GameRuntime runtime)
    {
        if (!_textures.HasPendingWork && !_residency.Missing)
        {
            _residency.Prefetch(runtime, _scale);
        }
    }

    public bool? Show(string? exportTo)
    {
        // Every present draws the whole frame: the window's contents are not kept between presents.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        bool? exported = null;
        if (_items != null)
        {
            _canvas.Draw(_items, _box, _scale);

            // Drawing marks the textures the frame uses; what it left unused may go.
            _textures.Trim();
            if (exportTo != null)
            {
                exported = CanvasRenderer.Export(_box, exportTo);
            }
        }

        Raylib.EndDrawing();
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

    public void Dispose()
    {
        _textures.Dispose();
        _canvas.Dispose();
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
}

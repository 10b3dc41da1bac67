using FourDoors.Desktop.Pictures;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

namespace FourDoors.Desktop.Window;

/// <summary>
/// Which pictures have textures at the window's picture scale: what a frame draws is asked for (at once,
/// or on the workers while a stand-in shows), what the player can bring up next is rasterised ahead, and
/// the cache's budget follows what the textures at that scale can show.
/// </summary>
internal sealed class TextureResidency
{
    // Screens' worth of textures kept: a view and what it opens next, and the way back (16.6 MB at
    // 540x960, 66 MB at 1080x1920 and on any larger screen, which draws those). Twelve kept 3 to 4 MB
    // more at the walk's peak for no quicker turn or room (measured).
    private const int BudgetScreens = 8;

    private readonly ContentLibrary _content;
    private readonly TextureCache _textures;
    private readonly List<PictureKey> _missing = [];
    private HashSet<PictureKey> _drawnKeys = [];
    private HashSet<PictureKey> _previousKeys = [];

    // Pictures whose size changed while something moved. An easing zoom holds a size for a frame or two on
    // its way, and each such size drawn exactly was drawn for nothing (32 sizes of one splash): they keep
    // their stand-in until the motion ends.
    private readonly HashSet<string> _resizedInMotion = [];
    private PictureScale _scale = PictureScale.None;
    private (long Version, PictureScale Scale) _prefetched = (-1, PictureScale.None);

    internal TextureResidency(ContentLibrary content, SvgRasterizer rasterizer, RasterDiskCache? disk, DevLog log)
    {
        _content = content;
        _textures = new TextureCache(content, rasterizer, log, BudgetScreens * PictureScale.For(Letterbox.Fit(WindowHost.DefaultWidth, WindowHost.DefaultHeight)).ScreenBytes(SceneLoader.Canvas.X, SceneLoader.Canvas.Y))
        {
            Disk = disk,
        };
    }

    internal TextureCache Textures => _textures;

    /// <summary>Pictures the last frame drew without their texture, which the workers are drawing.</summary>
    internal bool Missing => _missing.Count > 0;

    /// <summary>
    /// Asks for what the items need at this scale: at once when synchronous, else on the workers.
    /// True when a stand-in was drawn for a size seen only once, so the next frame should look again.
    /// </summary>
    internal bool Resolve(IReadOnlyList<DrawItem> items, PictureScale scale, bool moving, bool synchronous)
    {
        // A new scale (full screen, a window resized past a shipped scale) changes every size at once, and
        // none of it is a zoom: each picture is asked for at its size straight away.
        var rescaled = scale != _scale;
        _scale = scale;
        (_previousKeys, _drawnKeys) = (_drawnKeys, _previousKeys);
        _drawnKeys.Clear();
        _missing.Clear();
        var needNow = new List<PictureKey>();
        var unsettled = false;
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

            var key = PictureKey.For(picture, item.Rect.W * scale.Scale, item.Rect.H * scale.Scale);
            _drawnKeys.Add(key);
            if (_textures.Has(key))
            {
                continue;
            }

            // While a picture changes size (a zoom), the nearest size stretched stands in; it gets a
            // texture of its own once its size holds for a frame, or, if it changed while something
            // moved, once that motion is over.
            var standIn = _textures.TryGet(key, out _, out _, out _);
            var resized = !rescaled && Zooming(key, _previousKeys);
            if (standIn && resized && moving)
            {
                _resizedInMotion.Add(picture);
            }

            if (standIn && (resized || _resizedInMotion.Contains(picture)))
            {
                unsettled = true;
            }
            else if (!standIn && moving && OwnSizeStandIn(key) is { } own)
            {
                // First seen in motion at a size nothing holds: its own size, which the shipped pictures
                // and the read-ahead hold, stands in until the motion ends, rather than the rasteriser
                // loading for a size seen a frame or two.
                _resizedInMotion.Add(picture);
                unsettled = true;
                if (synchronous)
                {
                    needNow.Add(own);
                }
                else
                {
                    _textures.Request(own);
                    _missing.Add(own);
                }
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
        return unsettled;
    }

    /// <summary>
    /// Whether the picture is zooming: drawn the frame before at a size near this one, and not at this one.
    /// Its sizes in passing are stretched from the nearest. A picture that jumps in size (a small copy of it
    /// elsewhere, a view shown at once) is not zooming and is asked for at its own size straight away.
    /// </summary>
    internal static bool Zooming(PictureKey key, IReadOnlySet<PictureKey> previous)
    {
        if (previous.Contains(key))
        {
            return false;
        }

        foreach (var before in previous)
        {
            if (before.Picture == key.Picture && before.Width * 5 >= key.Width * 4 && before.Width * 4 <= key.Width * 5)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The picture at its own size at this scale, where that is not <paramref name="key"/> and the
    /// picture cache holds it and not <paramref name="key"/>.</summary>
    private PictureKey? OwnSizeStandIn(PictureKey key)
    {
        if (_content.PictureSize(key.Picture) is not { } size)
        {
            return null;
        }

        var own = PictureKey.For(key.Picture, size.X * _scale.Scale, size.Y * _scale.Scale);
        return own != key && !_textures.OnDisk(key) && _textures.OnDisk(own) ? own : null;
    }

    /// <summary>Rasterises what the player can bring up next, while nothing else is going on.</summary>
    internal void Prefetch(GameRuntime runtime, PictureScale scale)
    {
        if (scale == PictureScale.None || _prefetched == (runtime.Version, scale))
        {
            return;
        }

        _prefetched = (runtime.Version, scale);
        var keys = new List<PictureKey>();
        foreach (var picture in runtime.UpcomingPictures())
        {
            if (_content.PictureSize(picture) is { } size)
            {
                keys.Add(PictureKey.For(picture, size.X * scale.Scale, size.Y * scale.Scale));
            }
        }

        _textures.Prefetch(Likeliest(keys, _drawnKeys));
    }

    /// <summary>
    /// What can come up next, the pictures on screen now at another size first: a room seen past its open
    /// door, or a small copy of a view, is what a tap opens. The rest keep the scene's order. Everything
    /// hidden in the scene is several times the prefetch's share of the budget, and in the scene's order
    /// the Green room's overview came after 66 MB of others, so it was never read ahead.
    /// </summary>
    internal static IEnumerable<PictureKey> Likeliest(IReadOnlyList<PictureKey> upcoming, IReadOnlySet<PictureKey> drawn)
    {
        var onScreen = drawn.Select(k => k.Picture).ToHashSet(StringComparer.Ordinal);
        return upcoming.Where(k => onScreen.Contains(k.Picture)).Concat(upcoming.Where(k => !onScreen.Contains(k.Picture)));
    }

    /// <summary>Sized to what the textures at this scale show, so a larger window may keep as many pictures.</summary>
    internal void UpdateBudget(PictureScale scale) =>
        _textures.BudgetBytes = BudgetScreens * scale.ScreenBytes(SceneLoader.Canvas.X, SceneLoader.Canvas.Y);
}

using System.Numerics;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// The canvas: the draw list drawn straight into the window's frame at the window's scale, inside the
/// letterbox, each item cut to its clip and blended over what is beneath. No render texture stands between:
/// a frame in one pass and one GL state, so a first start compiles one shader variant where a canvas
/// texture shown in the window took three (its own target, the window's, and the fills' sampler), about
/// 90 ms of a software renderer's CPU, and no screen-sized texture is held.
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    // GL blend factors: colour blends "over", alpha accumulates to stay opaque on an opaque canvas.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly TextureCache _textures;
    private readonly DevLog _log;
    private readonly Dictionary<string, Color> _fills = new(StringComparer.Ordinal);
    private Texture2D _white;

    internal CanvasRenderer(TextureCache textures, DevLog log)
    {
        _textures = textures;
        _log = log;
    }

    /// <summary>Draws the items, in order, into the letterbox of the frame begun (between BeginDrawing and EndDrawing),
    /// from their textures at <paramref name="scale"/>.</summary>
    internal void Draw(IReadOnlyList<DrawItem> items, Letterbox box, PictureScale scale)
    {
        if (box.IsEmpty)
        {
            return;
        }

        UseWhiteForFills();
        var sx = box.ScaleX;
        var sy = box.ScaleY;
        Rlgl.PushMatrix();
        Rlgl.Translatef(box.OffsetX, box.OffsetY, 0);
        BeginCanvasBlend();
        foreach (var item in items)
        {
            DrawItemOnCanvas(item, sx, sy, box, scale.Scale);
        }

        Raylib.EndBlendMode();
        Rlgl.PopMatrix();
    }

    /// <summary>The letterbox of the frame drawn so far, before it is presented, as a PNG; false if it could not be written.</summary>
    internal static unsafe bool Export(Letterbox box, string path)
    {
        // What is still batched is drawn first: the frame's pixels are read from the back buffer, at the
        // framebuffer's own size (raylib's screen image scales by the desktop's DPI, which this window does not).
        Rlgl.DrawRenderBatchActive();
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var image = new Image { Data = Rlgl.ReadScreenPixels(width, height), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            Raylib.ImageCrop(ref image, new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height));
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_white.Id != 0)
        {
            Raylib.SetShapesTexture(default, default);
            Raylib.UnloadTexture(_white);
            _white = default;
        }
    }

    /// <summary>
    /// Fills drawn from a white texture sampled as the pictures are (bilinear, clamped, not a power of two in
    /// either side), so that the software renderer draws them with the pictures' shader variant: raylib's own
    /// one-pixel texture is sampled nearest and repeated, which is another variant to compile.
    /// </summary>
    private unsafe void UseWhiteForFills()
    {
        if (_white.Id != 0)
        {
            return;
        }

        var pixels = stackalloc byte[3 * 3 * 4];
        new Span<byte>(pixels, 3 * 3 * 4).Fill(255);
        var image = new Image { Data = pixels, Width = 3, Height = 3, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _white = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_white, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_white, TextureWrap.Clamp);

        // Its middle texel alone: bilinear sampling there reads only white.
        Raylib.SetShapesTexture(_white, new Rectangle(1, 1, 1, 1));
    }

    private static void BeginCanvasBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void DrawItemOnCanvas(DrawItem item, float sx, float sy, Letterbox box, float textureScale)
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
            DrawUpright(item, x0, y0, w, h, (cx0, cy0, cx1, cy1), alpha, textureScale);
            return;
        }

        // Scissoring flushes the batch: only a turned item needs it. Its clip is in the window's pixels, and
        // is the letterbox's edge at least, which nothing else would cut a turned corner at.
        Raylib.BeginScissorMode(box.OffsetX + cx0, box.OffsetY + cy0, cx1 - cx0, cy1 - cy0);

        if (item.Picture is { } picture && _textures.TryGet(PictureKey.For(picture, rect.W * textureScale, rect.H * textureScale), out var texture, out var source, out _))
        {
            var cw = rect.W * sx;
            var ch = rect.H * sy;
            var target = new Rectangle((rect.X * sx) + (cw / 2), (rect.Y * sy) + (ch / 2), cw, ch);
            Raylib.DrawTexturePro(texture, source, target, new Vector2(cw / 2, ch / 2), item.Rotation, Tint(alpha));
        }
        else if (item.Fill is { } fill)
        {
            Raylib.DrawRectangle(x0, y0, w, h, Faded(Fill(fill), alpha));
        }

        Raylib.EndScissorMode();
    }

    /// <summary>
    /// An item that is not turned, cut to its clip by drawing only the part inside it: the texture's
    /// pixels map to the screen's as they would uncut, and no scissor breaks the batch of draws.
    /// </summary>
    private void DrawUpright(DrawItem item, int x0, int y0, int w, int h, (int X0, int Y0, int X1, int Y1) clip, byte alpha, float textureScale)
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
            if (_textures.TryGet(PictureKey.For(picture, item.Rect.W * textureScale, item.Rect.H * textureScale), out var texture, out var whole, out _))
            {
                // On whole pixels, a texture rasterised at this size maps one texel to one pixel: crisp.
                var kx = whole.Width / w;
                var ky = whole.Height / h;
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

}

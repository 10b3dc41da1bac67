using System.Numerics;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// The canvas: a render texture at the window's scale that the draw list is drawn into, each item
/// cut to its clip and blended over what is beneath, and that the window then shows letterboxed.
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
    private RenderTexture2D _canvas;

    internal CanvasRenderer(TextureCache textures, DevLog log)
    {
        _textures = textures;
        _log = log;
    }

    /// <summary>The canvas exists: something has been drawn at a size that is not empty.</summary>
    internal bool HasFrame { get; private set; }

    /// <summary>A canvas the letterbox's size, made again when the size changed.</summary>
    internal void Fit(Letterbox box)
    {
        if (!HasFrame || _canvas.Texture.Width != box.Width || _canvas.Texture.Height != box.Height)
        {
            if (HasFrame)
            {
                Raylib.UnloadRenderTexture(_canvas);
            }

            _canvas = LoadCanvas(box.Width, box.Height);
            Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
            HasFrame = true;
        }
    }

    /// <summary>Draws the items, in order, over a cleared canvas.</summary>
    internal void Draw(IReadOnlyList<DrawItem> items, Letterbox box)
    {
        var sx = box.ScaleX;
        var sy = box.ScaleY;
        Raylib.BeginTextureMode(_canvas);
        Raylib.ClearBackground(Color.Black);
        BeginCanvasBlend();
        foreach (var item in items)
        {
            DrawItemOnCanvas(item, sx, sy, box);
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The canvas into the window's frame, letterboxed; between BeginDrawing and EndDrawing.</summary>
    internal void Show(Letterbox box)
    {
        if (HasFrame && !box.IsEmpty)
        {
            var source = new Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height);
            var target = new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
            Raylib.DrawTexturePro(_canvas.Texture, source, target, Vector2.Zero, 0, Color.White);
        }
    }

    internal bool ExportCanvas(string path)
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
        if (HasFrame)
        {
            Raylib.UnloadRenderTexture(_canvas);
            HasFrame = false;
        }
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

}

namespace FourDoors.Desktop.Window;

/// <summary>
/// The scale the window's textures are made at, in pixels per canvas unit. Pictures are shipped drawn at a
/// few scales only, and a window between them draws the next larger one down, with mipmaps where it
/// shrinks them much: no picture is rasterised again for a window resized, and a screen larger than
/// the largest draws that one stretched, which keeps its textures and the rasteriser's work bounded.
/// </summary>
public readonly record struct PictureScale(float Scale, bool Mipmaps)
{
    /// <summary>The default window's 540x960, and twice it, a 1080x1920 screen's.</summary>
    public static readonly float[] Shipped = [0.5f, 1f];

    // Below this much of its size a texture is drawn from mipmaps: bilinear sampling alone skips texels
    // and a thin line or small text flickers as it moves.
    private const float MipmapsBelow = 0.75f;

    public static readonly PictureScale None = new(0, false);

    /// <summary>The smallest shipped scale the canvas is not larger than, else the largest.</summary>
    public static PictureScale For(Letterbox box)
    {
        if (box.IsEmpty)
        {
            return None;
        }

        var drawn = Math.Max(box.ScaleX, box.ScaleY);

        // A canvas a few pixels over a shipped scale draws it stretched by no more than one in a hundred.
        var scale = Shipped.FirstOrDefault(s => drawn <= s * 1.01f, Shipped[^1]);
        return new PictureScale(scale, drawn < scale * MipmapsBelow);
    }

    /// <summary>Texture bytes of one canvas's worth of pictures at this scale, mipmaps included.</summary>
    public long ScreenBytes(float canvasWidth, float canvasHeight)
    {
        var bytes = 4L * (long)MathF.Ceiling(canvasWidth * Scale) * (long)MathF.Ceiling(canvasHeight * Scale);
        return Mipmaps ? bytes * 4 / 3 : bytes;
    }
}

using System.Numerics;
using FourDoors.Desktop.Pictures;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// Pictures go to the GPU with no side a power of two. A software renderer (llvmpipe) compiles a shader
/// variant for each kind of texture side it samples, power of two or not: one 32x4 picture in a room cost
/// that room's first frame some 50 ms of compiling, and libLLVM's memory more. A side that is one gets a
/// copy of its last row or column beside it, which samples as the clamped edge would.
/// </summary>
internal static unsafe class TextureUpload
{
    /// <summary>The texture's size for a picture of this size.</summary>
    internal static (int Width, int Height) PaddedSize(int width, int height) =>
        (BitOperations.IsPow2(width) ? width + 1 : width, BitOperations.IsPow2(height) ? height + 1 : height);

    /// <summary>Copies RGBA rows of <paramref name="width"/> by <paramref name="height"/> into a larger
    /// buffer, its extra columns and rows repeating the last ones.</summary>
    internal static void Pad(ReadOnlySpan<byte> from, int width, int height, Span<byte> into, int paddedWidth, int paddedHeight)
    {
        var row = width * 4;
        var paddedRow = paddedWidth * 4;
        for (var y = 0; y < paddedHeight; y++)
        {
            var source = from.Slice(Math.Min(y, height - 1) * row, row);
            var target = into.Slice(y * paddedRow, paddedRow);
            source.CopyTo(target);
            var last = source[^4..];
            for (var x = width; x < paddedWidth; x++)
            {
                last.CopyTo(target.Slice(x * 4, 4));
            }
        }
    }

    /// <summary>The pixels as a texture, padded where a side is a power of two; the picture is its top-left
    /// <see cref="PixelBuffer.Width"/> by <see cref="PixelBuffer.Height"/> texels.</summary>
    internal static Texture2D Load(PixelBuffer pixels)
    {
        var (width, height) = PaddedSize(pixels.Width, pixels.Height);
        if (width == pixels.Width && height == pixels.Height)
        {
            return Raylib.LoadTextureFromImage(ImageOf((void*)pixels.Pointer, width, height));
        }

        using var padded = new PixelBuffer(width, height);
        Pad(pixels.Pixels, pixels.Width, pixels.Height, padded.Pixels, width, height);
        return Raylib.LoadTextureFromImage(ImageOf((void*)padded.Pointer, width, height));
    }

    private static Image ImageOf(void* data, int width, int height) => new()
    {
        Data = data,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}

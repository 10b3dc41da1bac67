using System.Buffers.Binary;
using FourDoors.Engine.Content;
using SkiaSharp;

namespace FourDoors.Desktop.Pictures;

/// <summary>
/// The game's icon in the forms each system's packaging wants, drawn from content/art/icon.svg by the
/// game's own rasteriser: PNGs at the freedesktop sizes, a Windows .ico and a macOS .icns.
/// </summary>
internal static class Icons
{
    /// <summary>The reverse-domain name the desktop files, the metainfo and the icons are known by.</summary>
    public const string AppId = "com.vexhall.fourdoors";

    /// <summary>The hicolor theme's sizes; the .ico takes those up to 256.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // The .icns entries that hold PNGs, by their side in pixels.
    private static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>
    /// Writes <c>FourDoors.ico</c>, <c>FourDoors.icns</c> and <c>hicolor/SIZE/apps/ID.png</c> (with the SVG
    /// under <c>hicolor/scalable</c>) into <paramref name="into"/>; 0 when done.
    /// </summary>
    public static int Draw(string into, TextWriter said)
    {
        var content = ContentLibrary.Open();
        var svg = content.OpenPicture(Window.WindowHost.IconPicture);
        var rasterizer = SvgRasterizer.For(content);
        var pngs = Sizes.Concat([1024]).Distinct().ToDictionary(size => size, size => Png(rasterizer, svg, size));

        foreach (var size in Sizes)
        {
            var folder = Path.Combine(into, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, AppId + ".png"), pngs[size]);
        }

        var scalable = Path.Combine(into, "hicolor", "scalable", "apps");
        Directory.CreateDirectory(scalable);
        File.WriteAllText(Path.Combine(scalable, AppId + ".svg"), svg);

        File.WriteAllBytes(Path.Combine(into, "FourDoors.ico"), Ico(Sizes.Where(s => s <= 256).Select(s => (s, pngs[s]))));
        File.WriteAllBytes(Path.Combine(into, "FourDoors.icns"), Icns(IcnsTypes.Select(t => (t.Type, pngs[t.Size]))));
        said.WriteLine($"FourDoors: icons drawn into {into}");
        return 0;
    }

    private static byte[] Png(SvgRasterizer rasterizer, string svg, int size)
    {
        using var pixels = rasterizer.Rasterize(svg, size, size);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixels(info, pixels.Pointer, size * 4);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An icon directory whose images are PNGs, as Windows has read them since Vista.</summary>
    internal static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        var header = 6 + (16 * list.Count);
        var result = new byte[header + list.Sum(i => i.Png.Length)];
        var span = result.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)list.Count);
        var offset = header;
        for (var n = 0; n < list.Count; n++)
        {
            var (size, png) = list[n];
            var entry = span[(6 + (16 * n))..];

            // 0 stands for 256: the field is one byte.
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return result;
    }

    /// <summary>Apple's icon family: a big-endian length after each four-letter type, PNG data within.</summary>
    internal static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        var result = new byte[8 + list.Sum(i => 8 + i.Png.Length)];
        var span = result.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)result.Length);
        var offset = 8;
        foreach (var (type, png) in list)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(offset + 8)..]);
            offset += 8 + png.Length;
        }

        return result;
    }
}

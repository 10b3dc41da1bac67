using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using FourDoors.Engine.Content;
using FourDoors.Engine.Files;
using FourDoors.Engine.Languages;
using SkiaSharp;
using Svg.Skia;
using Svg.Skia.TypefaceProviders;

namespace FourDoors.Desktop.Pictures;

/// <summary>
/// Turns SVG text into straight-alpha RGBA8888 pixels at a chosen pixel size. Thread-safe: every call
/// builds its own SVG document and typefaces, so workers can rasterise side by side.
/// </summary>
public sealed partial class SvgRasterizer
{
    private readonly IReadOnlyList<byte[]> _fonts;
    private readonly Lazy<HashSet<string>> _families;
    private readonly Lazy<IReadOnlyList<byte[]>> _languageFonts;

    /// <param name="fontFiles">The shipped fonts; their bytes are read once and kept.</param>
    /// <param name="languageFonts">Fonts a language adds (content/fonts/LANG/), read only once a picture asks for a family the shipped fonts are not.</param>
    public SvgRasterizer(IEnumerable<string> fontFiles, IEnumerable<string>? languageFonts = null)
    {
        var files = fontFiles.ToList();
        _fonts = files.Select(f => BoundedFile.ReadAllBytes(f, ReadLimits.Font)).ToList();
        // Asked only when a picture is drawn here: a start that finds its pictures drawn reads no font's tables.
        _families = new Lazy<HashSet<string>>(() => files.Select(f => FontFace.Load(f).Family).OfType<string>().ToHashSet(StringComparer.Ordinal));
        var more = languageFonts?.ToList() ?? [];
        _languageFonts = new Lazy<IReadOnlyList<byte[]>>(() => more.Select(f => BoundedFile.ReadAllBytes(f, ReadLimits.Font)).ToList());
    }

    /// <summary>For the content's pictures: its fonts, and each language's for the pictures in that language.</summary>
    public static SvgRasterizer For(ContentLibrary content) =>
        new(content.FontFiles, content.Words.Languages.SelectMany(content.Words.FontFilesOf));

    // English pictures name only the shipped families, so a start in English never reads another language's font.
    private bool NeedsLanguageFonts(string svg)
    {
        foreach (Match m in FontFamily().Matches(svg))
        {
            if (!_families.Value.Contains(m.Groups[1].Value))
            {
                return true;
            }
        }

        return false;
    }

    [GeneratedRegex("font-family=\"([^\"]+)\"")]
    private static partial Regex FontFamily();

    /// <summary>Throws <see cref="InvalidDataException"/> naming the file when Skia cannot read it as a font.</summary>
    public static void CheckFont(string path)
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, ReadLimits.Font);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read the font: {e.Message}", e);
        }

        using var data = SKData.CreateCopy(bytes);
        using var face = SKTypeface.FromData(data);
        if (face == null || face.GlyphCount == 0)
        {
            throw new InvalidDataException($"{path}: not a font the game can draw with, so every text would be blank");
        }
    }

    /// <summary>
    /// <see cref="CheckFont"/> for each file, skipped where <paramref name="proofFolder"/> holds the proof
    /// that these exact bytes passed before: a later start need not load Skia to draw from the picture cache.
    /// <paramref name="shippedProofs"/> is a read-only folder of proofs made when the game was published.
    /// </summary>
    public static void CheckFonts(IReadOnlyList<string> files, string? proofFolder, string? shippedProofs = null)
    {
        string? proof = null;
        if (proofFolder != null)
        {
            try
            {
                // A fast hash, as for the content's note: only changed bytes are to be told apart.
                var hash = new FourDoors.Engine.Hashing.XxHash64();
                foreach (var file in files)
                {
                    var bytes = BoundedFile.ReadAllBytes(file, ReadLimits.Font);
                    hash.Append(BitConverter.GetBytes(bytes.Length));
                    hash.Append(bytes);
                }

                var name = $"fonts-{Convert.ToHexStringLower(hash.Finish())}.ok";
                proof = Path.Combine(proofFolder, name);
                if (File.Exists(proof) || (shippedProofs != null && File.Exists(Path.Combine(shippedProofs, name))))
                {
                    return;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // CheckFont below says what is wrong with a font it cannot read.
                proof = null;
            }
        }

        foreach (var file in files)
        {
            CheckFont(file);
        }

        if (proof != null)
        {
            try
            {
                Directory.CreateDirectory(proofFolder!);
                File.WriteAllBytes(proof, []);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a shortcut: the next start checks again.
            }
        }
    }

    // Uses each kind of thing the game's pictures draw, so the first real picture finds Svg.Skia and Skia ready.
    private const string WarmUpPicture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="16" height="16" viewBox="0 0 16 16">
        <defs>
        <clipPath id="c"><rect width="16" height="16"/></clipPath>
        <linearGradient id="l" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#000" stop-opacity="0.5"/></linearGradient>
        <radialGradient id="r" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#f00"/><stop offset="1" stop-color="#00f"/></radialGradient>
        <filter id="b" x="-50%" y="-50%" width="200%" height="200%"><feGaussianBlur stdDeviation="1"/></filter>
        <filter id="s"><feDropShadow dx="0" dy="1" stdDeviation="1" flood-color="#000" flood-opacity="0.5"/></filter>
        </defs>
        <g clip-path="url(#c)" transform="translate(1 1) scale(0.9)">
        <rect width="16" height="16" rx="2" fill="url(#l)" stroke="#123" stroke-width="1"/>
        <ellipse cx="8" cy="8" rx="4" ry="3" fill="url(#r)" opacity="0.5" filter="url(#b)"/>
        <circle cx="4" cy="4" r="2" fill="#abc"/>
        <line x1="0" y1="0" x2="16" y2="16" stroke="#fff" stroke-linecap="round" opacity="0.3"/>
        <path d="M1 1 L5 1 Q8 4 5 8 C3 9 2 9 1 8 Z" fill="#321" fill-opacity="0.5"/>
        <polygon points="9,1 15,1 12,6" fill="#0f0"/>
        <g filter="url(#s)"><text x="8" y="14" font-family="Quicksand" font-weight="700" font-size="6" text-anchor="middle" fill="#fff">Ag</text></g>
        </g>
        </svg>
        """;

    /// <summary>Draws a small picture once and forgets it: meant for a spare thread while the window opens.</summary>
    public void WarmUp() => Rasterize(WarmUpPicture, 16, 16).Dispose();

    /// <summary>Draws the whole picture stretched to <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    /// <exception cref="InvalidDataException">The text is not an SVG picture Svg.Skia can read.</exception>
    public PixelBuffer Rasterize(string svgText, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var providers = new List<CustomTypefaceProvider>();
        try
        {
            using var svg = new SKSvg();
            svg.Settings.EnableJavaScript = false;
            svg.Settings.EnableExternalJavaScript = false;

            var registered = svg.Settings.TypefaceProviders ?? (svg.Settings.TypefaceProviders = []);

            // The NoDependencies native build has an empty font manager: without these, text draws nothing.
            foreach (var font in NeedsLanguageFonts(svgText) ? _fonts.Concat(_languageFonts.Value) : _fonts)
            {
                using var stream = new MemoryStream(font, writable: false);
                providers.Add(new CustomTypefaceProvider(stream));
            }

            // Weights and families the shipped faces do not match exactly still get the nearest face, never nothing.
            registered.Insert(0, new NearestFaceProvider(providers.Select(p => p.Typeface).OfType<SKTypeface>().ToList()));
            foreach (var provider in providers)
            {
                registered.Insert(0, provider);
            }

            SKPicture? picture;
            try
            {
                using var source = new MemoryStream(Encoding.UTF8.GetBytes(svgText), writable: false);
                picture = svg.Load(source);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new InvalidDataException($"not a readable SVG picture: {e.Message}", e);
            }

            if (picture == null)
            {
                throw new InvalidDataException("not a readable SVG picture");
            }

            using var folded = svg.Model is { Commands: { } commands } model && LayerFolding.Fold(commands) > 0 ? svg.SkiaModel.ToSKPicture(model) : null;
            var pixels = new PixelBuffer(width, height);
            try
            {
                Draw(folded ?? picture, pixels);

                // Skia keeps blur masks and filter results keyed to this picture's objects, which no later picture shares.
                SKGraphics.PurgeAllCaches();
                pixels.Unpremultiply();
                pixels.BleedIntoTransparent();
                return pixels;
            }
            catch
            {
                pixels.Dispose();
                throw;
            }
        }
        finally
        {
            foreach (var provider in providers)
            {
                provider.Dispose();
            }
        }
    }

    private static void Draw(SKPicture picture, PixelBuffer pixels)
    {
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        // Skia draws premultiplied; a raster surface cannot be unpremultiplied, so that is converted after.
        var info = new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info, pixels.Pointer, pixels.Width * 4)
            ?? throw new InvalidOperationException($"Skia cannot draw into a {pixels.Width}x{pixels.Height} buffer");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(pixels.Width / bounds.Width, pixels.Height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
    }

    /// <summary>Answers every request with the shipped face of its family, else any, closest in weight and slant.</summary>
    private sealed class NearestFaceProvider(IReadOnlyList<SKTypeface> faces) : ITypefaceProvider
    {
        // A family with one weight answers for all of them: a bold Japanese line is the one face, not another family's.
        public SKTypeface? FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle) =>
            faces.OrderBy(f => f.FamilyName == fontFamily ? 0 : 1)
                .ThenBy(f => f.FontStyle.Slant == fontStyle ? 0 : 1)
                .ThenBy(f => Math.Abs(f.FontStyle.Weight - (int)fontWeight))
                .FirstOrDefault();
    }
}

/// <summary>RGBA8888 pixels, straight alpha, rows top to bottom, in native memory so big pictures never sit on the managed heap.</summary>
public sealed unsafe class PixelBuffer : IDisposable
{
    private byte* _data;

    public PixelBuffer(int width, int height)
    {
        Width = width;
        Height = height;
        ByteCount = checked((long)width * height * 4);
        _data = (byte*)NativeMemory.AllocZeroed((nuint)ByteCount);
        GC.AddMemoryPressure(ByteCount);
    }

    ~PixelBuffer() => Free();

    public int Width { get; }

    public int Height { get; }

    public long ByteCount { get; }

    public IntPtr Pointer => _data != null ? (IntPtr)_data : throw new ObjectDisposedException(nameof(PixelBuffer));

    public Span<byte> Pixels => new((void*)Pointer, (int)ByteCount);

    /// <summary>The pixel at (x, y) as (r, g, b, a).</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var p = Pixels.Slice(((y * Width) + x) * 4, 4);
        return (p[0], p[1], p[2], p[3]);
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (_data != null)
        {
            NativeMemory.Free(_data);
            _data = null;
            GC.RemoveMemoryPressure(ByteCount);
        }
    }

    internal void Unpremultiply()
    {
        var px = Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a is 0 or 255)
            {
                continue;
            }

            var half = a / 2;
            px[i] = (byte)Math.Min(255, ((px[i] * 255) + half) / a);
            px[i + 1] = (byte)Math.Min(255, ((px[i + 1] * 255) + half) / a);
            px[i + 2] = (byte)Math.Min(255, ((px[i + 2] * 255) + half) / a);
        }
    }

    /// <summary>
    /// Gives fully transparent pixels next to ink the ink's colour (alpha stays 0), so bilinear
    /// filtering of straight alpha does not blend edges towards black when drawn off the pixel grid.
    /// </summary>
    internal void BleedIntoTransparent()
    {
        var px = Pixels;
        var row = Width * 4;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * row) + (x * 4);
                if (px[i + 3] != 0)
                {
                    continue;
                }

                var n = -1;
                if (x > 0 && px[i - 4 + 3] != 0)
                {
                    n = i - 4;
                }
                else if (x < Width - 1 && px[i + 4 + 3] != 0)
                {
                    n = i + 4;
                }
                else if (y > 0 && px[i - row + 3] != 0)
                {
                    n = i - row;
                }
                else if (y < Height - 1 && px[i + row + 3] != 0)
                {
                    n = i + row;
                }

                if (n >= 0)
                {
                    px[i] = px[n];
                    px[i + 1] = px[n + 1];
                    px[i + 2] = px[n + 2];
                }
            }
        }
    }
}

using System.Buffers.Binary;
using System.Collections.Concurrent;
using FourDoors.Engine.Files;

namespace FourDoors.Engine.Languages;

/// <summary>
/// What text layout needs of a TrueType font, read from the file itself: which characters it has and how
/// wide each is. No Skia: the headless game and the tests lay out text exactly as the window will draw it.
/// </summary>
public sealed class FontFace
{
    private readonly byte[] _data;
    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly int _hmtx;
    private readonly int _metrics;
    private readonly ConcurrentDictionary<int, float> _advances = new();

    private FontFace(string path, byte[] data)
    {
        Path = path;
        _data = data;
        var tables = Tables(data);
        int Table(string tag) => tables.TryGetValue(tag, out var at) ? at : throw new InvalidDataException($"{path}: the font has no '{tag}' table");

        var head = Table("head");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm is < 16 or > 16384)
        {
            throw new InvalidDataException($"{path}: the font's units per em ({UnitsPerEm}) are out of range");
        }

        var hhea = Table("hhea");
        Ascent = (short)U16(hhea + 4) / (float)UnitsPerEm;
        Descent = -(short)U16(hhea + 6) / (float)UnitsPerEm;
        _metrics = U16(hhea + 34);
        _hmtx = Table("hmtx");
        if (_metrics == 0 || _hmtx + (_metrics * 4) > data.Length)
        {
            throw new InvalidDataException($"{path}: the font's widths run past its end");
        }

        (_cmap, _cmapFormat) = UnicodeMap(path, data, Table("cmap"));
        Weight = tables.TryGetValue("OS/2", out var os2) ? U16(os2 + 4) : 400;
        Family = tables.TryGetValue("name", out var names) ? FamilyName(data, names) : null;
    }

    /// <summary>The weight the font says it is (400 regular, 700 bold).</summary>
    public int Weight { get; }

    /// <summary>The family name pictures ask for it by, in English; null if it gives none.</summary>
    public string? Family { get; }

    public string Path { get; }

    /// <summary>The file's own hash: a picture drawn in this face is told apart from one drawn in an earlier cut of it.</summary>
    public string Hash => _hash ??= Convert.ToHexStringLower(Hashing.Sha256.Hash(_data));

    private string? _hash;

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Below the baseline, in ems, as a positive number.</summary>
    public float Descent { get; }

    /// <summary>Reads the file; throws <see cref="InvalidDataException"/> naming it when it is not a font the layout can read.</summary>
    public static FontFace Load(string path)
    {
        var data = BoundedFile.ReadAllBytes(path, ReadLimits.Font);
        try
        {
            return new FontFace(path, data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{path}: the font's tables run past its end", e);
        }
    }

    public bool Has(int codePoint) => Glyph(codePoint) != 0;

    /// <summary>The advance of one character in ems; a character the font lacks is measured as its missing-glyph box.</summary>
    public float Advance(int codePoint) => _advances.GetOrAdd(codePoint, c =>
    {
        var glyph = Glyph(c);
        var record = _hmtx + (Math.Min(glyph, _metrics - 1) * 4);
        return U16(record) / (float)UnitsPerEm;
    });

    /// <summary>The width of a run of text at <paramref name="size"/> units.</summary>
    public float Measure(string text, float size)
    {
        var ems = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = CodePoints.At(text, ref i);
            ems += Advance(c);
        }

        return ems * size;
    }

    private int Glyph(int c) => _cmapFormat == 12 ? Glyph12(c) : Glyph4(c);

    private int Glyph4(int c)
    {
        if (c > 0xFFFF)
        {
            return 0;
        }

        var segments = U16(_cmap + 6) / 2;
        var ends = _cmap + 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var ranges = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            if (U16(ends + (s * 2)) < c)
            {
                continue;
            }

            var start = U16(starts + (s * 2));
            if (start > c)
            {
                return 0;
            }

            var delta = U16(deltas + (s * 2));
            var rangeAt = ranges + (s * 2);
            var range = U16(rangeAt);
            if (range == 0)
            {
                return (c + delta) & 0xFFFF;
            }

            var glyph = U16(rangeAt + range + ((c - start) * 2));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private int Glyph12(int c)
    {
        var groups = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(_cmap + 12)), (uint)(_data.Length / 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var at = _cmap + 16 + (mid * 12);
            var first = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
            var last = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at + 4));
            if (c < first)
            {
                hi = mid - 1;
            }
            else if (c > last)
            {
                lo = mid + 1;
            }
            else
            {
                return (int)(BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at + 8)) + (uint)(c - first));
            }
        }

        return 0;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private static Dictionary<string, int> Tables(byte[] data)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4, 2));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8, 4));
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12, 4));
            if (offset + (long)length > data.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(data), $"table '{tag}' runs past the end");
            }

            tables[tag] = (int)offset;
        }

        return tables;
    }

    // The family as Windows names it in US English: the name Skia matches a picture's font-family with.
    private static string? FamilyName(byte[] data, int table)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(table + 2, 2));
        var strings = table + BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(table + 4, 2));
        string? found = null;
        for (var i = 0; i < count; i++)
        {
            var record = table + 6 + (i * 12);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record, 2));
            var language = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 4, 2));
            var id = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 6, 2));
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 8, 2));
            var offset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 10, 2));
            if (id == 1 && platform == 3)
            {
                var name = System.Text.Encoding.BigEndianUnicode.GetString(data, strings + offset, length);
                if (language == 0x409)
                {
                    return name;
                }

                found ??= name;
            }
        }

        return found;
    }

    // The Unicode map: the full-range one where the font has it, else the one for the Basic Multilingual Plane.
    private static (int At, int Format) UnicodeMap(string path, byte[] data, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2, 2));
        (int At, int Format)? best = null;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record, 2));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 2, 2));
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4, 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && format == 12)
            {
                return (at, 12);
            }

            if (unicode && format == 4)
            {
                best ??= (at, 4);
            }
        }

        return best ?? throw new InvalidDataException($"{path}: the font has no Unicode character map");
    }
}

internal static class CodePoints
{
    /// <summary>The code point at <paramref name="i"/>, stepping over a surrogate pair's second half.</summary>
    public static int At(string text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            return char.ConvertToUtf32(text[i], text[++i]);
        }

        return text[i];
    }
}

namespace FourDoors.Engine.Languages;

/// <summary>
/// The faces one weight of text is set in: the Latin face for letters, digits and signs, and, for Japanese,
/// a second face for kana, kanji and full-width forms, so that the Latin in a Japanese line keeps the
/// look of the rest of the game.
/// </summary>
public sealed class Typeset(FontFace latin, string latinFamily, FontFace? wide = null, string? wideFamily = null)
{
    public FontFace Latin { get; } = latin;

    public string LatinFamily { get; } = latinFamily;

    public FontFace? Wide { get; } = wide;

    public string? WideFamily { get; } = wideFamily;

    /// <summary>Whether this character is set in the wide face.</summary>
    public bool InWide(int c) => Wide != null && (c > 0xFFFF || TextLayout.IsWide((char)c) || !Latin.Has(c)) && Wide.Has(c);

    public bool Has(int c) => Latin.Has(c) || (Wide?.Has(c) ?? false);

    public float Measure(string text, float size)
    {
        var ems = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = CodePoints.At(text, ref i);
            ems += InWide(c) ? Wide!.Advance(c) : Latin.Advance(c);
        }

        return ems * size;
    }

    /// <summary>The line cut into runs of one face each, in order.</summary>
    public IEnumerable<(string Run, bool Wide)> Runs(string line)
    {
        var start = 0;
        bool? current = null;
        for (var i = 0; i < line.Length; i++)
        {
            var at = i;
            var c = CodePoints.At(line, ref i);
            // A space is the Latin face's: a face cut down to what a language's words use may lack one.
            var wide = c != ' ' && InWide(c);
            if (current is { } was && was != wide)
            {
                yield return (line[start..at], was);
                start = at;
            }

            current = wide;
        }

        if (start < line.Length)
        {
            yield return (line[start..], current ?? false);
        }
    }
}

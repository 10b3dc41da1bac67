using System.Text;

namespace FourDoors.Engine.Languages;

/// <summary>Where a text is to go: the widest a line may be and how tall the block of lines may grow.</summary>
/// <param name="Size">The size the text is drawn at when it fits.</param>
/// <param name="MinSize">The smallest it may be set to fit (never below what the design calls legible).</param>
/// <param name="Leading">The baseline-to-baseline step at <paramref name="Size"/>; it shrinks with the size.</param>
public readonly record struct TextBox(float Width, float Height, float Size, float MinSize, float Leading);

/// <summary>A text broken into lines for its box, with what went wrong if it did not go in whole.</summary>
/// <param name="Fits">False when even at the smallest size it needed more lines than the box has; the lines
/// are then cut to the box, the last ending in an ellipsis.</param>
/// <param name="Missing">Characters the font has no glyph for, which would draw as boxes.</param>
public sealed record LaidOutText(IReadOnlyList<string> Lines, float Size, float Leading, bool Fits, string Missing, float Widest);

/// <summary>
/// Breaks text into lines: at spaces, as English has always been set here, and, for Japanese, between
/// any two characters but where the rules of line breaking (kinsoku) forbid it: closing brackets, small
/// kana, the long-vowel mark and stops never start a line, opening brackets never end one, and a run of
/// Latin letters or digits is kept whole.
/// </summary>
public static class TextLayout
{
    // May not start a line.
    private const string NoStart = "、。，．,.:;!?！？：；・…‥）」』】〕〉》〙〗’”)]}ゝゞーぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ々〻％%";

    // May not end a line.
    private const string NoEnd = "（「『【〔〈《〘〖‘“([{";

    public static LaidOutText Fit(string text, Typeset font, TextBox box)
    {
        var missing = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = CodePoints.At(text, ref i);
            if (c is not ('\n' or ' ') && !font.Has(c) && missing.ToString().IndexOf(char.ConvertFromUtf32(c), StringComparison.Ordinal) < 0)
            {
                missing.Append(char.ConvertFromUtf32(c));
            }
        }

        // A label a little too long for its line is set a little smaller rather than broken in two.
        for (var size = box.Size; !text.Contains('\n') && size >= Math.Max(box.MinSize, box.Size * 0.8f); size -= 2)
        {
            if (Break(text, font, size, box.Width) is [var line])
            {
                return new LaidOutText([line], size, box.Leading * size / box.Size, true, missing.ToString(), font.Measure(line, size));
            }
        }

        for (var size = box.Size; ; size = Math.Max(box.MinSize, size - 2))
        {
            var leading = box.Leading * size / box.Size;
            var room = Math.Max(1, (int)((box.Height / leading) + 0.01f));
            var lines = Break(text, font, size, box.Width);
            if (lines.Count <= room)
            {
                return new LaidOutText(lines, size, leading, true, missing.ToString(), Widest(lines, font, size));
            }

            if (size <= box.MinSize)
            {
                var cut = lines.Take(room).ToList();
                cut[^1] = Ellipsis(cut[^1], font, size, box.Width);
                return new LaidOutText(cut, size, leading, false, missing.ToString(), Widest(lines, font, size));
            }
        }
    }

    /// <summary>Greedy breaking: each line takes as many pieces as fit; a piece wider than a line on its own is broken where it must be.</summary>
    public static List<string> Break(string text, Typeset font, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            var lineWidth = 0f;
            foreach (var (piece, spaced) in Pieces(paragraph))
            {
                var gap = spaced && line.Length > 0 ? font.Measure(" ", size) : 0;
                var w = font.Measure(piece, size);
                if (line.Length > 0 && lineWidth + gap + w > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    lineWidth = 0;
                    gap = 0;
                }

                if (line.Length == 0 && w > width)
                {
                    // A folder's path or a word longer than the line: cut by characters.
                    foreach (var c in piece)
                    {
                        var cw = font.Measure(c.ToString(), size);
                        if (line.Length > 0 && lineWidth + cw > width)
                        {
                            lines.Add(line.ToString());
                            line.Clear();
                            lineWidth = 0;
                        }

                        line.Append(c);
                        lineWidth += cw;
                    }

                    continue;
                }

                if (gap > 0)
                {
                    line.Append(' ');
                }

                line.Append(piece);
                lineWidth += gap + w;
            }

            lines.Add(line.ToString());
        }

        return lines;
    }

    /// <summary>The unbreakable pieces of a paragraph, each with whether a space stood before it.</summary>
    public static IEnumerable<(string Piece, bool Spaced)> Pieces(string paragraph)
    {
        var piece = new StringBuilder();
        var spaced = false;
        char previous = '\0';
        foreach (var c in paragraph)
        {
            if (c == ' ')
            {
                if (piece.Length > 0)
                {
                    yield return (piece.ToString(), spaced);
                    piece.Clear();
                }

                spaced = true;
                previous = c;
                continue;
            }

            if (piece.Length > 0 && MayBreakBetween(previous, c))
            {
                yield return (piece.ToString(), spaced);
                piece.Clear();
                spaced = false;
            }

            piece.Append(c);
            previous = c;
        }

        if (piece.Length > 0)
        {
            yield return (piece.ToString(), spaced);
        }
    }

    public static bool MayBreakBetween(char before, char after) =>
        !NoStart.Contains(after) && !NoEnd.Contains(before) && (IsWide(before) || IsWide(after));

    /// <summary>Characters set one by one, with no spaces between words: kana, kanji and full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is (>= '\u3000' and <= '\u30FF') or (>= '\u3400' and <= '\u4DBF') or (>= '\u4E00' and <= '\u9FFF')
            or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFFEF') or (>= '\u31F0' and <= '\u31FF');

    private static float Widest(IEnumerable<string> lines, Typeset font, float size) =>
        lines.Select(l => font.Measure(l, size)).DefaultIfEmpty(0).Max();

    private static string Ellipsis(string line, Typeset font, float size, float width)
    {
        var cut = line.TrimEnd('.', ' ', '。');
        while (cut.Length > 0 && font.Measure(cut + "…", size) > width)
        {
            cut = cut[..^1].TrimEnd();
        }

        return cut + "…";
    }
}

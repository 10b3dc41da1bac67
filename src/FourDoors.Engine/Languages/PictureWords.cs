using System.Globalization;
using System.Security;
using System.Text;
using System.Text.RegularExpressions;

namespace FourDoors.Engine.Languages;

/// <summary>
/// Fills the words into a picture. A picture says where a string goes with an empty text element:
/// <c>&lt;text x y font-size font-weight text-anchor fill data-string="menu.title" data-width="560"
/// data-lines="2" data-leading="64" data-valign="middle" data-args="n=13"/&gt;</c>: the string's id, the widest
/// a line may be, how many lines the box holds and the step between them. x is where each line is anchored;
/// y is the first line's baseline, or with <c>data-valign="middle"</c> the baseline the block is centred on.
/// Too long for its box, the text is set smaller, never below <c>data-min-size</c> (else 44 units, the
/// smallest text the game draws, or its own size if that is smaller).
/// </summary>
public static partial class PictureWords
{
    public const float Legible = 44;

    [GeneratedRegex("""<text\b(?<attrs>[^>]*?\bdata-string="[^"]*"[^>]*?)/>""", RegexOptions.CultureInvariant)]
    private static partial Regex Slot();

    [GeneratedRegex("(?<name>[a-zA-Z:-]+)=\"(?<value>[^\"]*)\"", RegexOptions.CultureInvariant)]
    private static partial Regex Attribute();

    // A rect drawn around a slot's words: <rect x y width height data-around="clue.flower.later" data-pad="14"/>.
    [GeneratedRegex("""<rect\b(?<attrs>[^>]*?\bdata-around="(?<id>[^"]*)"[^>]*?)/>""", RegexOptions.CultureInvariant)]
    private static partial Regex Around();

    // A mark drawn just before a slot's first line, as a button's arrow before its word:
    // <g data-before="title.start" data-right="142" data-gap="24">, data-right the mark's authored right edge.
    [GeneratedRegex("""<g\b(?<attrs>[^>]*?\bdata-before="(?<id>[^"]*)"[^>]*?)>""", RegexOptions.CultureInvariant)]
    private static partial Regex Before();

    public static bool HasSlots(string svg) => svg.Contains("data-string=\"", StringComparison.Ordinal);

    /// <summary>One place for words in a picture, as the picture gives it.</summary>
    public sealed record WordSlot(string Id, IReadOnlyList<(string Name, string Value)> Args, float X, float Y, string Anchor,
        bool Middle, int Weight, TextBox Box, IReadOnlyDictionary<string, string> Attributes);

    public static IEnumerable<WordSlot> Slots(string svg) => Slot().Matches(svg).Select(m => Read(m.Groups["attrs"].Value));

    /// <summary>The picture with each slot's words, laid out, in <paramref name="language"/>.</summary>
    public static string Fill(string svg, Words words, string language)
    {
        var wide = new SortedSet<string>(StringComparer.Ordinal);
        var extents = new Dictionary<string, (float Left, float Right)>(StringComparer.Ordinal);
        var filled = Slot().Replace(svg, m =>
        {
            var slot = Read(m.Groups["attrs"].Value);
            var faces = words.Faces(language, slot.Weight);
            if (faces.Wide is { } face)
            {
                wide.Add(face.Hash);
            }

            var laid = TextLayout.Fit(words.In(language, slot.Id, [.. slot.Args]), faces, slot.Box);
            extents[slot.Id] = Extent(slot, laid, faces);
            return Element(slot, laid, faces);
        });
        filled = Around().Replace(filled, m => extents.TryGetValue(m.Groups["id"].Value, out var extent) ? Wrapped(m.Groups["attrs"].Value, extent) : m.Value);
        filled = Before().Replace(filled, m => extents.TryGetValue(m.Groups["id"].Value, out var extent) ? Led(m.Groups["attrs"].Value, extent) : m.Value);

        // The picture cache knows a drawing by its text and the Latin fonts; the language's own face is named here.
        var end = filled.LastIndexOf("</svg>", StringComparison.Ordinal);
        return wide.Count > 0 && end >= 0 ? filled.Insert(end, $"<!-- faces {string.Join(' ', wide)} -->") : filled;
    }

    public static WordSlot Read(string attrs)
    {
        var a = Attribute().Matches(attrs).ToDictionary(m => m.Groups["name"].Value, m => m.Groups["value"].Value, StringComparer.Ordinal);
        // A slot's numbers are the picture's to get right: one that is not a number is an error, not a default.
        float Number(string name, float fallback) =>
            !a.TryGetValue(name, out var v) ? fallback
            : float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && float.IsFinite(n) && (n >= 0 || name is "x" or "y") ? n
            : throw new InvalidDataException($"the text for '{a.GetValueOrDefault("data-string")}' has {name} '{v}', not a number");

        var size = Number("font-size", Legible);
        var args = a.TryGetValue("data-args", out var list)
            ? list.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).Select(p => (p[0].Trim(), p.Length > 1 ? p[1].Trim() : "")).ToList()
            : [];
        var leading = Number("data-leading", size * 1.3f);
        var box = new TextBox(
            Number("data-width", float.MaxValue),
            Math.Max(1, (int)Number("data-lines", 1)) * leading,
            size,
            Math.Min(size, Number("data-min-size", Legible)),
            leading);
        return new WordSlot(a.GetValueOrDefault("data-string", ""), args, Number("x", 0), Number("y", 0), a.GetValueOrDefault("text-anchor", "start"),
            a.GetValueOrDefault("data-valign") == "middle", (int)Number("font-weight", 400), box, a);
    }

    /// <summary>
    /// Words the engine draws itself (an overlay's lines), set as a picture's slot would be: centred on
    /// <paramref name="y"/>, at most <paramref name="lines"/> lines of <paramref name="width"/>.
    /// </summary>
    public static string Text(Words words, string text, float x, float y, string anchor, int weight, float size, string fill, float width, int lines = 1)
    {
        var faces = words.Faces(words.Language, weight);
        var box = new TextBox(width, lines * size * 1.3f, size, Math.Min(size, 34), size * 1.3f);
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["font-family"] = faces.LatinFamily,
            ["font-weight"] = weight.ToString(CultureInfo.InvariantCulture),
            ["fill"] = fill,
        };
        var slot = new WordSlot("", [], x, y, anchor, true, weight, box, attributes);
        return Element(slot, TextLayout.Fit(text, faces, box), faces);
    }

    /// <summary>From where to where the laid-out lines reach across.</summary>
    public static (float Left, float Right) Extent(WordSlot slot, LaidOutText laid, Typeset faces)
    {
        var widest = laid.Lines.Select(l => faces.Measure(l, laid.Size)).DefaultIfEmpty(0).Max();
        var left = slot.Anchor switch { "middle" => slot.X - (widest / 2), "end" => slot.X - widest, _ => slot.X };
        return (left, left + widest);
    }

    // The rect keeps its left edge beside words that start there, and is centred on words centred on a point.
    private static string Wrapped(string attrs, (float Left, float Right) words)
    {
        var a = Attribute().Matches(attrs).ToDictionary(m => m.Groups["name"].Value, m => m.Groups["value"].Value, StringComparer.Ordinal);
        var inv = CultureInfo.InvariantCulture;
        float Number(string name) => float.TryParse(a.GetValueOrDefault(name), NumberStyles.Float, inv, out var n) && float.IsFinite(n) ? n : 0;
        var pad = Number("data-pad");
        var x = Number("x");
        var left = x <= words.Left - pad ? x : words.Left - pad;
        a["x"] = left.ToString("0.##", inv);
        a["width"] = Math.Max(1, words.Right + pad - left).ToString("0.##", inv);
        return "<rect" + string.Concat(a.Where(p => !p.Key.StartsWith("data-", StringComparison.Ordinal)).Select(p => $" {p.Key}=\"{p.Value}\"")) + "/>";
    }

    // The mark moves across so that its right edge keeps its gap from the words however long they are.
    private static string Led(string attrs, (float Left, float Right) words)
    {
        var a = Attribute().Matches(attrs).ToDictionary(m => m.Groups["name"].Value, m => m.Groups["value"].Value, StringComparer.Ordinal);
        var inv = CultureInfo.InvariantCulture;
        float Number(string name) => float.TryParse(a.GetValueOrDefault(name), NumberStyles.Float, inv, out var n) && float.IsFinite(n)
            ? n
            : throw new InvalidDataException($"the mark before '{a.GetValueOrDefault("data-before")}' has {name} '{a.GetValueOrDefault(name)}', not a number");
        if (a.ContainsKey("transform"))
        {
            throw new InvalidDataException($"the mark before '{a["data-before"]}' has a transform of its own; it is given one");
        }

        var shift = words.Left - Number("data-gap") - Number("data-right");
        return string.Create(inv, $"<g transform=\"translate({shift:0.##} 0)\"") + string.Concat(a.Where(p => !p.Key.StartsWith("data-", StringComparison.Ordinal)).Select(p => $" {p.Key}=\"{p.Value}\"")) + ">";
    }

    /// <summary>Where each line's baseline falls.</summary>
    public static float Baseline(WordSlot slot, LaidOutText laid, int line)
    {
        if (!slot.Middle)
        {
            return slot.Y + (line * laid.Leading);
        }

        // Centred on y; a smaller size keeps its letters' middle where the authored size had it.
        var shrink = (slot.Box.Size - laid.Size) * 0.35f;
        return slot.Y - shrink + ((line - ((laid.Lines.Count - 1) / 2f)) * laid.Leading);
    }

    // A line in one face is one text element anchored as the picture says; a line that mixes faces is set run
    // by run from its measured start, since a text element's runs in other faces are not placed alike everywhere.
    internal static string Element(WordSlot slot, LaidOutText laid, Typeset faces)
    {
        var inv = CultureInfo.InvariantCulture;
        var common = new StringBuilder();
        foreach (var (name, value) in slot.Attributes)
        {
            if (!name.StartsWith("data-", StringComparison.Ordinal) && name is not ("x" or "y" or "font-size" or "text-anchor" or "font-family"))
            {
                common.Append(' ').Append(name).Append("=\"").Append(value).Append('"');
            }
        }

        common.Append(inv, $" font-size=\"{laid.Size:0.##}\"");
        var latin = SecurityElement.Escape(slot.Attributes.GetValueOrDefault("font-family", faces.LatinFamily));
        var bold = slot.Weight >= 600 && !slot.Attributes.ContainsKey("stroke") && slot.Attributes.TryGetValue("fill", out var fill) ? fill : null;
        var svg = new StringBuilder();
        for (var i = 0; i < laid.Lines.Count; i++)
        {
            var y = Baseline(slot, laid, i);
            var runs = faces.Runs(laid.Lines[i]).ToList();
            if (runs.Count == 1 && !runs[0].Wide)
            {
                svg.Append(inv, $"<text x=\"{slot.X:0.##}\" y=\"{y:0.##}\" text-anchor=\"{slot.Anchor}\" font-family=\"{latin}\"{common}>{SecurityElement.Escape(runs[0].Run)}</text>");
                continue;
            }

            var width = faces.Measure(laid.Lines[i], laid.Size);
            var x = slot.Anchor switch { "middle" => slot.X - (width / 2), "end" => slot.X - width, _ => slot.X };
            foreach (var (run, wide) in runs)
            {
                var family = wide ? SecurityElement.Escape(faces.WideFamily) : latin;
                // The wide face has one weight: bold is drawn with an outline of the letters' own colour.
                var heavy = wide && bold != null ? string.Create(inv, $" stroke=\"{bold}\" stroke-width=\"{laid.Size * 0.045f:0.##}\" stroke-linejoin=\"round\"") : "";
                svg.Append(inv, $"<text x=\"{x:0.##}\" y=\"{y:0.##}\" text-anchor=\"start\" font-family=\"{family}\"{common}{heavy} xml:space=\"preserve\">{SecurityElement.Escape(run)}</text>");
                x += faces.Measure(run, laid.Size);
            }
        }

        return svg.ToString();
    }
}

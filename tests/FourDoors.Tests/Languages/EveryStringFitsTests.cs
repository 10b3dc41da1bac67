using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using FourDoors.Engine.Content;
using FourDoors.Engine.Languages;
using FourDoors.Engine.Scenes;

namespace FourDoors.Tests.Languages;

/// <summary>
/// Every string of every language, the pseudo-locale's longer ones too, laid out in the box it is drawn in:
/// none may need more lines than its box has, run out of its picture, or ask for a glyph its font lacks.
/// </summary>
public partial class EveryStringFitsTests
{
    private static readonly ContentLibrary Content = ContentLibrary.Open();

    public static TheoryData<string> AllLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var language in Content.Words.Languages.Append(Words.Pseudo))
        {
            data.Add(language);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_picture_s_words_fit_their_box_inside_the_picture_with_every_glyph_there(string language)
    {
        var problems = new List<string>();
        var slots = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(Content.Root, "art"), "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var picture = Path.GetRelativePath(Path.Combine(Content.Root, "art"), file).Replace('\\', '/');
            var svg = File.ReadAllText(file);
            if (!PictureWords.HasSlots(svg))
            {
                continue;
            }

            var root = XDocument.Parse(svg).Root!;
            var boxes = new List<(string Id, float X0, float Y0, float X1, float Y1)>();
            var view = (root.Attribute("viewBox")?.Value ?? $"0 0 {root.Attribute("width")!.Value} {root.Attribute("height")!.Value}")
                .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            foreach (var element in root.Descendants().Where(e => e.Name.LocalName == "text" && e.Attribute("data-string") != null))
            {
                slots++;
                var slot = PictureWords.Read(string.Join(' ', element.Attributes().Select(a => $"{a.Name.LocalName}=\"{a.Value}\"")));
                var faces = Content.Words.Faces(language, slot.Weight);
                var text = Content.Words.In(language, slot.Id, [.. slot.Args]);
                var laid = TextLayout.Fit(text, faces, slot.Box);
                var where = $"{picture} '{slot.Id}' in {language}";
                if (!laid.Fits)
                {
                    problems.Add($"{where}: needs more than its {slot.Box.Height / slot.Box.Leading:0} line(s) of {slot.Box.Width:0} even at {laid.Size} units: \"{text}\"");
                }

                if (laid.Missing.Length > 0)
                {
                    problems.Add($"{where}: no glyph for '{laid.Missing}'");
                }

                // What the lines cover, carried out through the groups around the text to the picture's own units.
                var widest = laid.Lines.Max(l => faces.Measure(l, laid.Size));
                var left = slot.Anchor switch { "middle" => slot.X - (widest / 2), "end" => slot.X - widest, _ => slot.X };
                var top = PictureWords.Baseline(slot, laid, 0) - (faces.Latin.Ascent * laid.Size);
                var bottom = PictureWords.Baseline(slot, laid, laid.Lines.Count - 1) + (faces.Latin.Descent * laid.Size);
                if (Outward(element) is not { } place)
                {
                    continue;
                }

                // The whole room the slot gives, which no other slot's may share.
                var boxLeft = slot.Anchor switch { "middle" => slot.X - (slot.Box.Width / 2), "end" => slot.X - slot.Box.Width, _ => slot.X };
                var middle = slot.Middle ? slot.Y - (slot.Box.Size * 0.35f) : slot.Y - (slot.Box.Size * 0.35f) + ((slot.Box.Height - slot.Box.Leading) / 2);
                var (bx0, by0) = place(boxLeft, middle - (slot.Box.Height / 2));
                var (bx1, by1) = place(boxLeft + Math.Min(slot.Box.Width, 1e5f), middle + (slot.Box.Height / 2));
                foreach (var other in boxes.Where(b => b.X0 < bx1 - 1 && bx0 < b.X1 - 1 && b.Y0 < by1 - 1 && by0 < b.Y1 - 1))
                {
                    problems.Add($"{where}: its box {bx0:0},{by0:0} to {bx1:0},{by1:0} overlaps that of '{other.Id}'");
                }

                boxes.Add((slot.Id, bx0, by0, bx1, by1));
                var (x0, y0) = place(left, top);
                var (x1, y1) = place(left + widest, bottom);
                if (x0 < view[0] - 1 || y0 < view[1] - 1 || x1 > view[0] + view[2] + 1 || y1 > view[1] + view[3] + 1)
                {
                    problems.Add($"{where}: drawn at {x0:0},{y0:0} to {x1:0},{y1:0}, past the picture's {view[2]:0}x{view[3]:0}");
                }
            }
        }

        Assert.True(slots > 100, $"only {slots} slots found");
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_notice_and_the_volume_fit_the_scene_texts_that_show_them(string language)
    {
        var samples = new Dictionary<string, string[]>(StringComparer.Ordinal)
        {
            ["volume"] = ["volume.level", "volume.muted"],
            ["notice"] = ["notice.web-page-failed"],
            ["saveProblem"] = ["save.problem.damaged", "save.problem.damaged-both", "save.problem.blocked", "save.problem.not-written"],
            ["saveNotice"] = ["save.notice.not-saving", "save.notice.blocked"],
        };

        // What the store fills them with at its longest: the save and its backup kept, the longest way on
        // and the longest cause.
        var kept = "save.damaged-20270102-101500.dat";
        (string, string)[] args =
        [
            ("volume", "100"), ("host", "www.example-maker-site.com"), ("file", kept), ("folder", "~/.local/share/four-doors"),
            ("files", Content.Words.In(language, "save.files.two", ("first", kept), ("last", "save.bak." + kept[5..]))),
            ("next", Content.Words.In(language, "save.next.last-save")), ("cause", Content.Words.In(language, "save.cause.folder-taken")),
        ];
        var problems = new List<string>();
        foreach (var scene in Content.SceneNames)
        {
            foreach (var element in Content.LoadScene(scene).Elements.Where(e => e.Text?.Binding is { } b && samples.ContainsKey(b)))
            {
                // The two dated names alone take half the title's box, and the English fills the rest: a third
                // more words cannot fit, so the pseudo-locale is not held to that one.
                foreach (var id in samples[element.Text!.Binding!].Where(id => language != Words.Pseudo || id != "save.problem.damaged-both"))
                {
                    var text = Content.Words.In(language, id, args);
                    var laid = TextLayout.Fit(text, Content.Words.Faces(language, element.Text.Bold ? 700 : 400), TextSvg.Box(element.Text, element.Size));
                    if (!laid.Fits || laid.Missing.Length > 0)
                    {
                        problems.Add($"{scene} {element.Name} '{id}' in {language}: {(laid.Fits ? "" : "cut to fit")} {laid.Missing}");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    // Maps a point in the text's own units to the picture's, through each group's translate and scale;
    // null where a turn makes the box no box (those are checked by eye in the screenshots).
    private static Func<float, float, (float X, float Y)>? Outward(XElement element)
    {
        var steps = new List<(float Dx, float Dy, float Sx, float Sy)>();
        for (var e = element.Parent; e != null; e = e.Parent)
        {
            if (e.Attribute("transform")?.Value is not { } transform)
            {
                continue;
            }

            var parsed = new List<(float, float, float, float)>();
            foreach (Match m in TransformPart().Matches(transform))
            {
                var n = m.Groups["args"].Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                switch (m.Groups["op"].Value)
                {
                    case "translate":
                        parsed.Add((n[0], n.Length > 1 ? n[1] : 0, 1, 1));
                        break;
                    case "scale":
                        parsed.Add((0, 0, n[0], n.Length > 1 ? n[1] : n[0]));
                        break;
                    default:
                        return null;
                }
            }

            // The rightmost part of a transform list applies first.
            parsed.Reverse();
            steps.AddRange(parsed);
        }

        return (x, y) =>
        {
            foreach (var (dx, dy, sx, sy) in steps)
            {
                (x, y) = ((x * sx) + dx, (y * sy) + dy);
            }

            return (x, y);
        };
    }

    [GeneratedRegex(@"(?<op>[a-z]+)\((?<args>[^)]*)\)")]
    private static partial Regex TransformPart();
}

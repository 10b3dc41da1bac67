using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using FourDoors.Engine.Scenes;

namespace FourDoors.Engine.Content;

/// <summary>
/// What every picture must be before the game draws it: well-formed SVG without a DTD, sized in canvas
/// units, and drawing only from itself. A reference to anything but its own parts (#id) or embedded
/// data (data:) would read a file elsewhere or reach out to the network while it is drawn.
/// </summary>
internal static partial class SvgCheck
{
    private static readonly XmlReaderSettings Strict = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>The picture's size; throws <see cref="InvalidDataException"/> naming <paramref name="name"/> and the line.</summary>
    /// <param name="sizeOnly">Read the root element alone: for a picture this program has already found sound.</param>
    public static Vec Read(string path, string name, bool sizeOnly = false)
    {
        Vec? size = null;
        var inStyle = false;
        using var file = File.OpenRead(path);
        using var reader = XmlReader.Create(file, Strict);
        var lines = (IXmlLineInfo)reader;
        string Where() => $"{name}:{lines.LineNumber}";
        try
        {
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (size == null)
                        {
                            size = RootSize(reader, Where());
                            if (sizeOnly)
                            {
                                return size.Value;
                            }
                        }

                        inStyle = reader.LocalName == "style" && !reader.IsEmptyElement;
                        if (reader.MoveToFirstAttribute())
                        {
                            do
                            {
                                if (reader.LocalName is "href" or "src")
                                {
                                    CheckReference(reader.Value, Where());
                                }

                                CheckUrls(reader.Value, Where());
                            }
                            while (reader.MoveToNextAttribute());

                            reader.MoveToElement();
                        }

                        break;
                    case XmlNodeType.EndElement:
                        inStyle = false;
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                        if (reader.Value.Contains("@import", StringComparison.OrdinalIgnoreCase))
                        {
                            throw new InvalidDataException($"{Where()}: a style that imports another file is not allowed in a picture");
                        }

                        CheckUrls(reader.Value, Where());
                        break;
                }
            }
        }
        catch (XmlException e)
        {
            var line = e.LineNumber > 0 ? e.LineNumber : lines.LineNumber;
            throw new InvalidDataException($"{name}:{line}: not a readable SVG picture: {e.Message}", e);
        }

        return size ?? throw new InvalidDataException($"{name}: not an SVG picture (it has no svg element)");
    }

    private static Vec RootSize(XmlReader reader, string where)
    {
        if (reader.LocalName != "svg")
        {
            throw new InvalidDataException($"{where}: not an SVG picture (its root is <{reader.LocalName}>)");
        }

        if (float.TryParse(reader.GetAttribute("width"), NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
            && float.TryParse(reader.GetAttribute("height"), NumberStyles.Float, CultureInfo.InvariantCulture, out var h))
        {
            return new Vec(w, h);
        }

        throw new InvalidDataException($"{where}: the svg element needs plain width and height in canvas units");
    }

    private static void CheckUrls(string text, string where)
    {
        foreach (Match url in UrlPattern().Matches(text))
        {
            CheckReference(url.Groups[1].Value.Trim().Trim('"', '\''), where);
        }
    }

    private static void CheckReference(string target, string where)
    {
        var t = target.Trim();
        // An embedded SVG could itself refer out, so only raster images may be embedded.
        if (t.StartsWith('#') || RasterData().IsMatch(t))
        {
            return;
        }

        throw new InvalidDataException($"{where}: the picture refers to '{(target.Length > 80 ? target[..80] + "…" : target)}'; pictures may use only their own parts (#id) and embedded raster images (data:image/png and the like)");
    }

    [GeneratedRegex(@"^data:image/(png|jpeg|gif|webp)[;,]", RegexOptions.IgnoreCase)]
    private static partial Regex RasterData();

    [GeneratedRegex(@"url\(([^)]*)\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();
}

/*
 * Walks an SVG once with XmlReader, throws InvalidDataException at the first rule it breaks, and
 * otherwise returns the size of its root. During the walk each element's references, blur and
 * sizes are checked, and a stack of Open records gathers how many elements each holds and which
 * ids they refer to. Close folds a finished element into its parent and files it under its id.
 * After the walk, Expanded follows those references to bound what would really be drawn, since a
 * small file can draw the same part many times over. The limits come from ReadLimits, and no state
 * outlives a call.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using FourDoors.Engine.Files;
using FourDoors.Engine.Scenes;

namespace FourDoors.Engine.Content;

/// <summary>
/// What every picture must be before the game draws it: well-formed SVG without a DTD, sized in canvas
/// units, and drawing only from itself. A reference to anything but its own parts (#id) or embedded
/// data (data:) would read a file elsewhere or reach out to the network while it is drawn.
/// </summary>
internal static partial class SvgCheck
{
    /// <summary>
    /// With DTDs prohibited a DOCTYPE makes the reader throw XmlException, which Read reports as an
    /// unreadable picture. The null resolver keeps the reader from fetching anything outside the
    /// stream.
    /// </summary>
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
        using var file = BoundedFile.OpenRead(path, ReadLimits.Picture);
        return Read(file, name, sizeOnly);
    }

    /// <summary>What <see cref="Read(string, string, bool)"/> checks, over SVG text already read.</summary>
    public static Vec Check(string svg, string name) => Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svg)), name, sizeOnly: false);

    // One open element: its id, the elements under it (itself included) and the ids they refer to.
    private sealed class Open(string? id)
    {
        public string? Id { get; } = id;

        /// <summary>
        /// Starts at 1 for the element itself and grows as its children close, so it is complete
        /// only once the element has closed.
        /// </summary>
        public int Nodes { get; set; } = 1;

        /// <summary>
        /// May hold an id more than once, on purpose: each use draws the target again and has to be
        /// counted again.
        /// </summary>
        public List<string> Refers { get; } = [];
    }

    private static Vec Read(Stream file, string name, bool sizeOnly)
    {
        // Null until the root has been seen, so it also tells the loop which element is the root.
        Vec? size = null;
        var inStyle = false;
        using var reader = XmlReader.Create(file, Strict);
        var lines = (IXmlLineInfo)reader;
        string Where() => $"{name}:{lines.LineNumber}";

        // Every part with an id, with what it holds and refers to: a reference draws its target again,
        // so the count that bounds the drawing is the count with every reference followed.
        var parts = new Dictionary<string, (int Nodes, List<string> Refers)>(StringComparer.Ordinal);
        var open = new Stack<Open>();
        // A parent for the root element. It counts as no element itself, so after the walk it
        // holds the totals for the whole picture.
        var document = new Open(null) { Nodes = 0 };
        int elements = 0;
        try
        {
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (size == null)
                        {
                            // Comes before the other checks, so with sizeOnly nothing past the
                            // root's size is looked at.
                            size = RootSize(reader, Where());
                            if (sizeOnly)
                            {
                                return size.Value;
                            }
                        }

                        // Counted as the elements arrive, so an oversized picture is refused
                        // without reading the rest of it.
                        if (++elements > ReadLimits.SvgNodes)
                        {
                            throw new InvalidDataException($"{Where()}: more than {ReadLimits.SvgNodes} elements, the most a picture may have");
                        }

                        var here = new Open(reader.GetAttribute("id"));
                        // An empty style element has no end tag to clear the flag again, so it
                        // must not set it.
                        inStyle = reader.LocalName == "style" && !reader.IsEmptyElement;
                        // Kept now, because LocalName becomes the attribute's name once the reader
                        // moves onto the attributes.
                        var element = reader.LocalName;
                        if (reader.MoveToFirstAttribute())
                        {
                            do
                            {
                                // LocalName leaves out the prefix, so xlink:href is caught as
                                // href.
                                if (reader.LocalName is "href" or "src")
                                {
                                    CheckReference(reader.Value, Where());
                                    // "#moon" is recorded as "moon". Anything else that got past
                                    // CheckReference is embedded raster data, so its pixel size is
                                    // checked instead.
                                    if (reader.Value.Trim() is ['#', .. var target])
                                    {
                                        here.Refers.Add(target);
                                    }
                                    else
                                    {
                                        CheckImage(reader.Value, Where());
                                    }
                                }

                                // Run on every attribute, since url(...) can stand in fill,
                                // filter, mask, style and others.
                                CheckUrls(reader.Value, Where(), here.Refers);
                                CheckNumber(element, reader.LocalName, reader.Value, Where());
                            }
                            while (reader.MoveToNextAttribute());

                            // IsEmptyElement is false while the reader stands on an attribute.
                            // Without this step an empty element would be pushed and, having no
                            // end tag, would upset the stack.
                            reader.MoveToElement();
                        }

                        if (reader.IsEmptyElement)
                        {
                            // An empty element brings no EndElement node, so it is closed here at
                            // once.
                            Close(here, open.Count > 0 ? open.Peek() : document, parts);
                        }
                        else
                        {
                            // Pushed before the depth test, so the count includes this element.
                            // The matching pop is at its end tag, and the reader itself guarantees
                            // that tags pair up.
                            open.Push(here);
                            if (open.Count > ReadLimits.SvgDepth)
                            {
                                throw new InvalidDataException($"{Where()}: elements nested more than {ReadLimits.SvgDepth} deep, the most a picture may have");
                            }
                        }

                        break;
                    case XmlNodeType.EndElement:
                        inStyle = false;
                        var closed = open.Pop();
                        Close(closed, open.Count > 0 ? open.Peek() : document, parts);
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                        if (reader.Value.Contains("@import", StringComparison.OrdinalIgnoreCase))
                        {
                            throw new InvalidDataException($"{Where()}: a style that imports another file is not allowed in a picture");
                        }

                        // Counted against the style element, and so against its ancestors too once
                        // it closes.
                        CheckUrls(reader.Value, Where(), open.Count > 0 ? open.Peek().Refers : document.Refers);
                        break;
                }
            }
        }
        catch (XmlException e)
        {
            var line = e.LineNumber > 0 ? e.LineNumber : lines.LineNumber;
            throw new InvalidDataException($"{name}:{line}: not a readable SVG picture: {e.Message}", e);
        }

        if (size == null)
        {
            throw new InvalidDataException($"{name}: not an SVG picture (it has no svg element)");
        }

        // Has to wait for the end of the walk, because a reference may point to a part that comes
        // later in the picture.
        var drawn = Expanded(document.Nodes, document.Refers, parts, new Dictionary<string, long>(StringComparer.Ordinal), [], name);
        return drawn > ReadLimits.SvgNodes
            ? throw new InvalidDataException($"{name}: more than {ReadLimits.SvgNodes} elements once its references (use, url(#...)) are followed, the most a picture may draw")
            : size.Value;
    }

    /// <summary>
    /// Call it only when the element's children have closed, as its totals are final then: a group
    /// around two circles closes with 3 nodes. If an id is repeated, the first element to close
    /// with it is the one kept. The parent also takes over the references, so a use inside a group
    /// counts as a reference of that group.
    /// </summary>
    private static void Close(Open element, Open parent, Dictionary<string, (int, List<string>)> parts)
    {
        if (element.Id is { } id)
        {
            parts.TryAdd(id, (element.Nodes, element.Refers));
        }

        parent.Nodes += element.Nodes;
        parent.Refers.AddRange(element.Refers);
    }

    // The elements drawn with every reference followed, capped once past the limit; a part that refers
    // back to itself, however far round, would be drawn without end.
    private static long Expanded(long nodes, List<string> refers, Dictionary<string, (int Nodes, List<string> Refers)> parts, Dictionary<string, long> known, HashSet<string> path, string name)
    {
        // The starting count already includes the parts where they are defined. An svg holding a
        // 10-element part and two uses of it has 13 nodes, and following both references gives 13
        // + 10 + 10 = 33.
        long total = nodes;
        foreach (var target in refers)
        {
            if (total > ReadLimits.SvgNodes)
            {
                break;
            }

            // An id that no element carries adds nothing to draw, so it is passed over and is not
            // an error.
            if (!parts.TryGetValue(target, out var part))
            {
                continue;
            }

            // Each part is worked out once and remembered. Without that, parts that each use the
            // next one twice would double the work at every level.
            if (!known.TryGetValue(target, out var size))
            {
                // Bounds the recursion, so a long chain of references ends in a message and not in
                // a stack overflow, which cannot be caught.
                if (path.Count >= ReadLimits.SvgDepth)
                {
                    throw new InvalidDataException($"{name}: references nested more than {ReadLimits.SvgDepth} deep, the most a picture may have");
                }

                // The path holds the ids now being expanded, so meeting one again means a loop,
                // such as a to b and back to a.
                if (!path.Add(target))
                {
                    throw new InvalidDataException($"{name}: the part '{target}' refers to itself, so it would be drawn without end");
                }

                size = Expanded(part.Nodes, part.Refers, parts, known, path, name);
                // Taken off again because only a part's own chain counts: two parts may both use a
                // third without making a loop.
                path.Remove(target);
                known[target] = size;
            }

            total += size;
        }

        return total;
    }

    private static readonly string[] SizeAttributes = ["width", "height"];

    /// <summary>
    /// A blur may be one number or two, and each must parse and lie in range. Widths and heights
    /// are judged only when they are plain numbers; "100%" does not parse and is left alone. The
    /// finite test matters because a float too large to hold, such as 1e99, parses as infinity.
    /// </summary>
    private static void CheckNumber(string element, string attribute, string value, string where)
    {
        if (attribute == "stdDeviation")
        {
            foreach (var part in value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries))
            {
                if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var blur) || !float.IsFinite(blur) || blur < 0 || blur > ReadLimits.Blur)
                {
                    throw new InvalidDataException($"{where}: a blur of '{value}'; a picture's blur is 0 to {ReadLimits.Blur}");
                }
            }
        }
        else if (SizeAttributes.Contains(attribute) && element != "svg"
            && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var length)
            && (!float.IsFinite(length) || Math.Abs(length) > ReadLimits.PictureSide * 16))
        {
            throw new InvalidDataException($"{where}: <{element}> has {attribute} '{value}'; sizes in a picture are finite and at most {ReadLimits.PictureSide * 16}");
        }
    }

    /// <summary>
    /// The reader must stand on the root element.
    /// </summary>
    private static Vec RootSize(XmlReader reader, string where)
    {
        if (reader.LocalName != "svg")
        {
            throw new InvalidDataException($"{where}: not an SVG picture (its root is <{reader.LocalName}>)");
        }

        // A size with a unit, such as "100px", does not parse and ends in the last message below.
        // NaN parses but fails the range test.
        if (float.TryParse(reader.GetAttribute("width"), NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
            && float.TryParse(reader.GetAttribute("height"), NumberStyles.Float, CultureInfo.InvariantCulture, out var h))
        {
            // It is drawn at this size times the window's scale: a huge one would take all memory.
            return w is > 0 and <= ReadLimits.PictureSide && h is > 0 and <= ReadLimits.PictureSide
                ? new Vec(w, h)
                : throw new InvalidDataException($"{where}: the picture is {reader.GetAttribute("width")} x {reader.GetAttribute("height")}; a picture's width and height are more than 0 and at most {ReadLimits.PictureSide}");
        }

        throw new InvalidDataException($"{where}: the svg element needs plain width and height in canvas units");
    }

    /// <summary>
    /// Takes url('#glow') down to #glow by trimming spaces and then quotes, and records "glow"
    /// among the element's references, so gradients, filters and masks count towards what is drawn
    /// just as a use does.
    /// </summary>
    private static void CheckUrls(string text, string where, List<string> refers)
    {
        foreach (Match url in UrlPattern().Matches(text))
        {
            var target = url.Groups[1].Value.Trim().Trim('"', '\'');
            CheckReference(target, where);
            if (target is ['#', .. var id])
            {
                refers.Add(id);
            }
        }
    }

    /// <summary>An embedded raster's own size, read from its header, within a picture's: a few kilobytes
    /// of a compressed image can stand for gigabytes of pixels.</summary>
    private static void CheckImage(string data, string where)
    {
        // What stands before the comma must end in ";base64", as in data:image/png;base64, because
        // only that form is decoded below.
        var comma = data.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0 || !data.AsSpan(0, comma).EndsWith(";base64", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException($"{where}: an embedded image must be base64");
        }

        // Enough of the start for any header, a JPEG's frame marker after its metadata included.
        var text = data.AsSpan(comma + 1).Trim();
        // Cut at a multiple of four characters, since base64 is decoded in groups of four and a
        // cut inside a group would look invalid.
        var head = text[..Math.Min(text.Length, 65536 & ~3)];
        // Four characters give three bytes, so 65536 give 49152. The extra 3 make up for the
        // division rounding down.
        var bytes = new byte[(head.Length / 4 * 3) + 3];
        if (!Convert.TryFromBase64Chars(head, bytes, out var read))
        {
            throw new InvalidDataException($"{where}: an embedded image that is not valid base64");
        }

        // A format that RasterSize does not know comes back as 0 x 0 and is refused by the same
        // test as an image that is too large.
        var (w, h) = RasterSize(bytes.AsSpan(0, read));
        if (w is <= 0 or > (int)ReadLimits.PictureSide || h is <= 0 or > (int)ReadLimits.PictureSide)
        {
            throw new InvalidDataException($"{where}: an embedded image of {w} x {h} pixels; embedded images are at most {ReadLimits.PictureSide} a side, with a size in their header");
        }
    }

    /// <summary>
    /// Goes by the first bytes and not by the type the address claims. Each length test covers the
    /// highest byte its branch reads, and (0, 0) means that no size was found.
    /// </summary>
    private static (int W, int H) RasterSize(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 24 && b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']))
        {
            // Both are big-endian 32-bit numbers, the width at byte 16 and the height at byte 20.
            return ((int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[16..]), (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[20..]));
        }

        if (b.Length >= 10 && b.StartsWith("GIF"u8))
        {
            // GIF stores the low byte first: 0x40 0x01 is 0x0140, or 320.
            return (b[6] | (b[7] << 8), b[8] | (b[9] << 8));
        }

        if (b.Length >= 30 && b.StartsWith("RIFF"u8) && b[8..].StartsWith("WEBP"u8))
        {
            // The chunk name at byte 12 decides the layout. VP8X keeps each side less one in 24
            // bits and VP8L less one in 14 bits, packed across bytes, hence the added 1; VP8 keeps
            // the side itself in the low 14 bits.
            return b[12..16] switch
            {
                var c when c.SequenceEqual("VP8X"u8) => (1 + (b[24] | (b[25] << 8) | (b[26] << 16)), 1 + (b[27] | (b[28] << 8) | (b[29] << 16))),
                var c when c.SequenceEqual("VP8L"u8) => (1 + (b[21] | ((b[22] & 0x3F) << 8)), 1 + ((b[22] >> 6) | (b[23] << 2) | ((b[24] & 0x0F) << 10))),
                var c when c.SequenceEqual("VP8 "u8) => ((b[26] | (b[27] << 8)) & 0x3FFF, (b[28] | (b[29] << 8)) & 0x3FFF),
                _ => (0, 0),
            };
        }

        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            // The segments up to the first frame header (SOF0 to SOF15, but for DHT, JPG and DAC).
            for (var i = 2; i + 9 < b.Length && b[i] == 0xFF;)
            {
                var marker = b[i + 1];
                var length = (b[i + 2] << 8) | b[i + 3];
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                {
                    // The frame header gives the height before the width, so the later pair of
                    // bytes is returned first.
                    return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
                }

                // The length counts its own two bytes but not the marker's two. A segment of
                // length 16 at offset 2 is followed by the next at 20. Each step moves on by at
                // least 2, so the loop ends.
                i += 2 + length;
            }
        }

        return (0, 0);
    }

    private static void CheckReference(string target, string where)
    {
        var t = target.Trim();
        // An embedded SVG could itself refer out, so only raster images may be embedded.
        if (t.StartsWith('#') || RasterData().IsMatch(t))
        {
            return;
        }

        // Cut to 80 characters, since an embedded image refused here could fill the message with
        // its data.
        throw new InvalidDataException($"{where}: the picture refers to '{(target.Length > 80 ? target[..80] + "…" : target)}'; pictures may use only their own parts (#id) and embedded raster images (data:image/png and the like)");
    }

    /// <summary>
    /// The type must be followed at once by ";" or ",", so a longer type name that merely begins
    /// with "png" does not match.
    /// </summary>
    [GeneratedRegex(@"^data:image/(png|jpeg|gif|webp)[;,]", RegexOptions.IgnoreCase)]
    private static partial Regex RasterData();

    [GeneratedRegex(@"url\(([^)]*)\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();
}

using System.Text;
using System.Xml;
using FourDoors.Engine.Files;

namespace FourDoors.Engine.Languages;

/// <summary>One entry of a language's table: the English it was made from and the words in that language.</summary>
public sealed record StringEntry(string Id, string Source, string Text, string? Note);

/// <summary>
/// One language's table of strings, an XLIFF 1.2 file (<c>content/strings/LANG.xlf</c>): the format
/// translation tools and .NET's own localisation both read. The English table holds each string as its
/// source; another language holds the English beside its translation, so a translation made from English
/// that has changed since is found (<see cref="Stale"/>).
/// </summary>
public sealed class StringTable
{
    private const string XliffNamespace = "urn:oasis:names:tc:xliff:document:1.2";

    private StringTable(string language, Dictionary<string, StringEntry> entries, HashSet<string> ids)
    {
        Language = language;
        Entries = entries;
        Ids = ids;
    }

    public string Language { get; }

    public IReadOnlyDictionary<string, StringEntry> Entries { get; }

    // Every id the files hold, translated or not: two files may not both hold one.
    private HashSet<string> Ids { get; }

    /// <summary>Reads a table; an entry without a usable translation is left out, and the English is used for it.</summary>
    /// <exception cref="InvalidDataException">The file is not a table of strings, naming the file and line.</exception>
    public static StringTable Load(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        var text = BoundedFile.ReadAllText(path, ReadLimits.Strings);
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            MaxCharactersInDocument = ReadLimits.Strings,
        };
        var entries = new Dictionary<string, StringEntry>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? language = null;
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var info = (IXmlLineInfo)reader;
        try
        {
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || reader.NamespaceURI != XliffNamespace)
                {
                    continue;
                }

                if (reader.LocalName == "file")
                {
                    language = reader.GetAttribute("target-language") ?? reader.GetAttribute("source-language");
                }
                else if (reader.LocalName == "trans-unit")
                {
                    var line = info.LineNumber;
                    var id = reader.GetAttribute("id") ?? throw new InvalidDataException($"{name}:{line}: a trans-unit without an id");
                    if (!seen.Add(id))
                    {
                        throw new InvalidDataException($"{name}:{line}: '{id}' is in the table twice");
                    }

                    var unit = Unit(reader.ReadSubtree());
                    if (unit.Source is null)
                    {
                        throw new InvalidDataException($"{name}:{line}: '{id}' has no source");
                    }

                    var translated = unit.Target is { Length: > 0 } && unit.State is not ("new" or "needs-translation");
                    var words = language == "en" ? unit.Source : translated ? unit.Target : null;
                    if (words != null)
                    {
                        entries[id] = new StringEntry(id, unit.Source, words, unit.Note);
                    }
                }
            }
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{name}:{e.LineNumber}: not a table of strings: {e.Message}", e);
        }

        return language is { Length: > 0 }
            ? new StringTable(language, entries, seen)
            : throw new InvalidDataException($"{name}: the table names no language (the file's source-language and target-language)");
    }

    /// <summary>
    /// Reads a language's table kept in several files (the shared one, then each room's): one table of all
    /// their entries. An id in two files is refused naming both, as is a file of another language.
    /// </summary>
    /// <exception cref="InvalidDataException">A file is not a table of strings, or the files do not make one table.</exception>
    public static StringTable Load(IReadOnlyList<string> paths)
    {
        if (paths.Count == 0)
        {
            throw new ArgumentException("a table needs at least one file", nameof(paths));
        }

        var first = Load(paths[0]);
        var entries = new Dictionary<string, StringEntry>(StringComparer.Ordinal);
        var from = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var name = System.IO.Path.GetFileName(path);
            var part = path == paths[0] ? first : Load(path);
            if (part.Language != first.Language)
            {
                throw new InvalidDataException($"{name}: a table of '{part.Language}' among the files of '{first.Language}' ({System.IO.Path.GetFileName(paths[0])})");
            }

            foreach (var id in part.Ids)
            {
                if (!from.TryAdd(id, name))
                {
                    throw new InvalidDataException($"{name}: '{id}' is also in {from[id]}; an id is in one file only");
                }
            }

            foreach (var (id, entry) in part.Entries)
            {
                entries[id] = entry;
            }
        }

        return new StringTable(first.Language, entries, from.Keys.ToHashSet(StringComparer.Ordinal));
    }

    /// <summary>Entries translated from English other than the English of <paramref name="english"/> now.</summary>
    public IEnumerable<string> Stale(StringTable english) =>
        Entries.Values.Where(e => english.Entries.TryGetValue(e.Id, out var now) && now.Source != e.Source).Select(e => e.Id);

    private static (string? Source, string? Target, string? State, string? Note) Unit(XmlReader unit)
    {
        string? source = null, target = null, state = null, note = null;
        unit.Read();
        while (!unit.EOF)
        {
            // Reading an element's content moves on to what follows it: no further Read for those.
            switch (unit.NodeType == XmlNodeType.Element ? unit.LocalName : null)
            {
                case "source":
                    source = Normalise(unit.ReadElementContentAsString());
                    break;
                case "target":
                    state = unit.GetAttribute("state");
                    target = Normalise(unit.ReadElementContentAsString());
                    break;
                case "note":
                    note = unit.ReadElementContentAsString();
                    break;
                default:
                    unit.Read();
                    break;
            }
        }

        return (source, target, state, note);
    }

    // A table is written by people: its lines end as their editor likes.
    private static string Normalise(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).Normalize(NormalizationForm.FormC);
}

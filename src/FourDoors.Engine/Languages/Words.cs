using System.Collections.Concurrent;
using System.Text;

namespace FourDoors.Engine.Languages;

/// <summary>
/// The words the player reads, in the language being played: every string comes from the language's table
/// (the shared <c>content/strings/LANG.xlf</c> and each room's <c>content/strings/rooms/ROOM.LANG.xlf</c>), and
/// where that table lacks one, from the English. The faces text is set in are the Latin ones of <c>content/fonts/</c> and, for a language that needs more, those of
/// <c>content/fonts/LANG/</c>, read only once that language is played.
/// </summary>
public sealed class Words
{
    public const string English = "en";

    /// <summary>The pseudo-locale: English with every letter accented and a third longer, for finding strings
    /// that were never put in the table and boxes too small for longer words.</summary>
    public const string Pseudo = "qps-ploc";

    private readonly string _content;
    private readonly Lazy<StringTable> _english;
    private readonly ConcurrentDictionary<string, Lazy<StringTable>> _tables = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<IReadOnlyList<FontFace>>> _faces = new(StringComparer.Ordinal);
    private volatile string _language = English;

    public Words(string contentRoot)
    {
        _content = contentRoot;
        _english = new Lazy<StringTable>(() => StringTable.Load(TableFiles(English)));
    }

    /// <summary>The languages there are tables for, English first; the pseudo-locale is not among them.</summary>
    public IReadOnlyList<string> Languages =>
        Directory.Exists(Path.Combine(_content, "strings"))
            ? Directory.GetFiles(Path.Combine(_content, "strings"), "*.xlf").Select(Path.GetFileNameWithoutExtension).OfType<string>()
                .OrderBy(l => l == English ? 0 : 1).ThenBy(l => l, StringComparer.Ordinal).ToList()
            : [English];

    public string Language => _language;

    /// <summary>Counts the changes of language: what was drawn with an earlier count has the earlier words.</summary>
    public int Generation { get; private set; }

    /// <summary>Raised after the language changed, on the thread that changed it.</summary>
    public event Action<string>? Changed;

    public StringTable EnglishTable => _english.Value;

    /// <summary>Plays <paramref name="language"/> from now on; one there is no table for plays English.</summary>
    public void Use(string language)
    {
        var known = language == Pseudo || Languages.Contains(language) ? language : English;
        if (known == _language)
        {
            return;
        }

        _language = known;
        Generation++;
        Changed?.Invoke(known);
    }

    /// <summary>Reads every language's table, so that a broken one stops the start with its file and line, not play.</summary>
    public void CheckTables()
    {
        foreach (var language in Languages)
        {
            _ = Table(language);
        }

        // A room's file no shared table takes in would never be read: its words would be missing unseen.
        var rooms = Path.Combine(_content, "strings", "rooms");
        var stray = Directory.Exists(rooms)
            ? Directory.GetFiles(rooms, "*.xlf").Select(Path.GetFileName).OfType<string>()
                .FirstOrDefault(f => f.Split('.') is not [_, var language, "xlf"] || !Languages.Contains(language))
            : null;
        if (stray != null)
        {
            throw new InvalidDataException($"{stray}: a room's words are ROOM.LANG.xlf, for a language with its own LANG.xlf");
        }
    }

    public StringTable Table(string language) =>
        language is English or Pseudo ? _english.Value : _tables.GetOrAdd(language, l => new Lazy<StringTable>(() => StringTable.Load(TableFiles(l)))).Value;

    /// <summary>The string <paramref name="id"/> in the language being played, its <c>{name}</c>s filled in.</summary>
    public string Get(string id, params (string Name, string Value)[] args) => In(_language, id, args);

    public string In(string language, string id, params (string Name, string Value)[] args)
    {
        var text = Table(language).Entries.TryGetValue(id, out var entry) ? entry.Text
            : _english.Value.Entries.TryGetValue(id, out var english) ? english.Text
            : throw new KeyNotFoundException($"the table of strings has no '{id}'");
        if (language == Pseudo)
        {
            text = PseudoLocale.Of(text);
        }

        foreach (var (name, value) in args)
        {
            text = text.Replace("{" + name + "}", value, StringComparison.Ordinal);
        }

        return text;
    }

    /// <summary>The faces for text of <paramref name="weight"/> in <paramref name="language"/>.</summary>
    public Typeset Faces(string language, int weight)
    {
        static FontFace Nearest(IEnumerable<FontFace> faces, int weight) => faces.OrderBy(f => Math.Abs(f.Weight - weight)).First();
        var latin = Nearest(FontsOf(""), weight);
        var extra = language is English or Pseudo ? [] : FontsOf(language);
        var wide = extra.Count > 0 ? Nearest(extra, weight) : null;
        return new Typeset(latin, latin.Family ?? "sans-serif", wide, wide?.Family);
    }

    /// <summary>The font files a language adds to the Latin ones (none for English).</summary>
    public IReadOnlyList<string> FontFilesOf(string language)
    {
        var folder = Path.Combine(_content, "fonts", language);
        return language is English or Pseudo or "" || !Directory.Exists(folder) ? [] : Directory.GetFiles(folder, "*.ttf").Order(StringComparer.Ordinal).ToList();
    }

    private IReadOnlyList<FontFace> FontsOf(string language) => _faces.GetOrAdd(language, l => new Lazy<IReadOnlyList<FontFace>>(() =>
    {
        var files = l == "" ? Directory.GetFiles(Path.Combine(_content, "fonts"), "*.ttf").Order(StringComparer.Ordinal).ToList() : FontFilesOf(l);
        return files.Count > 0 || l != "" ? files.Select(FontFace.Load).ToList() : throw new InvalidDataException($"no font in {Path.Combine(_content, "fonts")}: text could not be drawn");
    })).Value;

    /// <summary>The files <paramref name="language"/>'s table is read from: the shared one first, then the rooms' in name order.</summary>
    public IReadOnlyList<string> TableFiles(string language)
    {
        var rooms = Path.Combine(_content, "strings", "rooms");
        var shared = Path.Combine(_content, "strings", language + ".xlf");
        return Directory.Exists(rooms)
            ? [shared, .. Directory.GetFiles(rooms, "*." + language + ".xlf").Order(StringComparer.Ordinal)]
            : [shared];
    }
}

/// <summary>English made strange on purpose: accented, a third longer and in brackets, yet still readable.</summary>
public static class PseudoLocale
{
    private const string Plain = "acdeghiklnorstuwyzACDEGHIKLNORSTUWYZ";
    private const string Accented = "áçďéĝĥíķĺñöŕšţúŵýžÁÇĎÉĜĤÍĶĹÑÖŔŠŢÚŴÝŽ";

    public static string Of(string english)
    {
        var text = new StringBuilder("[");
        var letters = 0;
        for (var i = 0; i < english.Length; i++)
        {
            var c = english[i];
            if (c == '{' && english.IndexOf('}', i) is var end and > 0)
            {
                // A placeholder stays as the code fills it in.
                text.Append(english, i, end - i + 1);
                i = end;
                continue;
            }

            var at = Plain.IndexOf(c);
            var shown = at >= 0 ? Accented[at] : c;
            text.Append(shown);
            if (char.IsLetter(c) && ++letters % 3 == 0)
            {
                text.Append(shown);
            }
        }

        return text.Append(']').ToString();
    }
}

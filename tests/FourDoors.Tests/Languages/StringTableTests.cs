/*
 * Checks how string tables are loaded, refused and compared, first on small XLIFF files written to
 * a temporary folder, then on the shipped ones. A helper wraps a few entries in the XLIFF frame
 * and returns the path, which a test loads alone, together with other files of the language, or
 * through Words from a strings folder it lays out itself. Refusals share one exception type, so
 * the tests also look at the message to tell them apart. The tests on shipped content hold the
 * translations and the pictures to the English table.
 */
using System.Text.RegularExpressions;
using FourDoors.Engine.Content;
using FourDoors.Engine.Languages;

namespace FourDoors.Tests.Languages;

public partial class StringTableTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fourdoors-strings-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Writes the entries into a complete table and returns its path. The same file name overwrites
    /// the earlier table, so a test that needs two on disk must name them. The default is English
    /// into Japanese; an English table passes a source language alone.
    /// </summary>
    private string Table(string body, string languages = "source-language=\"en\" target-language=\"ja\"", string file = "t.xlf")
    {
        var path = Path.Combine(_folder, file);
        File.WriteAllText(path, $"""
            <?xml version="1.0" encoding="utf-8"?>
            <xliff version="1.2" xmlns="urn:oasis:names:tc:xliff:document:1.2">
              <file {languages} datatype="plaintext" original="t"><body>
            {body}
              </body></file>
            </xliff>
            """);
        return path;
    }

    /// <summary>
    /// The first three rows are well-formed XML with a wrong entry. The last leaves its trans-unit
    /// open, so the frame's closing body tag does not match and the parsing itself fails.
    /// </summary>
    [Theory]
    [InlineData("<trans-unit id=\"a\"><source>A</source></trans-unit><trans-unit id=\"a\"><source>A</source><target>あ</target></trans-unit>", "in the table twice")]
    [InlineData("<trans-unit><source>A</source></trans-unit>", "without an id")]
    [InlineData("<trans-unit id=\"a\"><target>あ</target></trans-unit>", "has no source")]
    [InlineData("<trans-unit id=\"a\"><source>A</source>", "not a table of strings")]
    public void A_broken_table_is_refused_naming_the_file_and_what_is_wrong(string body, string said)
    {
        var e = Assert.Throws<InvalidDataException>(() => StringTable.Load(Table(body)));
        Assert.Contains("t.xlf:", e.Message);
        Assert.Contains(said, e.Message);
    }

    [Fact]
    public void A_table_in_several_files_holds_all_their_entries_and_refuses_an_id_in_two_naming_both()
    {
        var shared = Table("<trans-unit id=\"a\"><source>A</source><target>あ</target></trans-unit>", file: "ja.xlf");
        var room = Table("<trans-unit id=\"b\"><source>B</source><target>べ</target></trans-unit>", file: "red.ja.xlf");
        Assert.Equal(["a", "b"], StringTable.Load([shared, room]).Entries.Keys.Order(StringComparer.Ordinal));

        // Untranslated in one file is still there: the other file may not take the id over.
        var twice = Table("<trans-unit id=\"a\"><source>A</source><target state=\"new\"/></trans-unit>", file: "blue.ja.xlf");
        var e = Assert.Throws<InvalidDataException>(() => StringTable.Load([shared, room, twice]));
        // The later file in the list is the one refused, and the earlier is named as already
        // holding the id.
        Assert.Contains("blue.ja.xlf: 'a' is also in ja.xlf", e.Message);

        var english = Table("<trans-unit id=\"c\"><source>C</source></trans-unit>", "source-language=\"en\"", "green.ja.xlf");
        // Without a target language a table counts as one of its source language, so this is 'en'
        // whatever its file name says, and cannot join a Japanese one.
        Assert.Contains("green.ja.xlf: a table of 'en'", Assert.Throws<InvalidDataException>(() => StringTable.Load([shared, english])).Message);
    }

    /// <summary>
    /// Only en.xlf is laid down as a main table, so 'fr' in the first name matches no language, and
    /// the second name gives no language at all.
    /// </summary>
    [Theory]
    [InlineData("red.fr.xlf")]
    [InlineData("red.xlf")]
    public void A_rooms_file_no_language_reads_is_refused_at_the_check(string file)
    {
        var strings = Directory.CreateDirectory(Path.Combine(_folder, "strings", "rooms")).Parent!.FullName;
        File.Move(Table("<trans-unit id=\"a\"><source>A</source></trans-unit>", "source-language=\"en\""), Path.Combine(strings, "en.xlf"));
        File.Move(Table("<trans-unit id=\"b\"><source>B</source></trans-unit>", "source-language=\"en\""), Path.Combine(strings, "rooms", file));
        // Words is built while the argument is evaluated, outside the assertion, so the refusal
        // has to come from CheckTables and not from the constructor.
        Assert.StartsWith(file + ":", Assert.Throws<InvalidDataException>(new Words(_folder).CheckTables).Message);
    }

    [Fact]
    public void A_table_with_a_document_type_is_refused_so_no_entity_can_grow_it()
    {
        // Expanded, b would be six copies of a's ten characters, 60 in all; each further level of
        // such nesting multiplies the size again.
        var path = Path.Combine(_folder, "bomb.xlf");
        File.WriteAllText(path, "<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;\">]><xliff>&b;</xliff>");
        Assert.Contains("not a table of strings", Assert.Throws<InvalidDataException>(() => StringTable.Load(path)).Message);
    }

    [Fact]
    public void An_untranslated_entry_is_left_out_and_a_changed_english_is_found_stale()
    {
        // Loaded before the Japanese table is written, because both go to the same t.xlf.
        var english = StringTable.Load(Table("<trans-unit id=\"a\"><source>Open</source></trans-unit><trans-unit id=\"b\"><source>Shut the door</source></trans-unit>", "source-language=\"en\""));
        var japanese = StringTable.Load(Table("""
            <trans-unit id="a"><source>Open</source><target state="new">開ける</target></trans-unit>
            <trans-unit id="b"><source>Shut</source><target state="translated">閉める</target></trans-unit>
            """));

        Assert.Equal("ja", japanese.Language);
        // The state decides, not the text: 'a' has a Japanese target but is marked new, so it is
        // left out. 'b' is kept, and is stale because it was translated from "Shut" while the
        // English now says "Shut the door".
        Assert.False(japanese.Entries.ContainsKey("a"));
        Assert.Equal(["b"], japanese.Stale(english));
    }

    [Fact]
    public void The_shipped_translations_are_of_todays_english_and_keep_every_placeholder()
    {
        var words = ContentLibrary.Open().Words;
        var english = words.EnglishTable;
        foreach (var language in words.Languages.Where(l => l != Words.English))
        {
            var table = words.Table(language);
            Assert.Empty(table.Stale(english));
            // Except looks one way only, so it takes both lines to demand the same ids: this one
            // finds English strings with no translation, the next finds translations whose English
            // is gone.
            Assert.Empty(english.Entries.Keys.Except(table.Entries.Keys));
            Assert.Empty(table.Entries.Keys.Except(english.Entries.Keys));
            foreach (var entry in table.Entries.Values)
            {
                Assert.Equal(Placeholders(english.Entries[entry.Id].Text), Placeholders(entry.Text));
            }
        }
    }

    [Fact]
    public void Every_picture_asks_only_for_strings_the_table_has()
    {
        var content = ContentLibrary.Open();
        var asked = Directory.GetFiles(Path.Combine(content.Root, "art"), "*.svg", SearchOption.AllDirectories)
            .SelectMany(f => PictureWords.Slots(File.ReadAllText(f))).Select(s => s.Id).ToHashSet();
        // The ids of all pictures are gathered into one set first, so a missing string is reported
        // once however many pictures ask for it.
        Assert.Empty(asked.Except(content.Words.EnglishTable.Entries.Keys));
    }

    /// <summary>
    /// Sorted because a translation may need its placeholders in another order, with repeats kept:
    /// "{last}, {first}" equals "{first}, {last}", but a text that uses {first} twice does not
    /// equal one that uses it once.
    /// </summary>
    private static string[] Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Matches lower-case letters between braces only, so a name with a capital or a digit, such as
    /// {item2}, is not compared.
    /// </summary>
    [GeneratedRegex(@"\{[a-z]+\}")]
    private static partial Regex Placeholder();
}

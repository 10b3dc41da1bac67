/*
 * Searches the engine's C# sources for names that belong to the game's content and fails with a
 * list of file and name pairs. ContentNames gathers the names from the scene files, the pictures
 * and the script classes; Split separates each source into code and string texts, dropping
 * comments; Named then looks for each name in both. The theory runs Split and Named on small
 * snippets, so a mistake in the scanner shows up there and not as a silent pass of the main test.
 */
using System.Text;
using System.Text.RegularExpressions;
using FourDoors.Game.Platform;
using YamlDotNet.RepresentationModel;

namespace FourDoors.Tests.Engine;

/// <summary>
/// The engine knows nothing of this game: no scene, element, clip, script or picture of content/ is
/// named in its sources, in a string or in code. What it needs of them comes from the content.
/// </summary>
public class EngineNamesNoContentTests
{
    [Fact]
    public void No_engine_source_names_a_scene_element_script_or_picture_of_the_content()
    {
        var root = WholeGame.ScriptTests.RepoRoot();
        var names = ContentNames(Path.Combine(root, "content"));
        // These four guard the gathering itself, one for each kind of name: with an empty or
        // partial set the search below would find nothing and pass.
        Assert.Contains("OpeningScene", names);
        Assert.Contains("BannerBand", names);
        Assert.Contains("ItemScript", names);
        Assert.Contains("items/back-button.svg", names);

        var found = new List<string>();
        // Build output under obj and bin is left out, since generated sources there are not the
        // engine's own text.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "src", "FourDoors.Engine"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)))
        {
            var (code, strings) = Split(File.ReadAllText(file));
            foreach (var name in names.Where(n => Named(code, n) || strings.Any(s => Named(s, n))))
            {
                found.Add($"{Path.GetRelativePath(root, file)}: {name}");
            }
        }

        Assert.True(found.Count == 0, "the engine names the game's content:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("var s = \"MainScene\";", "MainScene", true)]
    [InlineData("var s = $\"ItemButton{n:00}\";", "ItemButton01", true)]
    [InlineData("Find(nameof(ItemScript));", "ItemScript", true)]
    [InlineData("var p = @\"items/back-button.svg\";", "items/back-button.svg", true)]
    [InlineData("// the MainScene, named in a comment only", "MainScene", false)]
    [InlineData("/* MainScene */ var s = \"MainSceneX\";", "MainScene", false)]
    [InlineData("var s = \"ItemButtons\";", "ItemButton01", false)]
    public void The_scan_finds_names_in_strings_and_code_but_not_in_comments(string source, string name, bool named)
    {
        var (code, strings) = Split(source);
        Assert.Equal(named, Named(code, name) || strings.Any(s => Named(s, name)));
    }

    // A name as a whole word, or a numbered name's stem just before a formatted number.
    private static bool Named(string text, string name)
    {
        // A name counts only when no word character, slash, dot or hyphen touches it, so MainScene
        // is not found in MainSceneX, nor a picture path inside a longer path.
        if (Regex.IsMatch(text, $@"(?<![\w/.-]){Regex.Escape(name)}(?![\w/.-])"))
        {
            return true;
        }

        // Catches names put together at run time: ItemButton01 loses its digits and becomes
        // ItemButton, which matches where a brace follows directly, as in "ItemButton{n:00}".
        // Stems under four characters are ignored, because they would match too much.
        var stem = name.TrimEnd("0123456789".ToCharArray());
        return stem.Length < name.Length && stem.Length >= 4 && Regex.IsMatch(text, $@"(?<![\w/.-]){Regex.Escape(stem)}\{{");
    }

    private static HashSet<string> ContentNames(string content)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in Directory.GetFiles(Path.Combine(content, "scenes"), "*.yaml", SearchOption.AllDirectories))
        {
            names.Add(Path.GetFileNameWithoutExtension(scene));
            var yaml = new YamlStream();
            yaml.Load(new StringReader(File.ReadAllText(scene)));
            // AllNodes walks the whole document, so names of nested children are gathered as well
            // as those at the top level.
            foreach (var node in yaml.Documents.SelectMany(d => d.AllNodes).OfType<YamlMappingNode>())
            {
                foreach (var key in new[] { "name", "script", "scene", "part" })
                {
                    // Values of three characters or fewer are skipped; a clip called "a" would
                    // otherwise match ordinary code.
                    if (node.Children.TryGetValue(key, out var value) && value is YamlScalarNode { Value: { Length: > 3 } v })
                    {
                        names.Add(v);
                    }
                }
            }
        }

        var art = Path.Combine(content, "art");
        foreach (var picture in Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories))
        {
            // Relative to the art folder and with forward slashes on any system, the form in which
            // a source would write the path.
            names.Add(Path.GetRelativePath(art, picture).Replace(Path.DirectorySeparatorChar, '/'));
        }

        foreach (var script in typeof(GameScript).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(GameScript))))
        {
            names.Add(script.Name);
        }

        return names;
    }

    /// <summary>C# source as its code with comments and literals blanked, and the literals' texts.</summary>
    private static (string Code, List<string> Strings) Split(string source)
    {
        var code = new StringBuilder(source.Length);
        var strings = new List<string>();
        // One index moves through the text, and each branch consumes a whole comment or literal
        // before the next character is judged. That is why quotes inside a comment, or slashes
        // inside a string, are not mistaken for the start of something else.
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '/' && i + 1 < source.Length && source[i + 1] == '/')
            {
                while (i < source.Length && source[i] != '\n')
                {
                    i++;
                }
            }
            else if (source[i] == '/' && i + 1 < source.Length && source[i + 1] == '*')
            {
                var end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // A comment that is never closed runs to the end of the source, which also ends
                // the loop.
                i = end < 0 ? source.Length : end + 2;
            }
            else if (source[i] == '\'')
            {
                i++;
                while (i < source.Length && source[i] != '\'')
                {
                    // A backslash takes the next character with it, so the quote in '\'' does not
                    // end the literal early. The character itself is recorded nowhere.
                    i += source[i] == '\\' ? 2 : 1;
                }

                i++;
            }
            else if (source[i] == '"' || (source[i] is '@' or '$' && StringStart(source, i) is > 0))
            {
                // For a plain quote StringStart gives back i itself. At index 0 that result looks
                // the same as "none", so i is used in its place.
                var start = StringStart(source, i) is var s && s > 0 ? s : i;
                var verbatim = source[i..start].Contains('@');
                var quotes = 0;
                while (start + quotes < source.Length && source[start + quotes] == '"')
                {
                    quotes++;
                }

                // Three or more quotes open a raw string, which ends at the next run of the same
                // number. An empty "" counts two and goes to the other branch, where it yields an
                // empty text.
                if (quotes >= 3)
                {
                    var close = new string('"', quotes);
                    var end = source.IndexOf(close, start + quotes, StringComparison.Ordinal);
                    end = end < 0 ? source.Length : end;
                    strings.Add(source[(start + quotes)..end]);
                    i = Math.Min(source.Length, end + quotes);
                }
                else
                {
                    var j = start + 1;
                    // Stops at the closing quote; in a verbatim string a doubled quote is content,
                    // so the scan steps over both characters, as it does over a backslash pair in
                    // an ordinary string.
                    while (j < source.Length && !(source[j] == '"' && !(verbatim && j + 1 < source.Length && source[j + 1] == '"')))
                    {
                        j += (!verbatim && source[j] == '\\') || (verbatim && source[j] == '"') ? 2 : 1;
                    }

                    // The step of two can carry j past the end of an unfinished string, hence the
                    // Min. Escapes stay as written: the text is the source's, not the value's.
                    strings.Add(source[(start + 1)..Math.Min(j, source.Length)]);
                    i = j + 1;
                }

                // A space stands where the literal was, so the code on either side does not run
                // together into a new word.
                code.Append(' ');
            }
            else
            {
                code.Append(source[i]);
                i++;
            }
        }

        return (code.ToString(), strings);
    }

    // Where the quotes of a string begin after its @ and $ prefixes, or 0 when i starts none.
    private static int StringStart(string source, int i)
    {
        // Accepts the prefixes in any order and number, so @$ and $@ both lead to the quote; an @
        // before an identifier gives 0 and stays in the code.
        var j = i;
        while (j < source.Length && source[j] is '@' or '$')
        {
            j++;
        }

        return j < source.Length && source[j] == '"' ? j : 0;
    }
}

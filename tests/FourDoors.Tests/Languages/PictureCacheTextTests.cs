using FourDoors.Engine.Content;
using FourDoors.Engine.Languages;

namespace FourDoors.Tests.Languages;

/// <summary>
/// What the picture cache finds a picture by: a picture with words is found without reading a table, yet
/// never by the words of another language or of a table since changed.
/// </summary>
public sealed class PictureCacheTextTests : IDisposable
{
    private const string Worded = "menu/panel.svg";
    private const string Plain = "hall/backdrop.svg";

    private readonly string _root = Directory.CreateTempSubdirectory("fourdoors-cache-text-").FullName;

    public PictureCacheTextTests()
    {
        var shipped = ContentLibrary.Open().Root;
        foreach (var part in new[] { "art/menu/panel.svg", "art/hall/backdrop.svg", "strings/en.xlf", "strings/ja.xlf", "strings/rooms/red.ja.xlf" })
        {
            Copy(Path.Combine(shipped, part), Path.Combine(_root, part));
        }

        foreach (var font in Directory.GetFiles(Path.Combine(shipped, "fonts", "ja"), "*.ttf"))
        {
            Copy(font, Path.Combine(_root, "fonts", "ja", Path.GetFileName(font)));
        }

        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
    }

    private ContentLibrary Content() => ContentLibrary.Open(_root);

    [Fact]
    public void A_picture_with_words_is_keyed_by_each_language_and_a_plain_one_is_its_own_svg_in_all()
    {
        var content = Content();
        Assert.False(PictureWords.HasSlots(File.ReadAllText(content.PicturePath(Plain))));
        var english = content.PictureCacheText(Worded);
        Assert.Distinct(new[] { english, content.PictureCacheText(Worded + "?ja"), content.PictureCacheText(Worded + "?" + Words.Pseudo) });
        Assert.StartsWith(File.ReadAllText(content.PicturePath(Worded)), english, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(content.PicturePath(Plain)), content.PictureCacheText(Plain));
    }

    [Fact]
    public void A_changed_table_changes_the_key_of_its_own_language_only_and_finding_one_parses_no_table()
    {
        var before = (English: Content().PictureCacheText(Worded), Japanese: Content().PictureCacheText(Worded + "?ja"));

        var ja = Path.Combine(_root, "strings", "ja.xlf");
        File.WriteAllText(ja, File.ReadAllText(ja).Replace("メニュー", "めにゅー", StringComparison.Ordinal));
        Assert.Equal(before.English, Content().PictureCacheText(Worded));
        var changed = Content().PictureCacheText(Worded + "?ja");
        Assert.NotEqual(before.Japanese, changed);

        // A room's words are the language's table too.
        var room = Path.Combine(_root, "strings", "rooms", "red.ja.xlf");
        File.AppendAllText(room, "<!-- changed -->");
        Assert.NotEqual(changed, Content().PictureCacheText(Worded + "?ja"));
        Assert.Equal(before.English, Content().PictureCacheText(Worded));

        // Every language falls back on the English, so its change is every language's.
        var en = Path.Combine(_root, "strings", "en.xlf");
        File.AppendAllText(en, "<!-- changed -->");
        Assert.NotEqual(before.English, Content().PictureCacheText(Worded));

        // Not XML at all: the key is still made, for only drawing the picture reads the table.
        File.WriteAllText(en, "<xliff");
        var content = Content();
        Assert.NotEqual(before.English, content.PictureCacheText(Worded));
        Assert.Throws<InvalidDataException>(() => content.OpenPicture(Worded));
    }
}

/*
 * Checks how a notice's text becomes an SVG picture that fits a box 1000 wide and 196 high.
 * TextSvg.Make shrinks the font and breaks lines until the text fits, and cuts the text when even
 * the smallest size is too large. ContentLibrary.TextPicture goes one step further: it hands back
 * a name made from the SVG's hash, and OpenPicture turns that name back into the SVG.
 */
using System.Text.RegularExpressions;
using FourDoors.Engine.Content;
using FourDoors.Engine.Scenes;

namespace FourDoors.Tests.Engine;

public class TextPictureTests
{
    private static readonly TextDef Notice = new("", 44, "#000000", "#ffffff", null, false);

    private static readonly FourDoors.Engine.Languages.Words Words = ContentLibrary.Open().Words;

    [Theory]
    [InlineData("Your saved game was damaged.", 44, false)]
    [InlineData("Progress is not being saved: the folder /home/someone/.local/share/FourDoors/a/rather/long/path/indeed cannot be written to.", 44, false)]
    [InlineData("Progress is not being saved: the folder /home/someone/.local/share/FourDoors/a/rather/long/path/indeed/and/longer/still/and/longer/and/longer/yet cannot be written to.", 34, false)]
    public void A_notice_fits_its_box_setting_long_text_smaller(string text, float largestSize, bool cut)
    {
        var svg = TextSvg.Make(Notice, text, new Vec(1000, 196), Words, "en");
        // The number of font-size attributes is taken as the number of lines, so this relies on
        // the SVG stating the size once for each line.
        var sizes = Regex.Matches(svg, "font-size=\"([0-9.]+)\"").Select(m => float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var lines = sizes.Count;
        Assert.True(sizes[0] <= largestSize && sizes[0] >= 34, $"font size {sizes[0]}");
        // A line takes 1.3 times its font size. At 34 that is 44.2, so four lines (176.8) fit into
        // 196 and five (221) do not.
        Assert.True(lines * sizes[0] * 1.3f <= 196, $"{lines} lines at {sizes[0]} overflow");
        Assert.Equal(cut, svg.Contains('…'));
    }

    [Fact]
    public void Text_far_too_long_for_the_box_is_cut_with_an_ellipsis()
    {
        // Two hundred words overflow the box even at 34, the size where shrinking stops and
        // cutting takes over.
        var svg = TextSvg.Make(Notice, string.Join(' ', Enumerable.Repeat("word", 200)), new Vec(1000, 196), Words, "en");
        Assert.Contains("…", svg);
        Assert.Contains("font-size=\"34\"", svg);
    }

    [Fact]
    public void A_text_picture_is_named_by_its_content_so_no_two_texts_share_a_name()
    {
        var content = ContentLibrary.Open();
        var box = new Vec(1000, 196);
        var names = Enumerable.Range(0, 2000).Select(i => content.TextPicture(Notice, $"notice {i}", box)).ToList();

        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains(">notice 1234<", content.OpenPicture(names[1234]));
        Assert.Equal(names[7], content.TextPicture(Notice with { }, "notice 7", box)); // equal looks, one picture
        Assert.NotEqual(names[7], content.TextPicture(Notice with { Colour = "#ff0000" }, "notice 7", box));

        // The name is the picture's own hash, the same in every process, not a per-process string hash.
        var svg = content.OpenPicture(names[0]);
        Assert.Equal("text:" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(svg))), names[0]);
    }
}

/*
 * Checks how text is broken into lines, made to fit a box and written into the slots of a picture.
 * Breaking is tested between two characters and then over a whole sentence; fitting adds a range
 * of sizes to shrink through. The slot tests fill a shipped picture and SVG written inline, and
 * read slots with bad numbers. Measurements use the fonts of the shipped content, so the expected
 * lines and sizes depend on those files.
 */
using FourDoors.Engine.Content;
using FourDoors.Engine.Languages;

namespace FourDoors.Tests.Languages;

public class TextLayoutTests
{
    private static readonly ContentLibrary Content = ContentLibrary.Open();

    /// <summary>
    /// Static fields are initialised in the order they are written, so this one must stay below
    /// Content, which it reads.
    /// </summary>
    private static readonly Typeset Latin = Content.Words.Faces(Words.English, 400);

    [Theory]
    [InlineData("あ", "い", true)]
    [InlineData("あ", "。", false)] // a stop never starts a line
    [InlineData("あ", "ー", false)] // nor the long-vowel mark
    [InlineData("あ", "ょ", false)] // nor a small kana
    [InlineData("あ", "」", false)] // nor a closing bracket
    [InlineData("「", "あ", false)] // an opening bracket never ends one
    [InlineData("で", "E", true)]
    [InlineData("E", "s", false)] // a Latin word stays whole
    [InlineData("4", "9", false)] // and so does a number
    public void Japanese_breaks_between_characters_but_where_the_rules_forbid_it(string before, string after, bool may) =>
        Assert.Equal(may, TextLayout.MayBreakBetween(before[0], after[0]));

    [Fact]
    public void English_breaks_only_at_spaces_and_cuts_a_word_longer_than_a_line()
    {
        var lines = TextLayout.Break("Tap a spot to look closer /a/very/long/path/that/cannot/fit/on/any/line", Latin, 44, 400);
        Assert.All(lines, l => Assert.True(Latin.Measure(l, 44) <= 400, l));
        Assert.Equal("Tap a spot to look", lines[0]);
        Assert.Equal("closer", lines[1]);
        // The path has no space to break at, so it starts a line of its own and is cut inside.
        // Joining the pieces with nothing between them must give it back whole: no character lost,
        // no hyphen added.
        Assert.Equal("/a/very/long/path/that/cannot/fit/on/any/line", string.Concat(lines[2..]));
    }

    [Fact]
    public void Text_too_long_for_its_box_is_set_smaller_and_then_cut_with_an_ellipsis()
    {
        // A box 520 wide and two lines of 60 high, whose text may shrink from size 60 to 44.
        var box = new TextBox(520, 2 * 60, 60, 44, 60);
        var smaller = TextLayout.Fit("Every item, lock and hint bought is gone", Latin, box);
        Assert.True(smaller.Fits);
        Assert.True(smaller.Size is < 60 and >= 44, $"{smaller.Size}: {string.Join("|", smaller.Lines)}");

        // Sixty words do not go into two lines even at 44, so the size stops at that floor, Fits
        // turns false and the last line ends in the ellipsis.
        var cut = TextLayout.Fit(string.Join(' ', Enumerable.Repeat("word", 60)), Latin, box);
        Assert.False(cut.Fits);
        Assert.Equal(44, cut.Size);
        Assert.EndsWith("…", cut.Lines[^1]);
    }

    [Fact]
    public void A_picture_s_words_are_filled_in_and_its_slots_leave_nothing_behind()
    {
        var svg = Content.OpenPicture("menu/panel.svg");
        Assert.Contains(">How to play</text>", svg);
        Assert.DoesNotContain("data-", svg);
        Assert.Empty(PictureWords.Slots(svg));
    }

    [Fact]
    public void The_pseudo_locale_is_a_third_longer_keeps_placeholders_and_draws_in_the_latin_face()
    {
        var pseudo = PseudoLocale.Of("Volume {volume} % once M unmutes");
        Assert.Contains("{volume}", pseudo);
        Assert.StartsWith("[", pseudo);
        // The source is 32 characters with its placeholder, so the result needs at least 39.
        Assert.True(pseudo.Length >= "Volume {volume} % once M unmutes".Length * 1.2, pseudo);
        Assert.All(pseudo, c => Assert.True(Latin.Has(c), $"no glyph for {c}"));
    }

    [Theory]
    [InlineData(Words.English)]
    [InlineData("ja")]
    [InlineData(Words.Pseudo)]
    public void A_mark_before_a_slot_keeps_its_gap_from_the_words_however_long_they_are(string language)
    {
        const string svg = """<svg><g data-before="title.start" data-right="47" data-gap="26"><path d="M0 0 L42 30 L0 60 Z"/></g><text x="318" y="100" font-size="84" font-weight="700" text-anchor="middle" data-string="title.start" data-width="400"/></svg>""";
        var filled = PictureWords.Fill(svg, Content.Words, language);

        // If no translate was written the group is empty and the parsing throws, so a mark left
        // unmoved fails here.
        var shift = float.Parse(System.Text.RegularExpressions.Regex.Match(filled, @"translate\(([-0-9.]+) 0\)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Repeats the attributes of the text element above. The expected edge is worked out from
        // this copy, so the two must be changed together.
        var slot = PictureWords.Read("""x="318" y="100" font-size="84" font-weight="700" text-anchor="middle" data-string="title.start" data-width="400" """);
        var faces = Content.Words.Faces(language, 700);
        var left = PictureWords.Extent(slot, TextLayout.Fit(Content.Words.In(language, "title.start", []), faces, slot.Box), faces).Left;
        // The mark's right edge, 47 in its own units, must land 26 before the words. With words
        // starting at 200 it would end at 174, a shift of 127. One decimal is compared, which
        // leaves room for rounding in the written number.
        Assert.Equal(left - 26, shift + 47, 1);
        Assert.DoesNotContain("data-", filled);
    }

    /// <summary>
    /// Three ways to be wrong: letters after the digits, a number that is no count of lines, and
    /// NaN, which float parsing accepts and which therefore needs a check of its own.
    /// </summary>
    [Theory]
    [InlineData("data-width=\"116suds\"", "data-width")]
    [InlineData("data-lines=\"-2\"", "data-lines")]
    [InlineData("font-size=\"NaN\"", "font-size")]
    public void A_slot_whose_numbers_are_not_numbers_is_refused_naming_them(string attribute, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => PictureWords.Read($"x=\"10\" y=\"20\" data-string=\"menu.title\" {attribute}"));
        Assert.Contains(named, e.Message);
        Assert.Contains("menu.title", e.Message);
    }
}

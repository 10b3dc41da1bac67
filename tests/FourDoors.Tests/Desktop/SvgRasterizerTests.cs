/*
 * Draws small SVG documents through SvgRasterizer and reads single pixels or counts inked ones, so
 * the tests hold without stored reference images. The shared Rasterizer knows only the content's
 * own fonts; tests about language fonts build another beside it. The font check is tested apart,
 * with a temporary folder for the proofs it leaves.
 */
using FourDoors.Desktop.Pictures;
using FourDoors.Engine.Content;

namespace FourDoors.Tests.Desktop;

public class SvgRasterizerTests
{
    /// <summary>
    /// Made without language fonts, which lets the last test use it as the one that cannot draw a
    /// kanji.
    /// </summary>
    private static readonly SvgRasterizer Rasterizer = new(ContentLibrary.Open().FontFiles);

    /// <summary>
    /// Counts pixels more than half opaque, so faint edges are left out. The right and bottom
    /// limits are exclusive.
    /// </summary>
    private static int Ink(PixelBuffer pixels, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                count += pixels.At(x, y).A > 128 ? 1 : 0;
            }
        }

        return count;
    }

    private static int TextInk(int weight)
    {
        // Drawn at half scale: the baseline at 130 lands on row 65 and the 100 unit letters become
        // 50 pixels tall. The top ten rows must stay empty, which catches text that is misplaced
        // or not scaled.
        var svg = $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="800" height="200">
              <text x="400" y="130" text-anchor="middle" font-family="Quicksand" font-weight="{weight}" font-size="100" fill="#000">Doors</text>
            </svg>
            """;
        using var pixels = Rasterizer.Rasterize(svg, 400, 100);
        Assert.Equal(0, Ink(pixels, 0, 0, 400, 10));
        return Ink(pixels, 0, 0, 400, 100);
    }

    [Fact]
    public void A_font_checked_once_is_not_checked_again_but_a_changed_one_is()
    {
        var root = Directory.CreateTempSubdirectory("fourdoors-fontproof-").FullName;
        try
        {
            var font = Path.Combine(root, "face.ttf");
            var proofs = Path.Combine(root, "proofs");
            File.Copy(ContentLibrary.Open().FontFiles[0], font);
            SvgRasterizer.CheckFonts([font], proofs);
            Assert.Single(Directory.GetFiles(proofs));

            // Different bytes are a different proof, wherever proofs are looked for: the broken font is named, and proves nothing.
            File.WriteAllText(font, "not a font at all");
            // The old proof still lies in the second folder, but it was made for other bytes and
            // must not vouch for these.
            var e = Assert.Throws<InvalidDataException>(() => SvgRasterizer.CheckFonts([font], Path.Combine(root, "elsewhere"), proofs));
            Assert.Contains("face.ttf", e.Message);
            Assert.Single(Directory.GetFiles(proofs));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Text_in_the_shipped_font_leaves_ink_in_both_weights()
    {
        var regular = TextInk(400);
        var bold = TextInk(700);
        Assert.True(regular > 500, $"regular text left {regular} inked pixels");
        // If both weights fell back to one face, the counts would be equal; the factor of 1.3
        // rules that out.
        Assert.True(bold > regular * 1.3, $"bold {bold} is not heavier than regular {regular}");

        // A weight the font does not ship still draws, with the nearest face.
        Assert.True(TextInk(600) > 500);
    }

    /// <summary>
    /// The 200 unit picture becomes 50 pixels, so pixel (30, 10) is the point (120, 40) in the red
    /// rectangle, and (30, 25) is (120, 100) in the gap. The tolerance of 1 covers premultiplied
    /// rounding: 0x33 is 51, at alpha 128 it is held as 26, and dividing back gives 52.
    /// </summary>
    [Theory]
    [InlineData(10, 25, 0x33, 0x66, 0xcc, 255, 0)] // opaque, exact
    [InlineData(30, 10, 255, 0, 0, 128, 0)] // half-transparent red: straight, not darkened
    [InlineData(30, 40, 0x33, 0x66, 0xcc, 128, 1)] // half-transparent mid colour, to within rounding
    [InlineData(30, 25, 0, 0, 0, 0, 0)] // nothing drawn, far from any edge
    public void Colours_come_out_straight_and_the_picture_is_scaled_to_the_pixel_size(int x, int y, int r, int g, int b, int a, int tolerance)
    {
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" width="200" height="200">
              <rect x="0" y="0" width="100" height="200" fill="#3366cc"/>
              <rect x="100" y="0" width="100" height="60" fill="#ff0000" opacity="0.5"/>
              <rect x="100" y="140" width="100" height="60" fill="#3366cc" fill-opacity="0.5"/>
            </svg>
            """;
        using var pixels = Rasterizer.Rasterize(svg, 50, 50);
        var (pr, pg, pb, pa) = pixels.At(x, y);
        Assert.InRange(pa, a - tolerance, a + tolerance);
        // A fully transparent pixel has no meaningful colour, so only its alpha is checked.
        if (a > 0)
        {
            Assert.InRange(pr, r - tolerance, r + tolerance);
            Assert.InRange(pg, g - tolerance, g + tolerance);
            Assert.InRange(pb, b - tolerance, b + tolerance);
        }
    }

    [Theory]
    [InlineData("""<rect x="10" y="10" width="80" height="80" fill="#0000ff" stroke="#ff0000" stroke-width="20" opacity="0.5"/>""")]
    [InlineData("""<g opacity="0.5"><rect x="0" y="0" width="100" height="100" fill="#0000ff"/><rect x="0" y="0" width="100" height="100" fill="#ff0000"/></g>""")]
    public void Opacity_fades_overlapping_parts_of_one_element_as_a_whole(string element)
    {
        // Faded part by part, the red would let the blue under it show through.
        var svg = $"""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100">{element}</svg>""";
        using var pixels = Rasterizer.Rasterize(svg, 100, 100);
        // Inside the rectangle, under the inner half of the stroke.
        var (r, g, b, a) = pixels.At(15, 15);
        // Both elements put red over blue here. Faded as a whole, only red is left, at alpha 128
        // or so. Faded one by one, alpha would be about 191, with red near 170 and blue near 85.
        Assert.InRange(a, 126, 130);
        Assert.InRange(r, 253, 255);
        Assert.Equal(0, g);
        Assert.InRange(b, 0, 2);
    }

    [Fact]
    public void Text_that_is_not_svg_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => Rasterizer.Rasterize("this is not a picture", 10, 10));
    }

    [Fact]
    public void A_language_s_font_is_read_only_for_a_picture_that_asks_for_its_family_and_draws_its_own_glyphs()
    {
        var content = ContentLibrary.Open();
        var missing = Path.Combine(Path.GetTempPath(), "fourdoors-no-such-font.ttf");
        // The missing path is accepted here; it matters only once a picture needs that font.
        var lazy = new SvgRasterizer(content.FontFiles, [missing]);
        using (lazy.Rasterize(content.OpenPicture("menu/panel.svg"), 72, 146))
        {
            // English: the language's font was never opened, or the missing file would have said so.
        }

        // The query picks the Japanese version of the same panel. A missing file raises a subclass
        // of IOException, hence ThrowsAny.
        Assert.ThrowsAny<IOException>(() => lazy.Rasterize(content.OpenPicture("menu/panel.svg?ja"), 72, 146));

        // With the font, a kanji is drawn as itself, not as the Latin font's empty box.
        string Kanji(string family) => $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100">
              <text x="10" y="80" font-family="{family}" font-weight="700" font-size="80" fill="#000">扉</text>
            </svg>
            """;
        var family = content.Words.Faces("ja", 700).WideFamily!;
        // Both draw the same text in the same family, and only this one has the language's font.
        using var drawn = SvgRasterizer.For(content).Rasterize(Kanji(family), 200, 100);
        using var boxed = Rasterizer.Rasterize(Kanji(family), 200, 100);
        // An empty box is just an outline, so a real bold glyph must leave more than twice its
        // ink.
        Assert.True(Ink(drawn, 0, 0, 200, 100) > 2 * Ink(boxed, 0, 0, 200, 100), $"{Ink(drawn, 0, 0, 200, 100)} against {Ink(boxed, 0, 0, 200, 100)}");
    }
}

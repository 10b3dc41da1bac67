using System.Globalization;
using System.Xml.Linq;
using FourDoors.Engine.Content;
using FourDoors.Game.Rooms.Blue;
using FourDoors.Game.Rooms.Red;

namespace FourDoors.Tests.Rooms.Red;

/// <summary>The Red room's clue pictures, read back from the drawings the scene shows, against the answers they reveal.</summary>
public class RedCluePicturesTests
{
    /// <summary>
    /// Shared by all tests of the class, which only read from it.
    /// </summary>
    private static readonly ContentLibrary Content = ContentLibrary.Open();

    // Only the close-up, whose opening records the clue, shows the colours: a colour read off the
    // folded-back carpet would leave the lamp dark with the clue in the player's head.
    [Fact]
    public void The_carpet_underside_shows_the_first_five_lamp_colours_each_with_its_letter()
    {
        var marks = Drawing("Jyutan04").Descendants().Where(e => Class(e) == "lamp-mark").ToList();
        var read = string.Concat(marks.Select(mark =>
        {
            // A mark holds a one-letter text and a step number; Single fails the test if the
            // letter is missing or there are two.
            var letter = mark.Descendants().Single(e => e.Name.LocalName == "text" && e.Value.Length == 1 && char.IsLetter(e.Value[0])).Value;
            // The first circle carries the lamp colour, which has to agree with the letter printed
            // beside it.
            Assert.Equal(letter, ColourLetter(mark.Descendants().First(e => e.Name.LocalName == "circle").Attribute("fill")!.Value));
            return letter;
        }));
        Assert.Equal(BlueScript.RanpStringAnser[..5], read);
        Assert.Equal(["1", "2", "3", "4", "5"], marks.Select(m => m.Descendants().Last(e => e.Name.LocalName == "text").Value));
    }

    [Fact]
    public void The_folded_back_carpet_shows_five_numbered_marks_without_their_colours()
    {
        var drawing = Drawing("Jyutan03");
        Assert.DoesNotContain(drawing.Descendants(), e => Class(e) == "lamp-mark");
        var hidden = drawing.Descendants().Where(e => Class(e) == "hidden-mark").ToList();
        Assert.Equal(["1", "2", "3", "4", "5"], hidden.Select(m => m.Descendants().Last(e => e.Name.LocalName == "text").Value));
        Assert.All(hidden, m => Assert.Equal("?", ColourLetter(m.Descendants().First(e => e.Name.LocalName == "circle").Attribute("fill")!.Value)));
    }

    [Fact]
    public void The_far_drawing_from_the_chair_shows_the_first_half_of_the_lever_answer_in_numbered_steps()
    {
        var steps = Drawing("RedHintUpImage").Descendants().Where(e => Class(e) == "step").ToList();
        Assert.Equal(["1", "2", "3", "4"], steps.Select(s => s.Descendants().First(e => e.Name.LocalName == "text").Value));
        // The drawing covers the first four letters of the answer, in the order the step groups
        // stand in the picture, which the check above ties to the numbers 1 to 4.
        Assert.Equal(RedScript.TateYokoAnser[..4], string.Concat(steps.Select(LeverShown)));
    }

    // Each half ends in a press, so each drawing names the steps it lacks and, in the other room's ink, where they are.
    [Theory]
    [InlineData("RedHintUpImage", "blue", 5, 8)]
    [InlineData("HintImage", "red", 1, 4)]
    public void Each_far_drawing_names_the_other_half_of_the_lever_answer(string element, string colour, int first, int last)
    {
        var half = RedScript.TateYokoAnser.Length / 2;
        Assert.Equal((first, last), first == 1 ? (1, half) : (half + 1, 2 * half));
        var other = Drawing(element).Descendants().Single(e => Class(e) == "other-half");
        Assert.Equal(colour, other.Attribute("data-colour")!.Value);
        Assert.Equal($"{first}\u2013{last}", other.Descendants().First(e => e.Name.LocalName == "text").Value);
    }

    // Left to right as the hall's turn buttons stand, each drawn with its button's chevron and turn arrow.
    [Fact]
    public void The_closed_flower_shows_the_turns_each_way_that_bring_the_pink_button()
    {
        Assert.DoesNotContain(Drawing("FlowerUp02Picture").Descendants(), e => Class(e) == "turn-clue");
        var clues = Drawing("FlowerTurnClue").Descendants().Where(e => Class(e) == "turn-clue").ToList();
        Assert.Equal(["anticlockwise", "clockwise"], clues.Select(c => c.Attribute("data-direction")!.Value));
        var hall = new[] { "hall/turn-left.svg", "hall/turn-right.svg" }.Select(p => XDocument.Parse(Content.OpenPicture(p))).ToList();
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(
                hall[i].Descendants().Where(e => e.Name.LocalName == "path").Select(e => e.Attribute("d")!.Value).Order(),
                clues[i].Descendants().Where(e => e.Name.LocalName == "path").Select(e => e.Attribute("d")!.Value).Order());
        }

        foreach (var clue in clues)
        {
            // The arc's sweep flag is the way it turns on screen (1 clockwise, y down).
            var arc = clue.Descendants().First(e => e.Name.LocalName == "path").Attribute("d")!.Value;
            var sweep = arc.Split(' ', 'A')[^3];
            Assert.Equal(clue.Attribute("data-direction")!.Value == "clockwise" ? "1" : "0", sweep);
            Assert.Equal(RedScript.TurnsEachWay.ToString(CultureInfo.InvariantCulture), clue.Descendants().Single(e => Class(e) == "turn-count").Value);
        }
    }

    // The letter a step's diagram shows, from where its knob sits on its slot.
    private static string LeverShown(XElement step)
    {
        // A round button has no slot to measure, so it is settled before the lookups below, which
        // need exactly one slot and one knob.
        if (step.Descendants().Any(e => Class(e) == "round-button"))
        {
            return "M";
        }

        var slot = step.Descendants().Single(e => Class(e) == "slot");
        var knob = step.Descendants().Single(e => Class(e) == "knob");
        float Num(XElement e, string a) => float.Parse(e.Attribute(a)!.Value, CultureInfo.InvariantCulture);
        var (x, y, w, h) = (Num(slot, "x"), Num(slot, "y"), Num(slot, "width"), Num(slot, "height"));
        var vertical = h > w;
        // Gives the knob's centre as a share of the slot's length, from the top or from the left.
        // With y 10, height 60 and cy 20 it is 10 / 60, about 0.17, which falls in the first
        // third.
        var along = vertical ? (Num(knob, "cy") - y) / h : (Num(knob, "cx") - x) / w;
        var third = along < 1f / 3 ? 0 : along < 2f / 3 ? 1 : 2;
        // SVG y grows downwards, so the first third of an upright slot is U and the last is D;
        // across, the thirds read L, B, R.
        return vertical ? "UAD"[third].ToString() : "LBR"[third].ToString();
    }

    /// <summary>
    /// Expects "#RRGGBB"; a three-digit colour is too short for the ranges and throws.
    /// </summary>
    private static string ColourLetter(string hex)
    {
        var (r, g, b) = (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));
        // Yellow must be tested before red: #FFA000 has red 255 and green 160 and would pass both
        // tests. A colour that fits none gives "?", which matches no letter.
        return r > 180 && g > 150 && b < 120 ? "Y" : r > g + 60 && r > b + 60 ? "R" : g > r + 40 && g > b ? "G" : b > r + 40 ? "B" : "?";
    }

    /// <summary>
    /// Compares the whole attribute, so an element with two classes is not found under either one.
    /// </summary>
    private static string? Class(XElement e) => e.Attribute("class")?.Value;

    // The picture the scene draws for the element, or for its first child with a picture.
    private static XDocument Drawing(string element)
    {
        var scene = Content.LoadScene("MainScene");
        var def = scene.ByName[element];
        // An element without its own picture, or a direct child that has one, makes First throw
        // and so fails the test.
        var picture = def.Picture ?? def.Children.First(c => c.Picture != null).Picture!;
        return XDocument.Parse(Content.OpenPicture(picture));
    }
}

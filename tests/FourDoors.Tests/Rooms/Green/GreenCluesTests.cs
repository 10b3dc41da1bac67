/*
 * Compares the clues drawn in the Green room with the answers they give away, so that neither can
 * change without the other. PictureOf finds the SVG file that the main scene assigns to an
 * element, and Marks reads a data attribute from it. The results are compared with content
 * settings or with the answer strings of BlueScript and YellowScript.
 */
using System.Text.RegularExpressions;
using FourDoors.Engine.Content;
using FourDoors.Game.Rooms.Blue;
using FourDoors.Game.Rooms.Yellow;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Green;

/// <summary>
/// Each clue drawn in the Green room against the answer or setting it reveals: the drawn symbols carry
/// data attributes, read here from the pictures the main scene really shows.
/// </summary>
public class GreenCluesTests
{
    // The Blue dial strip's order of symbols, as its lock and its settings count them.
    private static readonly string[] BlueSymbols = ["circle", "triangle", "square", "diamond", "star", "heart", "moon", "cross"];

    private readonly ContentLibrary _content = ContentLibrary.Open();
    private readonly FourDoors.Engine.Scenes.SceneDef _scene;

    public GreenCluesTests() => _scene = _content.LoadScene("MainScene");

    [Fact]
    public void The_cards_show_the_blue_dial_symbols_and_the_faucet_dial_dots()
    {
        foreach (var d in "NESW")
        {
            var target = _content.Setting($"blue_dial_{char.ToLowerInvariant(d)}");
            // The setting is a zero-based index into BlueSymbols, so 4 calls for a star. Each card
            // must carry that one symbol and no second.
            Assert.Equal([BlueSymbols[target]], Marks(PictureOf($"RightHint01{d}"), "data-symbol"));
            var dots = _content.Setting($"green_dial_{char.ToLowerInvariant(d)}");
            // Dial positions count from 0 but the dots from 1, so a setting of 4 is drawn as five
            // dots.
            Assert.Equal([(dots + 1).ToString()], Marks(PictureOf($"RightHint02{d}"), "data-dots"));
        }
    }

    [Fact]
    public void The_big_hole_spells_the_faucet_turns_in_squares_and_triangles()
    {
        // A square stands for R and a triangle for L; another shape becomes "?" and spoils the
        // comparison instead of being skipped.
        var turns = string.Concat(Marks(PictureOf("GreenLeft03Picture"), "data-shape").Select(s => s == "square" ? "R" : s == "triangle" ? "L" : "?"));
        Assert.Equal(YellowScript.CockStringAnser, turns);
    }

    [Theory]
    [InlineData("OkuEndImage")]
    [InlineData("SolvedBehind")] // what the panel-solved clip uncovers
    public void The_opened_back_wall_shows_lamp_colours_six_to_nine(string element)
    {
        var svg = PictureOf(element);
        // The range 5..9 leaves out its end and takes indexes 5 to 8, the sixth to ninth colours,
        // which is why the steps are marked 6 to 9.
        Assert.Equal(BlueScript.RanpStringAnser[5..9], string.Concat(Marks(svg, "data-mark")));
        Assert.Equal(["6", "7", "8", "9"], Marks(svg, "data-step"));
    }

    [Theory]
    [InlineData("HoleWallMarks")]
    [InlineData("WindowWallMarks01")]
    [InlineData("WindowWallMarks04")]
    public void The_wall_overviews_show_the_opened_back_wall_with_the_same_marks(string element) =>
        Assert.Equal(BlueScript.RanpStringAnser[5..9], string.Concat(Marks(PictureOf(element), "data-mark")));

    [Fact]
    public void The_right_keyhole_shows_the_last_three_digits_of_the_wall_code()
    {
        // The range starts at the fifth character of the code; GreenRight01 must give no digits
        // away.
        Assert.Equal(YellowScript.KabeNumberAnser[4..], string.Concat(Marks(PictureOf("GreenRight02"), "data-digit")));
        Assert.Empty(Marks(PictureOf("GreenRight01"), "data-digit"));
    }

    [Fact]
    public void The_strips_show_their_positions_in_the_order_the_targets_count_them()
    {
        // A mark's place in the list is the number a target uses: 0 is new and 3 is full.
        Assert.Equal(["new", "crescent", "half", "full"], Marks(PictureOf("Panel1Strip"), "data-phase"));
        Assert.Equal(["1", "2", "3", "4", "5"], Marks(PictureOf("NDotsStrip"), "data-dots"));
    }

    private string PictureOf(string element) =>
        File.ReadAllText(Path.Combine(ScriptTests.RepoRoot(), "content", "art", _scene.ByName[element].Picture!));

    /// <summary>
    /// Matches come back in file order with repeats kept, so the order of elements in the SVG
    /// matters to the tests that join marks into an answer.
    /// </summary>
    private static List<string> Marks(string svg, string attribute) =>
        Regex.Matches(svg, $"{attribute}=\"([^\"]*)\"").Select(m => m.Groups[1].Value).ToList();
}

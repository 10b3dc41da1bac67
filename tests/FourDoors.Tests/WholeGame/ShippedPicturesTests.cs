using FourDoors.Desktop.Pictures;
using FourDoors.Desktop.Startup;
using FourDoors.Desktop.Window;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;

namespace FourDoors.Tests.WholeGame;

[OwnGameEach]
public class ShippedPicturesTests
{
    [Fact]
    public void The_whole_play_adds_the_sizes_only_play_shows()
    {
        var content = ContentLibrary.Open();
        var log = new DeveloperLog(null, null);
        var laidOut = ShippedPictures.Needed(content, log, PictureScale.Shipped[0]).Keys.ToHashSet();
        var played = ShippedPictures.Played(content, log, HeadlessPlay.WholeGame, TextWriter.Null, PictureScale.Shipped[0]);

        Assert.NotNull(played);
        Assert.Equal(played.Count, played.Distinct().Count());

        // The key fitted in the Green keyhole is drawn larger there than it is laid out, and a hint card
        // zooms in from a size of its own: both are read back, not drawn, on a first start.
        var added = played.Where(k => !laidOut.Contains(k)).ToList();
        Assert.Contains(added, k => k.Picture == "green/key-head.svg");
        Assert.Contains(added, k => k.Picture.Contains("hint-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_play_that_does_not_go_through_ships_nothing()
    {
        var content = ContentLibrary.Open();
        using var said = new StringWriter();
        var script = AutomationScript.Parse("expect scene OpeningScene\nexpect scene EndingScene\n");

        Assert.Null(ShippedPictures.Played(content, new DeveloperLog(null, null), script, said, PictureScale.Shipped[0]));
        Assert.Contains("line 2", said.ToString(), StringComparison.Ordinal);
    }
}

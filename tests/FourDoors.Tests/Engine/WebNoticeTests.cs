/*
 * Runs the game without a window, taps a button that leads to a web page, and checks what the
 * player sees. Started builds a runtime with the WebOpener under test and an in-memory save, and
 * Press taps the middle of a named element. An opener that throws must lead to a log line and a
 * WebNotice text that disappears by itself, while one that succeeds must leave the notice empty.
 */
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Game.State;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Engine;

/// <summary>A web page the system cannot open is reported on screen for a moment, not only in the log.</summary>
[Collection(nameof(GameStateCollection))]
public class WebNoticeTests
{
    [Theory]
    [InlineData("OpeningScene", "PrivacyButton", "www.vexhall.example")]
    [InlineData("EndingScene", "MoreButton", "store.example.com")]
    public void A_page_that_cannot_be_opened_says_so_on_screen_and_the_notice_goes_again(string scene, string button, string host)
    {
        var (runtime, log) = Started(scene, new FailingOpener());
        runtime.Frame(4); // the ending's buttons appear after its animation

        Press(runtime, button);

        var notice = runtime.Find("WebNotice")!;
        Assert.Equal("The web page could not be opened:\n" + host, notice.Text);
        Assert.Contains(log.Lines, l => l.Contains("Could not open https://", StringComparison.Ordinal));
        // A text that is set could still go undrawn, so the draw list must hold a picture at the
        // notice's height as well.
        Assert.Contains(runtime.DrawList(), d => d.Picture != null && d.Rect.Y >= 1150 && d.Rect.Y < 1160);

        // The two frames straddle the end of the message: half a second before it the text still
        // stands, and one second later, half a second past it, it is gone.
        runtime.Frame(Notices.MessageSeconds - 0.5);
        Assert.NotNull(notice.Text);
        runtime.Frame(1);
        Assert.Null(notice.Text);
    }

    [Fact]
    public void A_page_that_opens_leaves_the_screen_quiet()
    {
        var opener = new RecordedWebOpener();
        var (runtime, _) = Started("OpeningScene", opener);

        Press(runtime, "PrivacyButton");

        Assert.Single(opener.Opened);
        Assert.Null(runtime.Find("WebNotice")!.Text);
    }

    private static (GameRuntime Runtime, DeveloperLog Log) Started(string scene, WebOpener web)
    {
        // Game state is static and outlives a runtime, so it is cleared before the new one is
        // built and started.
        StaticState.Reset();
        var log = new DeveloperLog(null, null);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = log,
            OpenStore = () => new MemorySaveStore(),
            Web = web,
        });
        runtime.Start(scene);
        return (runtime, log);
    }

    private static void Press(GameRuntime runtime, string name)
    {
        var centre = runtime.CentreOf(runtime.Find(name)!);
        runtime.Tap(centre.X, centre.Y);
    }

    private sealed class FailingOpener : WebOpener
    {
        /// <summary>
        /// Process.Start throws this exception type when a program cannot be found, so the game
        /// meets the failure a system without an opener would give.
        /// </summary>
        public void Open(Uri address) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory: xdg-open");
    }
}

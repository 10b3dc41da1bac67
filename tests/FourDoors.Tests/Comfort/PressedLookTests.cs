/*
 * Checks how the game answers a tap: the pressed look of a control, the ring shown where a tap
 * changed nothing, and the Yellow keypad's screen. Small scenes written as YAML run through
 * TestContent; the real game runs through HeadlessPlay, which is fed script lines and read through
 * its Runtime. The answers last only a moment, so the order of taps, frames and idle lines
 * matters: an idle or a long frame put in before a check can let the look or the ring end.
 */
using FourDoors.Engine.Automation;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Tests.Engine;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Comfort;

/// <summary>A control with a pressed look is drawn pushed in while held, and for a moment after the quickest tap.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class PressedLookTests
{
    /// <summary>
    /// Button covers x 100 to 300 and y 100 to 260, Plain x 500 to 700, so taps at (150, 150) and
    /// (550, 150) fall inside them. Both call the same handler and differ only in 'pressed'.
    /// </summary>
    private const string Scene = """
        scene: S
        scripts:
          - { script: ProbeScript, id: probe }
        elements:
          - name: Back
            picture: full.svg
          - name: Button
            kind: control
            at: [100, 100]
            size: [200, 160]
            tap: probe.PressA
            pressed: round
          - name: Plain
            kind: control
            at: [500, 100]
            size: [200, 160]
            tap: probe.PressA
        """;

    /// <summary>
    /// The cast to a nullable rectangle makes FirstOrDefault give null when nothing is drawn;
    /// without it the result would be an empty rectangle and the null checks would fail.
    /// </summary>
    private static RectF? PushedAt(GameRuntime runtime) =>
        runtime.DrawList().Where(d => d.Picture?.StartsWith("drawn:", StringComparison.Ordinal) == true).Select(d => (RectF?)d.Rect).FirstOrDefault();

    [Fact]
    public void Held_it_stays_pushed_and_let_go_it_rises_after_a_moment_at_least()
    {
        using var content = new TestContent(("S", Scene));
        var runtime = content.Start("S");
        Assert.Null(PushedAt(runtime));

        // A press held for a second, as the window reports it.
        runtime.Tap(150, 150);
        // Tap and PointerDown are separate calls. With no PointerUp after it, the press counts as
        // held through the whole second that follows.
        runtime.Reveal.PointerDown(new Vec(150, 150));
        Assert.Equal(new RectF(100, 100, 200, 160), PushedAt(runtime));
        runtime.Frame(1);
        Assert.NotNull(PushedAt(runtime));
        runtime.Reveal.PointerUp();
        // The second already held is longer than the shortest showing, so the next small frame is
        // enough to end the look.
        runtime.Frame(0.01);
        Assert.Null(PushedAt(runtime));

        // Pressed and let go within one frame: still seen, for a moment.
        runtime.Tap(150, 150);
        runtime.Reveal.PointerDown(new Vec(150, 150));
        runtime.Reveal.PointerUp();
        runtime.Frame(0.016);
        Assert.NotNull(PushedAt(runtime));
        // While the look still has to end, the runtime must ask for frames; a host that draws only
        // on request would otherwise leave the control pushed in.
        Assert.True(runtime.NeedsFrames);
        runtime.Frame(SpotReveal.PressedSeconds);
        Assert.Null(PushedAt(runtime));
        Assert.False(runtime.NeedsFrames);

        // A control without the look has none, and a tap on it ends another's.
        runtime.Tap(150, 150);
        // No frame runs between the two taps, so it is the second tap that clears the look, not
        // time.
        runtime.Tap(550, 150);
        Assert.Null(runtime.Reveal.Pushed);
    }

    [Theory]
    [InlineData("kind: control\n    tap: probe.PressA\n    pressed: sunken", "'pressed' is round or box")]
    [InlineData("picture: box.svg\n    pressed: round", "only a control has a pressed look")]
    [InlineData("picture: box.svg\n    unchanged: [hide B]", "only a control takes 'unchanged'")]
    [InlineData("kind: control\n    tap: probe.PressA\n    unchanged: [clear B]", "not a text bound to a script's string")]
    [InlineData("text: { bind: ProbeScript.Nothing }", "not a script's static string field")]
    [InlineData("text: { content: x, last: 3 }", "'last' is a whole number of characters")]
    [InlineData("text: { bind: YellowScript.KabeNumber, overflow: [hide B] }", "'overflow' needs 'last'")]
    [InlineData("kind: control\n    tap: probe.PressA\n    instead-while: ItemScript.ItemInHand", "needs both 'instead-while' and 'instead'")]
    [InlineData("kind: control\n    tap: probe.PressA\n    instead-while: ItemScript.FlowerToru\n    instead: [hide B]", "is not a script's static bool property")]
    [InlineData("picture: box.svg\n    instead-while: ItemScript.ItemInHand\n    instead: [hide B]", "only a control takes 'instead-while'")]
    public void Pressed_looks_and_answers_to_taps_that_change_nothing_are_checked_at_load(string body, string error)
    {
        // The body goes in under the element's name. Its first line is indented here, while
        // further lines bring their own four spaces; with other spacing the YAML would break
        // before the rule under test is reached.
        var yaml = $"scene: S\nscripts:\n  - {{ script: ProbeScript, id: probe }}\nelements:\n  - name: B\n    {body}\n";
        using var content = new TestContent(("S", yaml));
        var e = Assert.Throws<SceneLoadException>(() => content.Start("S"));
        // Only a piece of the message is compared, enough to show that the intended rule refused
        // the scene.
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void The_keypad_keys_show_it_in_the_real_house()
    {
        var play = new HeadlessPlay();
        // The last press has no idle after it, since waiting would let the key rise before it is
        // looked at.
        play.Play(AutomationScript.Parse("press NextScene\nidle\npress RightButton\nidle\npress RightButton\nidle\ntap YellowCloseObject\ntap YellowOpenObject\nidle\npress KabeUpClick01\nidle\npress KabeButtonClick04"));
        Assert.NotNull(PushedAt(play.Runtime));
    }
}

/// <summary>A tap that changes nothing is answered: the control's own reaction, or a ring where it was tapped.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class UnheardTapTests
{
    private static HeadlessPlay At(string walk)
    {
        var play = new HeadlessPlay();
        // Walks are written on one line with "; " between steps; the script wants one step to a
        // line.
        play.Play(AutomationScript.Parse(walk.Replace("; ", "\n", StringComparison.Ordinal)));
        return play;
    }

    [Fact]
    public void The_empty_socket_tapped_with_nothing_in_hand_shows_a_ring_and_changes_nothing()
    {
        var play = At("press NextScene; idle; press RightButton; idle; tap BlueCloseObject; tap BlueOpenObject; idle; press Cavinet00Click; idle; press CavinetUp01Click; idle");
        // Taken after the walk's last idle, so nothing still moving can make the two dumps differ.
        var before = play.Dump();
        play.Play(AutomationScript.Parse("tap SocketSpot"));
        Assert.NotNull(play.Runtime.Reveal.HeardAt);
        Assert.Equal(before, play.Dump());
    }

    [Fact]
    public void Scenery_with_no_spot_is_answered_by_a_ring_but_a_busy_cover_and_bare_canvas_are_not()
    {
        // Busy covers y 1000 to 1400, so (500, 1100) hits it. Back has no size of its own here:
        // its picture reaches (100, 100) but not (500, 600), which is why that tap returns null.
        const string scene = """
            scene: S
            elements:
              - name: Back
                picture: box.svg
              - name: Busy
                kind: cover
                at: [0, 1000]
                size: [1080, 400]
            """;
        using var content = new TestContent(("S", scene));
        var runtime = content.Start("S");

        Assert.Equal("Busy", runtime.Tap(500, 1100)?.Name);
        Assert.Null(runtime.Reveal.HeardAt);
        Assert.Null(runtime.Tap(500, 600));
        Assert.Null(runtime.Reveal.HeardAt);

        Assert.Equal("Back", runtime.Tap(100, 100)?.Name);
        Assert.Equal(new Vec(100, 100), runtime.Reveal.HeardAt);
        runtime.Frame(SpotReveal.HeardSeconds);
        Assert.Null(runtime.Reveal.HeardAt);
    }
}

/// <summary>The Yellow keypad: its screen shows the last seven digits typed; a code judged wrong changes nothing, the screen included.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class KeypadScreenTests
{
    [Fact]
    public void The_screen_follows_the_digits_and_a_wrong_code_leaves_it_and_the_state_as_they_were()
    {
        var play = new HeadlessPlay();
        void Do(string lines) => play.Play(AutomationScript.Parse(lines.Replace("; ", "\n", StringComparison.Ordinal)));
        // Looks the display up at each call, so it reads the current text after the view has been
        // left and entered again.
        string? Screen() => play.Runtime.Find("KeypadDisplay")!.Text;
        Do("press NextScene; idle; press RightButton; idle; press RightButton; idle; tap YellowCloseObject; tap YellowOpenObject; idle; press KabeUpClick01; idle");
        Assert.Equal("", Screen());

        // Up to seven digits fit and the glass stays dark; each digit past them pushes the first out
        // of sight, and the glass lights up for it, the digits themselves as the string says.
        foreach (var digit in "1234567")
        {
            // The digit completes the handler's name, KabeButtonClick01 to 07. No idle stands
            // between the presses, so quick typing must lose none.
            Do($"press KabeButtonClick0{digit}");
        }

        // The eighth digit makes 12345678, of which the last seven are shown.
        Do("expect hidden KeypadOverflow; press KabeButtonClick08; expect visible KeypadOverflow");
        Assert.Equal("2345678", Screen());
        // The string keeps all nine digits, 123456780, while the screen shows 3456780. The idle
        // puts the overflow light out again, and KabeUp01 still visible shows that the view was
        // not left.
        Do("idle; expect hidden KeypadOverflow; press KabeButtonClick00; expect visible KeypadOverflow; idle; expect YellowScript.KabeNumber == \"123456780\"; expect visible KabeUp01");
        Assert.Equal("3456780", Screen());
        Do("press KabeButtonClick04; idle; press KabeButtonClick09; expect visible KeypadOverflow");
        // The string is now 12345678049, and its last seven digits are 5678049.
        Assert.Equal("5678049", Screen());

        // Leaving the view empties the string; the screen starts again with it, dark until it is full.
        Do("idle; press YellowBackButtonClick; idle; expect YellowScript.KabeNumber == \"\"; press KabeUpClick01; idle; press KabeButtonClick07; expect hidden KeypadOverflow");
        // Had the old string stayed, the screen would read 6780497.
        Assert.Equal("7", Screen());
    }
}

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
        runtime.Comfort.PointerDown(new Vec(150, 150));
        Assert.Equal(new RectF(100, 100, 200, 160), PushedAt(runtime));
        runtime.Frame(1);
        Assert.NotNull(PushedAt(runtime));
        runtime.Comfort.PointerUp();
        runtime.Frame(0.01);
        Assert.Null(PushedAt(runtime));

        // Pressed and let go within one frame: still seen, for a moment.
        runtime.Tap(150, 150);
        runtime.Comfort.PointerDown(new Vec(150, 150));
        runtime.Comfort.PointerUp();
        runtime.Frame(0.016);
        Assert.NotNull(PushedAt(runtime));
        Assert.True(runtime.Comfort.NeedsFrames);
        runtime.Frame(Comforts.PressedSeconds);
        Assert.Null(PushedAt(runtime));
        Assert.False(runtime.Comfort.NeedsFrames);

        // A control without the look has none, and a tap on it ends another's.
        runtime.Tap(150, 150);
        runtime.Tap(550, 150);
        Assert.Null(PushedAt(runtime));
    }

    [Theory]
    [InlineData("kind: control\n    tap: probe.PressA\n    pressed: sunken", "'pressed' is round or box")]
    [InlineData("picture: box.svg\n    pressed: round", "only a control has a pressed look")]
    public void A_pressed_look_is_round_or_box_and_only_on_a_control(string body, string error)
    {
        var yaml = $"scene: S\nscripts:\n  - {{ script: ProbeScript, id: probe }}\nelements:\n  - name: B\n    {body}\n";
        using var content = new TestContent(("S", yaml));
        var e = Assert.Throws<SceneLoadException>(() => content.Start("S"));
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void The_keypad_keys_show_it_in_the_real_house()
    {
        var play = new HeadlessPlay();
        play.Play(AutomationScript.Parse("press NextScene\nidle\npress RightButton\nidle\npress RightButton\nidle\ntap YellowCloseObject\ntap YellowOpenObject\nidle\npress KabeUpClick01\nidle\npress KabeButtonClick04"));
        Assert.NotNull(PushedAt(play.Runtime));
    }
}

using FourDoors.Engine.Automation;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Hosting;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Tests.Engine;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Automation;

/// <summary>The one host: a script's taps take a player's way in, presses are timed and routed alike
/// from any input, and play presents nothing and sleeps on events once nothing moves.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class GameHostTests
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
            tap: [probe.PressB, show Shield]
          - name: Shield
            kind: cover
            shown: false
        """;

    private static readonly Vec OnButton = new(150, 150);
    private static readonly Vec OnPlain = new(550, 150);

    [Fact]
    public void A_scripts_tap_lets_the_keyboards_ring_go_and_shows_the_pressed_look_as_a_click_does()
    {
        using var content = new TestContent(("S", Scene));
        var runtime = content.Start("S");
        var runner = new AutomationRunner(runtime, new HeadlessHost(runtime), () => new Dictionary<string, int>(), TextWriter.Null);

        Assert.Equal(0, runner.Run(AutomationScript.Parse("key Tab\n")));
        Assert.NotNull(runtime.KeyboardRing.Ring);

        Assert.Equal(0, runner.Run(AutomationScript.Parse("tap Button\n")));
        Assert.Null(runtime.KeyboardRing.Ring);
        Assert.Equal(["Start", "PressA"], ProbeScript.Of(runtime).Calls);

        // Let go at once, the look stays a moment, then rises.
        Assert.Equal("Button", runtime.Reveal.Pushed?.Name);
        Assert.Equal(0, runner.Run(AutomationScript.Parse($"wait {SpotReveal.PressedSeconds}\n")));
        Assert.Null(runtime.Reveal.Pushed);
        Assert.False(runtime.Reveal.Revealing);
    }

    public static TheoryData<string, InputEvent[][], Vec?, string[], bool> Presses => new()
    {
        // What each frame brings, where the pointer is meanwhile, the handlers run, and the spots revealed at the end.
        { "pressed and let go in one frame", [[InputEvent.Down(OnButton), InputEvent.Up()]], OnButton, ["PressA"], false },
        { "held still past the long press", [[InputEvent.Down(OnButton)], .. Held(40)], OnButton, ["PressA"], true },
        { "held, then let go", [[InputEvent.Down(OnButton)], .. Held(40), [InputEvent.Up()]], OnButton, ["PressA"], false },
        { "held but wandering off", [[InputEvent.Down(OnButton)], .. Held(40)], new Vec(150 + SpotReveal.LongPressSlop + 10, 150), ["PressA"], false },
        { "pressed off the canvas", [[InputEvent.Down(null)], .. Held(40), [InputEvent.Up()]], null, [], false },
        { "two clicks in one frame", [[InputEvent.Down(OnButton), InputEvent.Up(), InputEvent.Down(OnButton), InputEvent.Up()]], OnButton, ["PressA", "PressA"], false },
        { "a click on the cover the one before put up", [[InputEvent.Down(OnPlain), InputEvent.Up(), InputEvent.Down(OnButton), InputEvent.Up()]], OnButton, ["PressB"], false },
        { "Space held", [[InputEvent.Reveal(true)], .. Held(2)], null, [], true },
        { "Space held and let go", [[InputEvent.Reveal(true)], [InputEvent.Reveal(false)]], null, [], false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Presses_from_any_input_are_tapped_and_timed_alike(string what, InputEvent[][] frames, Vec? pointer, string[] calls, bool revealed)
    {
        using var content = new TestContent(("S", Scene));
        var runtime = content.Start("S");
        var player = new Player { At = pointer };
        var host = new GameHost(runtime, input: player);
        foreach (var frame in frames)
        {
            player.Next.Enqueue(frame);
            host.Frame(1.0 / 60);
        }

        Assert.True(calls.SequenceEqual(ProbeScript.Of(runtime).Calls.Skip(1)), $"{what}: {string.Join(", ", ProbeScript.Of(runtime).Calls)}");
        Assert.True(revealed == runtime.Reveal.Revealing, what);
    }

    [Fact]
    public void Play_presents_nothing_once_settled_and_sleeps_on_events_until_a_click_wakes_it()
    {
        using var content = new TestContent(("S", Scene));
        var runtime = content.Start("S");
        var desk = new Desk(closeAfter: 200) { TapAt = { [100] = OnButton } };
        var canvas = new Canvas(desk);
        new GameHost(runtime, desk, desk, desk, canvas).Run();

        // The first frame, then nothing until the click; the click's frame and the pressed look's
        // frames until it rises, then nothing again.
        Assert.Equal(0, canvas.ShownAt[0]);
        Assert.DoesNotContain(canvas.ShownAt, at => at is > 1 and < 100);
        Assert.Contains(100, canvas.ShownAt);
        var risen = 100 + (int)Math.Ceiling(SpotReveal.PressedSeconds * 60) + 2;
        Assert.DoesNotContain(canvas.ShownAt, at => at > risen);
        Assert.Equal([true, false, true], desk.Waits);
        Assert.Equal(["Start", "PressA"], ProbeScript.Of(runtime).Calls);
    }

    [Fact]
    public void The_time_slept_on_events_is_not_played_as_the_first_frame_of_what_the_click_starts()
    {
        // Each poll while asleep stands for five seconds with nothing to do: the pressed look the click
        // starts must still last its whole time, not lose the first tenth of a second to the sleep.
        using var content = new TestContent(("S", Scene));
        var runtime = content.Start("S");
        var desk = new Desk(closeAfter: 200, sleepSeconds: 5) { TapAt = { [100] = OnButton } };
        var canvas = new Canvas(desk);
        new GameHost(runtime, desk, desk, desk, canvas).Run();

        var lastFrame = canvas.ShownAt.Max();
        Assert.InRange(lastFrame, 100 + (int)(SpotReveal.PressedSeconds * 60) - 1, 100 + (int)Math.Ceiling(SpotReveal.PressedSeconds * 60) + 2);
    }

    private static InputEvent[][] Held(int frames) => Enumerable.Repeat(Array.Empty<InputEvent>(), frames).ToArray();

    /// <summary>A player's input, frame by frame.</summary>
    private sealed class Player : InputSource
    {
        public Queue<InputEvent[]> Next { get; } = new();

        public Vec? At { get; init; }

        public Vec? Pointer => At;

        public void Take(List<InputEvent> into)
        {
            into.Clear();
            if (Next.TryDequeue(out var events))
            {
                into.AddRange(events);
            }
        }
    }

    /// <summary>A window, its clock and its player together: each turn of the loop is a sixtieth of a
    /// second, the player clicks at the turns given, and the window closes after so many.</summary>
    private sealed class Desk(int closeAfter, double sleepSeconds = 0) : HostWindow, HostClock, InputSource
    {
        private double _slept;
        private bool _asleep;

        public int Turn { get; private set; } = -1;

        public Dictionary<int, Vec> TapAt { get; } = [];

        public List<bool> Waits { get; } = [];

        public bool CloseRequested => Turn >= closeAfter;

        // Read once at the top of every turn of the loop.
        public bool Focused
        {
            get
            {
                Turn++;
                return true;
            }
        }

        public double Now => (Turn / 60.0) + _slept;

        public void Stepped(double seconds)
        {
        }

        public void Sleep(double seconds)
        {
        }

        public void WaitForEvents(bool wait)
        {
            Waits.Add(wait);
            _asleep = wait;
        }

        public bool PollEvents()
        {
            _slept += _asleep ? sleepSeconds : 0;
            return false;
        }

        public void Take(List<InputEvent> into)
        {
            into.Clear();
            if (TapAt.TryGetValue(Turn, out var at))
            {
                into.Add(InputEvent.Down(at));
                into.Add(InputEvent.Up());
            }
        }
    }

    /// <summary>A canvas that notes at which turn each frame was shown.</summary>
    private sealed class Canvas(Desk desk) : Presenter
    {
        public List<int> ShownAt { get; } = [];

        public bool Draws => true;

        public bool? Show(string? exportTo)
        {
            ShownAt.Add(desk.Turn);
            return true;
        }
    }
}

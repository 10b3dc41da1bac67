/*
 * Plays the real game without a window: tests feed keys, taps and frames to a GameRuntime and read
 * back the focus ring, the draw list and the scripts' static fields. Each test begins with Start,
 * which clears the static state, builds the runtime over its own save folder and lets it settle.
 * Ring moves the focus by Tab or Shift+Tab, and PressByKeys turns a tap target into Backspace, a
 * digit, or Ring and Enter. The script fields are static, so what one test leaves there would
 * reach the next without the reset.
 */
using FourDoors.Engine.Automation;
using FourDoors.Engine.Comfort;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Engine.Scenes;
using FourDoors.Game.State;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Comfort;

/// <summary>Keyboard play and the spot reveal on the real game: the focus ring and the outlines follow the taps' own hit areas.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class KeyboardPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets an empty save folder and Dispose
    /// removes only its own.
    /// </summary>
    private readonly string _saveDir = Directory.CreateTempSubdirectory("fourdoors-keys-").FullName;
    private readonly DeveloperLog _log = new(null, null);
    /// <summary>
    /// Null until Start has run; the helpers below use it without a check.
    /// </summary>
    private GameRuntime _runtime = null!;

    public void Dispose() => Directory.Delete(_saveDir, recursive: true);

    private GameRuntime Start(string scene)
    {
        // The reset comes before the runtime is built, so the scene starts from fresh static
        // fields.
        StaticState.Reset();
        _runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = _log,
            OpenStore = () => FileSaveStore.Open(_saveDir, _log),
        });
        _runtime.Start(scene);
        Settle();
        return _runtime;
    }

    private void Settle()
    {
        // Bounded at 1800 frames of 1/60 s, thirty seconds of game time: work that never ends
        // fails with its pending list instead of hanging the run.
        for (var i = 0; _runtime.IsBusy; i++)
        {
            Assert.True(i < 60 * 30, string.Join("; ", _runtime.PendingWork));
            _runtime.Frame(1.0 / 60);
        }
    }

    [Fact]
    public void Tab_goes_round_the_hall_in_reading_order_and_Shift_Tab_goes_back()
    {
        Start("MainScene");
        var order = _runtime.KeyboardRing.ReadingOrder();
        Assert.Equal(_runtime.ReachableControls().Count, order.Count);

        // Top to bottom: the menu icon, the turn arrows and the door by their middles, the five boxes left to right.
        var names = order.Select(c => c.Name).ToList();
        Assert.Equal("MenuIcon", names[0]);
        Assert.Equal(["ItemButton01", "ItemButton02", "ItemButton03", "ItemButton04", "ItemButton05"], names.TakeLast(5));
        var turns = (names.IndexOf("TurnLeft"), names.IndexOf("TurnRight"));
        // IndexOf gives -1 for a missing name. The first test rules that out for TurnLeft, and
        // TurnRight must then have a higher index, so it is present too.
        Assert.True(turns.Item1 >= 0 && turns.Item1 + 1 < names.Count && names[turns.Item1 + 1] != "MenuIcon" && turns.Item1 < turns.Item2, string.Join(", ", names));

        var visited = new List<string>();
        for (var i = 0; i < order.Count; i++)
        {
            // With no ring yet, the first Tab lands on the first control, so order.Count presses
            // visit the whole order once and end on the last.
            _runtime.Key(GameKey.Tab);
            visited.Add(_runtime.KeyboardRing.Ring!.Name);
        }

        Assert.Equal(names, visited);
        _runtime.Key(GameKey.Tab);
        Assert.Equal(names[0], _runtime.KeyboardRing.Ring!.Name); // round the end
        _runtime.Key(GameKey.ShiftTab);
        Assert.Equal(names[^1], _runtime.KeyboardRing.Ring!.Name);
    }

    [Fact]
    public void The_ring_and_the_reveal_are_drawn_round_the_areas_a_tap_reaches()
    {
        Start("MainScene");
        // The outlines are added after the normal items, so skipping this many leaves the outlines
        // alone.
        var before = _runtime.DrawList().Count;
        _runtime.Reveal.HoldReveal(byKey: true, held: true);
        var reveal = _runtime.DrawList().Skip(before).ToList();
        Assert.Equal(_runtime.ReachableControls().Count, reveal.Count);
        // Zip pairs by position and stops at the shorter list: the outlines must come in the order
        // of ReachableControls, and the count check above keeps a missing one from passing unseen.
        foreach (var (control, outline) in _runtime.ReachableControls().Zip(reveal))
        {
            // Each outline stands a margin round the point a tap at the control's centre reaches.
            var centre = _runtime.CentreOf(control);
            // The last argument compares to one decimal place, which absorbs float rounding.
            Assert.Equal(centre.X, outline.Rect.X + (outline.Rect.W / 2), 1);
            Assert.Equal(centre.Y, outline.Rect.Y + (outline.Rect.H / 2), 1);
            Assert.StartsWith("drawn:", outline.Picture, StringComparison.Ordinal);
        }

        _runtime.Reveal.HoldReveal(byKey: true, held: false);
        Assert.Equal(before, _runtime.DrawList().Count);

        // A cover over the view hides the spots it covers: only what can be tapped is outlined.
        var icon = _runtime.CentreOf(_runtime.Find("MenuIcon")!);
        _runtime.Tap(icon.X, icon.Y);
        Settle();
        _runtime.Reveal.HoldReveal(byKey: false, held: true);
        Assert.DoesNotContain(_runtime.ReachableControls(), c => c.Name == "TurnLeft");
        // The open menu changes the normal items, so the earlier count is no baseline here;
        // outlines are told apart by their picture's prefix.
        Assert.Equal(_runtime.ReachableControls().Count, _runtime.DrawList().Count(d => d.Picture?.StartsWith("drawn:", StringComparison.Ordinal) == true));
    }

    [Theory]
    [InlineData(0.4, 0, false)] // too short
    [InlineData(0.6, 0, true)]
    [InlineData(0.6, 30, true)] // a shaky hand still holds
    [InlineData(0.6, 60, false)] // a drag is not a hold
    public void A_long_press_reveals_the_spots_until_it_is_let_go(double held, float wander, bool reveals)
    {
        Start("MainScene");
        var at = new Vec(540, 1000);
        // The hold is played in steps of 0.05 s, since time passes only through Frame. The pointer
        // jumps to its full offset before the first step, so the 60-unit case has strayed before
        // any time has counted.
        _runtime.Reveal.PointerDown(at);
        for (var t = 0.0; t < held; t += 0.05)
        {
            _runtime.Reveal.PointerAt(new Vec(at.X + wander, at.Y));
            _runtime.Frame(0.05);
        }

        Assert.Equal(reveals, _runtime.Reveal.Revealing);
        _runtime.Reveal.PointerUp();
        Assert.False(_runtime.Reveal.Revealing);
    }

    [Fact]
    public void Enter_taps_the_ring_Backspace_is_the_back_arrow_and_a_number_takes_that_box()
    {
        Start("MainScene");
        Ring("TurnRight");
        _runtime.Key(GameKey.Enter);
        Settle();
        Ring("BlueCloseObject");
        Assert.Equal("BlueCloseObject", _runtime.KeyboardRing.Ring?.Name);
        _runtime.Key(GameKey.Enter);
        Settle();
        Ring("BlueOpenObject");
        _runtime.Key(GameKey.Enter);
        Settle();
        Assert.Equal(1, Game.Rooms.Blue.BlueScript.BlueBasho);
        Assert.Equal("CabinetSpot", _runtime.KeyboardRing.Ring?.Name); // where the door was, in the new view

        _runtime.Key(GameKey.Backspace);
        Settle();
        Assert.Equal(0, Game.Rooms.Blue.BlueScript.BlueBasho);

        // Setting the field directly saves playing up to this point; the press of 2 must then turn
        // the 1 into a 2.
        Game.Inventory.ItemScript.BlueKeyToru = 1;
        _runtime.Key(GameKey.Digit2);
        Settle();
        Assert.Equal(2, Game.Inventory.ItemScript.BlueKeyToru);

        // The hall has no back arrow: Backspace does nothing there.
        var version = _runtime.Version;
        _runtime.Key(GameKey.Backspace);
        Settle();
        // Version is compared along with both places, so a change that happened to end in the same
        // place would still show.
        Assert.Equal((0, 2, version), (Game.Rooms.Blue.BlueScript.BlueBasho, Game.Hall.KaitenScript.Basho, _runtime.Version));

        // Back where it was, the door the player left by takes the ring again.
        Assert.Equal("BlueOpenObject", _runtime.KeyboardRing.Ring?.Name);
    }

    /// <summary>
    /// The whole game's walk-through, played with keys only: every tap becomes Tab (or Shift+Tab) to
    /// the control the tap would reach, then Enter; a back arrow becomes Backspace and an item box its
    /// number. Every check of the walk-through still holds, the Blue room's included.
    /// </summary>
    [Fact]
    public void The_whole_game_plays_through_with_the_keyboard_alone()
    {
        Start("OpeningScene");
        var runner = new AutomationRunner(_runtime, new HeadlessHost(_runtime), () => FileSaveStore.ReadFromDisk(_saveDir), TextWriter.Null);
        var script = File.ReadAllLines(Path.Combine(ScriptTests.RepoRoot(), "tests", "scripts", "play", "whole-game.txt"));
        var byKey = (Back: 0, Box: 0, Ring: 0);
        for (var n = 0; n < script.Length; n++)
        {
            var line = script[n].Split('#')[0].Trim();
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // HitTest picks what a tap at the element's centre would really reach, which may be
            // another element lying over it. A name that is not found falls through to the runner
            // below.
            if (words is ["tap", var name] && _runtime.Find(name) is { } element)
            {
                var centre = _runtime.CentreOf(element);
                PressByKeys(_runtime.HitTest(centre.X, centre.Y), n, ref byKey);
            }
            else if (words is ["press", var handler])
            {
                PressByKeys(BoundTo(handler), n, ref byKey);
            }
            else if (line.Length > 0)
            {
                // A new writer and runner for each line keep a failure message to that line's
                // output; progress carries over because they share the one runtime.
                var output = new StringWriter();
                runner = new AutomationRunner(_runtime, new HeadlessHost(_runtime), () => FileSaveStore.ReadFromDisk(_saveDir), output);
                Assert.True(runner.Run(AutomationScript.Parse(line)) == 0, $"line {n + 1}: {line}\n{output}");
            }
        }

        Assert.Equal("EndingScene", _runtime.SceneName);
        // Lower limits on each kind of key press, so the test cannot pass with hardly any step
        // having gone through the keyboard.
        Assert.True(byKey.Back > 10 && byKey.Box > 5 && byKey.Ring > 100, byKey.ToString());
    }

    private void PressByKeys(Element? target, int line, ref (int Back, int Box, int Ring) count)
    {
        if (target is not { Kind: ElementKind.Control } || !_runtime.ReachableControls().Contains(target))
        {
            Assert.Fail($"line {line + 1}: {target?.Name ?? "nothing"} cannot be reached");
            return;
        }

        // Backspace is used only for the last back control among the reachable ones; an earlier
        // one is reached by the ring and Enter.
        if (target.Def.Key == "back" && _runtime.ReachableControls().Last(c => c.Def.Key == "back") == target)
        {
            _runtime.Key(GameKey.Backspace);
            count.Back++;
        }
        else if (target.Name.StartsWith("ItemButton0", StringComparison.Ordinal))
        {
            // The name's last character gives the digit: ItemButton03 is '3' - '1' = 2, and Digit1
            // + 2 is Digit3. This needs the digit keys to be consecutive in GameKey.
            _runtime.Key(GameKey.Digit1 + (target.Name[^1] - '1'));
            count.Box++;
        }
        else
        {
            Ring(target.Name);
            // Compares the element, not its name: Ring goes to the first control of that name,
            // which need not be the target if two share it.
            Assert.True(_runtime.KeyboardRing.Ring == target, $"line {line + 1}: Tab never reaches {target.Name}");
            _runtime.Key(GameKey.Enter);
            count.Ring++;
        }

        // A frame of no length gives the runtime a turn without moving game time; waiting is left
        // to the script's own lines.
        _runtime.Frame(0);
    }

    /// <summary>Tab forwards or Shift+Tab backwards, whichever is shorter, until the ring is on the control.</summary>
    private void Ring(string name)
    {
        var order = _runtime.KeyboardRing.ReadingOrder();
        var to = order.FindIndex(c => c.Name == name);
        Assert.True(to >= 0, $"{name} is not in the ring's order");
        var from = _runtime.KeyboardRing.Ring is { } ring ? order.IndexOf(ring) : -1;
        // With no ring, the first Tab lands on index 0 and the first Shift+Tab on the last, hence
        // to + 1 and Count - to. Otherwise it counts round the circle: from 8 to 1 among 10 is (1
        // - 8 + 10) % 10 = 3 forwards and 7 backwards, so three Tabs. Adding Count keeps the
        // remainder from going negative, and a ring already in place gives 0 and no key.
        var forwards = from < 0 ? to + 1 : (to - from + order.Count) % order.Count;
        var backwards = from < 0 ? order.Count - to : (from - to + order.Count) % order.Count;
        for (var i = 0; i < Math.Min(forwards, backwards); i++)
        {
            _runtime.Key(forwards <= backwards ? GameKey.Tab : GameKey.ShiftTab);
        }
    }

    private Element? BoundTo(string handler)
    {
        // Keeps what follows the first dot. Without a dot IndexOf is -1, so the slice starts at 0
        // and the whole name stays.
        var name = handler[(handler.IndexOf('.') + 1)..];
        // Null when no reachable control calls the handler, which PressByKeys reports as a
        // failure.
        return _runtime.ReachableControls().FirstOrDefault(e => e.Def.Tap.OfType<CallAction>().Any(c => c.Handler == name));
    }
}

/*
 * Runs GameRuntime on small scenes written as YAML text and checks taps, clips, fades, scheduled
 * calls, scene switches and web addresses. TestContent turns the text into a library and starts a
 * scene; the tests then act through taps, Show and Hide or direct handler calls, and move time on
 * with Frame or Step. ProbeScript is the scene's only script, and its Calls list shows which
 * handlers ran and in what order. Nothing advances between frames, so a test must step past a
 * clip's end before it expects the end handler.
 */
using FourDoors.Engine.Runtime;

namespace FourDoors.Tests.Engine;

public class RuntimeTests
{
    /// <summary>
    /// The head shared by the test scenes. The fields name Holder, Cover and Fade, so each scene
    /// built on it declares elements with those names.
    /// </summary>
    private const string Scripts = """
        scene: Test
        scripts:
          - script: ProbeScript
            id: probe
            fields: { Holder: Holder, Cover: Cover, Fade: Fade }
            sounds: [tap]
        """;

    /// <summary>
    /// The blank first line supplies the line break that Scripts lacks at its end; without it
    /// "elements:" would join the line before. Elements are listed back to front: Under and Sticker
    /// overlap at (250, 250), and the window's mask ends at (600, 600) although the control in it
    /// reaches further.
    /// </summary>
    private const string Layered = Scripts + """

        elements:
          - name: Back
            picture: full.svg
          - name: Under
            picture: box.svg
            at: [100, 100]
            tap: probe.PressA
          - name: Sticker
            picture: box.svg
            at: [200, 200]
          - name: Window
            kind: window
            at: [500, 500]
            size: [100, 100]
            children:
              - name: InWindow
                picture: box.svg
                tap: probe.PressB
          - name: Hidden
            shown: false
            children:
              - name: HiddenButton
                picture: box.svg
                at: [700, 1000]
                tap: probe.PressB
          - name: Holder
            clip: a
          - name: Cover
            kind: cover
            shown: false
          - name: Fade
            fade: { duration: 0.5, end: probe.Later }
            shown: false
        clips:
          - name: a
        """;

    [Theory]
    [InlineData(150, 150, "Under")] // the control, nothing above it
    [InlineData(250, 250, "Sticker")] // a picture drawn later lies on top and swallows the tap
    [InlineData(50, 50, "Back")]
    [InlineData(550, 550, "InWindow")] // inside the window's mask
    [InlineData(650, 650, "Back")] // the control reaches past the mask, but only the masked part takes taps
    [InlineData(750, 1050, "Back")] // an element whose ancestor is hidden takes nothing
    public void A_tap_goes_to_the_topmost_shown_element_that_takes_input(float x, float y, string expected)
    {
        using var content = new TestContent(("Test", Layered));
        var runtime = content.Start("Test");
        Assert.Equal(expected, runtime.HitTest(x, y)?.Name);
    }

    [Fact]
    public void A_shown_cover_takes_every_tap_and_a_hidden_ancestor_hides_its_children()
    {
        using var content = new TestContent(("Test", Layered));
        var runtime = content.Start("Test");
        var probe = ProbeScript.Of(runtime);

        runtime.Tap(150, 150);
        Assert.Equal(["Start", "PressA"], probe.Calls);
        runtime.Frame(1); // the clip of the empty holder ends at once

        runtime.Find("Cover")!.Show();
        // The tap returns the cover itself, and the unchanged Calls show that nothing beneath it
        // was told.
        Assert.Equal("Cover", runtime.Tap(150, 150)?.Name);
        Assert.Equal(["Start", "PressA"], probe.Calls);
        Assert.Empty(runtime.ReachableControls());

        runtime.Find("Cover")!.Hide();
        runtime.Find("Hidden")!.Show();
        Assert.Contains(runtime.ReachableControls(), e => e.Name == "HiddenButton");
        Assert.DoesNotContain(runtime.ReachableControls(), e => e.Name == "Under" && runtime.HitTest(250, 250)?.Name == "Under");
    }

    /// <summary>
    /// Holder has no clip of its own: "plays" picks one by the handler that shows it, PressA for
    /// slide and PressB for fade-out. Slide moves Thing 300 units in one second; fade-out takes two
    /// seconds and has no track for x.
    /// </summary>
    private const string TwoClips = Scripts + """

        elements:
          - name: Holder
            shown: false
            plays: { PressA: slide, PressB: fade-out }
            children:
              - name: Thing
                picture: box.svg
          - name: Cover
            kind: cover
            shown: false
          - name: ButtonA
            picture: box.svg
            at: [0, 1700]
            tap: probe.PressA
          - name: ButtonB
            picture: box.svg
            at: [400, 1700]
            tap: probe.PressB
          - name: Fade
            fade: { duration: 0.5 }
            shown: false
        clips:
          - name: slide
            duration: 1
            tracks:
              - { element: Thing, x: [[0, 0], [1, 300]] }
            events:
              - { at: 0.5, do: probe.Beep }
            end: probe.EndA
          - name: fade-out
            duration: 2
            tracks:
              - { element: Thing, alpha: [[0, 1], [2, 0]] }
            end: probe.EndB
        """;

    [Fact]
    public void The_handler_that_shows_a_holder_chooses_its_clip_and_end_handler()
    {
        using var content = new TestContent(("Test", TwoClips));
        var runtime = content.Start("Test");
        var probe = ProbeScript.Of(runtime);
        var thing = runtime.Find("Thing")!;

        runtime.Tap(100, 1800); // PressA: slide, one second, a sound at half-way
        Assert.True(runtime.Find("Cover")!.IsVisible);
        Step(runtime, 0.75);
        // Three quarters of the way through a move from 0 to 300 is 225.
        Assert.Equal(225, thing.Position.X, 1);
        // Intersect yields each match once, so this shows that the tap sound was played, not how
        // many times.
        Assert.Equal(["tap"], content.Library.Sounds.Keys.Intersect(content.Sound.Played));
        // 1.25 seconds in all, past the clip's single second: Thing rests on its last value,
        // holder and cover are hidden, and EndA has run.
        Step(runtime, 0.5);
        Assert.Equal(300, thing.Position.X, 1);
        Assert.False(runtime.Find("Holder")!.Shown);
        Assert.False(runtime.Find("Cover")!.Shown);
        Assert.Equal(["Start", "PressA", "EndA"], probe.Calls);

        runtime.Tap(500, 1800); // PressB: fade-out, two seconds
        // Fade-out does not move Thing, so the 0 shows that starting a clip first undoes what the
        // previous one changed.
        Assert.Equal(0, thing.Position.X, 1); // not where the slide left it
        Step(runtime, 1);
        // Halfway from 1 to 0 over two seconds.
        Assert.Equal(0.5, thing.Alpha, 2);
        Assert.Equal(["Start", "PressA", "EndA", "PressB"], probe.Calls);
        Step(runtime, 1.1);
        Assert.Equal(["Start", "PressA", "EndA", "PressB", "EndB"], probe.Calls);
        Assert.False(runtime.IsBusy);

        // Played again, the holder starts from the clip's first frame rather than where it stopped.
        runtime.Tap(100, 1800);
        Assert.Equal(0, thing.Position.X, 1);
    }

    [Fact]
    public void A_holder_shown_again_by_a_handler_wanting_another_clip_plays_that_one_to_its_end()
    {
        using var content = new TestContent(("Test", TwoClips));
        var runtime = content.Start("Test");
        var probe = ProbeScript.Of(runtime);
        var attachment = runtime.Scene!.AttachmentById["probe"];
        // Calls the handler directly, because the cover shown with the holder would swallow a
        // second tap.
        void Call(string handler) => runtime.Invoke(attachment, handler, attachment.Handler(handler));

        Call("PressA");
        Step(runtime, 0.2);
        Call("PressB"); // under the cover, as an animation's own event could
        // Long enough for all of fade-out counted from its own start. The missing EndA shows that
        // the replaced slide never reached its end.
        Step(runtime, 2.1);
        Assert.Equal(["Start", "PressA", "PressB", "EndB"], probe.Calls);

        Call("PressA");
        Step(runtime, 0.3);
        Call("PressA"); // the same clip: it plays on undisturbed
        Step(runtime, 0.3);
        // 0.3 and 0.3 seconds make 0.6 of the slide, or 180; a restart at the second call would
        // give 90.
        Assert.Equal(180, runtime.Find("Thing")!.Position.X, 1);
    }

    [Fact]
    public void A_holder_hidden_while_playing_stops_without_its_end()
    {
        using var content = new TestContent(("Test", TwoClips));
        var runtime = content.Start("Test");
        runtime.Tap(100, 1800);
        runtime.Find("Holder")!.Hide();
        // Twice the length of the slide, so EndA would have come by now had the clip gone on.
        Step(runtime, 2);
        Assert.DoesNotContain("EndA", ProbeScript.Of(runtime).Calls);
        Assert.False(runtime.IsBusy);
    }

    [Fact]
    public void A_fade_plays_once_hides_itself_and_calls_its_end()
    {
        using var content = new TestContent(("Test", Layered));
        var runtime = content.Start("Test");
        runtime.Frame(0.1);
        var fade = runtime.Find("Fade")!;
        fade.Show();
        // Half of the 0.5 seconds set in the scene; the further 0.3 passes the end, after which
        // the fade hides itself and calls Later.
        Step(runtime, 0.25);
        Assert.Equal(0.5, fade.Alpha, 1);
        Assert.DoesNotContain("Later", ProbeScript.Of(runtime).Calls);
        Step(runtime, 0.3);
        Assert.False(fade.Shown);
        Assert.Contains("Later", ProbeScript.Of(runtime).Calls);
    }

    [Theory]
    [InlineData("{ from: 1, to: 0 }", "Under")] // clearing over the view just shown: the tap is that view's
    [InlineData("{ from: 0.8, to: 0, duration: 0.3 }", "Under")]
    [InlineData("{ from: 0, to: 1 }", "Fade")] // darkening over the view being left: it takes the tap
    [InlineData("{ from: 0.5, to: 0.5 }", "Fade")]
    public void A_fade_lets_taps_through_only_while_it_clears(string settings, string expected)
    {
        // Replace changes nothing when the text is not found, so this string must match the fade
        // line in Layered exactly, or each row would test the same unchanged fade.
        using var content = new TestContent(("Test", Layered.Replace("fade: { duration: 0.5, end: probe.Later }", "fade: " + settings)));
        var runtime = content.Start("Test");
        runtime.Frame(0.1);
        runtime.Find("Fade")!.Show();
        // Shorter than the 0.3 seconds one row sets, so that fade is still running when the tap
        // comes.
        Step(runtime, 0.1);
        Assert.Equal(expected, runtime.HitTest(150, 150)?.Name);
        runtime.Tap(150, 150);
        // PressA belongs to Under, so it is called only where the tap went through the fade.
        Assert.Equal(expected == "Under", ProbeScript.Of(runtime).Calls.Contains("PressA"));
    }

    /// <summary>
    /// Only the three elements the probe's fields name, for tests that need a running script but no
    /// layout.
    /// </summary>
    private const string Switching = Scripts + """

        elements:
          - name: Holder
            clip: a
            shown: false
          - name: Cover
            kind: cover
            shown: false
          - name: Fade
            fade: {}
            shown: false
        clips:
          - name: a
        """;

    [Fact]
    public void A_scheduled_call_runs_when_due_and_is_dropped_by_a_scene_switch()
    {
        using var content = new TestContent(("Test", Switching), ("Other", "scene: Other\n"));
        var runtime = content.Start("Test");
        var probe = ProbeScript.Of(runtime);

        probe.ScheduleLater();
        // The call is due between 0.9 and 1.1 seconds, so it is checked just before and just
        // after.
        Step(runtime, 0.9);
        Assert.DoesNotContain("Later", probe.Calls);
        Step(runtime, 0.2);
        Assert.Contains("Later", probe.Calls);

        probe.Calls.Clear();
        probe.ScheduleLater();
        probe.Leave();
        Assert.Equal("Test", runtime.SceneName); // the switch waits for the end of the frame
        runtime.Frame(0.1);
        Assert.Equal("Other", runtime.SceneName);
        Assert.False(runtime.IsBusy);
        // Well past the time the call was due. The probe of the old scene is still held here, so a
        // late call would show in its list.
        Step(runtime, 2);
        Assert.DoesNotContain("Later", probe.Calls);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://store.example.com/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://")]
    [InlineData("not a url")]
    public void Only_https_addresses_reach_the_system_opener(string address)
    {
        var web = new RecordedWebOpener();
        using var content = new TestContent(("Test", Switching));
        // Built by hand and not through content.Start, so that the recording opener can be passed
        // in.
        var runtime = new GameRuntime(new RuntimeOptions { Content = content.Library, Log = content.Log, OpenStore = () => content.Store, Web = web });
        runtime.Start("Test");
        ProbeScript.Of(runtime).Services.OpenWebPage(address);
        // An accepted address after the refused one proves that the opener is connected; without
        // it an empty list could mean that nothing ever gets there.
        ProbeScript.Of(runtime).Services.OpenWebPage("https://store.example.com/store/apps/details?id=a.b");
        Assert.Equal(["https://store.example.com/store/apps/details?id=a.b"], web.Opened.Select(u => u.AbsoluteUri));
        Assert.Contains(content.Log.Lines, l => l.Contains("Refused", StringComparison.Ordinal));
    }

    private static void Step(GameRuntime runtime, double seconds)
    {
        // Moves time on in frames of 0.05 seconds with a shorter last one, so 0.75 takes fifteen
        // frames. The small tolerance absorbs the rounding that builds up in t, which could
        // otherwise add one more frame of almost no length.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
        {
            runtime.Frame(Math.Min(0.05, seconds - t));
        }
    }
}

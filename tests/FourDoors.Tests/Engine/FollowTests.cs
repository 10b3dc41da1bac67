/*
 * Checks that an element with a follow entry is shifted sideways by the value of a script's static
 * int field, and that a bad entry stops the scene from loading. Both tests load the same scene
 * text, which has one follower in a window and another under a holder that plays a clip. The first
 * sets the field and reads the drawn result after a frame; the second swaps the entry for a wrong
 * one.
 */
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

namespace FourDoors.Tests.Engine;

public class FollowTests
{
    private const string Scene = """
        scene: Test
        scripts:
          - script: ProbeScript
            id: probe
            fields: { Holder: Holder }
        elements:
          - name: Window
            kind: window
            at: [100, 100]
            size: [200, 200]
            children:
              - name: Strip
                picture: wide.svg
                at: [10, 0]
                follow: ProbeScript.Followed
          - name: Holder
            clip: a
            shown: false
            children:
              - name: InClip
                picture: wide.svg
                follow: ProbeScript.Followed
        clips:
          - name: a
            duration: 1
        """;

    [Fact]
    public void A_follower_shows_its_field_whoever_set_it_also_inside_a_clip_that_starts_from_the_scene()
    {
        using var content = new TestContent(("Test", Scene));
        var runtime = content.Start("Test");
        // The field is set straight from the test, with no handler involved, so the runtime has to
        // read it during the frame.
        ProbeScript.Followed = -400;
        runtime.Find("Holder")!.Show();
        runtime.Frame(0.1);
        var drawn = runtime.DrawList().Where(d => d.Picture == "wide.svg").Select(d => d.Rect.X).ToList();
        // Drawn positions add up the ancestors: the strip is at 100 for the window, plus its own
        // 10, minus 400. The picture in the holder has no offset, so it lands at -400.
        Assert.Equal([100 + 10 - 400, 0 - 400], drawn);
        // Position is relative to the parent, so the window's 100 is not in it: 10 - 400 = -390.
        Assert.Equal(new UiPoint(-390, 0), runtime.Find("Strip")!.Position);
        // The field is static and outlives this runtime, so it goes back to zero.
        ProbeScript.Followed = 0;
    }

    [Theory]
    [InlineData("ProbeScript.Nothing")]
    [InlineData("NoScript.Followed")]
    [InlineData("ProbeScript.Calls")] // not a static int
    [InlineData("Followed")]
    public void A_follower_of_anything_but_a_static_int_stops_the_load(string followed)
    {
        // Replace changes both followers in the scene, so no valid entry is left.
        using var content = new TestContent(("Test", Scene.Replace("follow: ProbeScript.Followed", $"follow: {followed}")));
        var error = Assert.Throws<SceneLoadException>(() => content.Library.LoadScene("Test"));
        Assert.Contains($"'{followed}' is not a script's static int field to follow", error.Message);
    }
}

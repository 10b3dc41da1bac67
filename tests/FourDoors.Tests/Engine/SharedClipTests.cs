/*
 * Checks that one clip can serve several holders, with a track on '~Wall' resolved to a different
 * element for each. One test plays the clip through a running game by tapping and advancing
 * frames, and the other loads altered copies of the same YAML that must be refused.
 */
using FourDoors.Engine.Scenes;

namespace FourDoors.Tests.Engine;

/// <summary>One clip played by several holders built alike, each moving its own elements ("~Wall" is the holder's name followed by "Wall").</summary>
public class SharedClipTests
{
    private const string Pans = """
        scene: Test
        elements:
          - name: Left
            picture: box.svg
            tap: show LeftPan
          - name: Right
            picture: box.svg
            at: [600, 0]
            tap: show RightPan
          - name: LeftPan
            clip: pan
            shown: false
            children:
              - name: LeftPanWall
                picture: box.svg
          - name: RightPan
            clip: pan
            shown: false
            children:
              - name: RightPanWall
                picture: box.svg
        clips:
          - name: pan
            duration: 1
            tracks:
              - { element: ~Wall, x: [[0, 0], [1, 300]] }
        """;

    [Fact]
    public void Each_holder_moves_its_own_element_and_leaves_the_others_where_they_are()
    {
        using var content = new TestContent(("Test", Pans));
        var runtime = content.Start("Test");

        // Left covers 0 to 200 and Right starts at x 600, so x 50 and x 650 each hit their own
        // button.
        runtime.Tap(50, 50);
        runtime.Frame(0.5);
        // Half of the one-second clip takes x halfway from 0 to 300.
        Assert.Equal(150, runtime.Find("LeftPanWall")!.Position.X, 1);
        Assert.Equal(0, runtime.Find("RightPanWall")!.Position.X, 1);
        // Brings the total to 1.1, past the clip's end, before the other holder starts.
        runtime.Frame(0.6);

        runtime.Tap(650, 50);
        runtime.Frame(1.1);
        Assert.Equal(300, runtime.Find("RightPanWall")!.Position.X, 1);
        Assert.False(runtime.IsBusy);
    }

    [Theory]
    [InlineData("RightPanWall", "RightPanShade", 16, "clip 'pan' played by 'RightPan' animates '~Wall', but there is no element 'RightPanWall'")]
    [InlineData("element: ~Wall", "element: ~", 26, "unknown element '~' in clip 'pan'")]
    public void A_holder_without_its_own_element_is_refused_naming_the_holder(string was, string made, int line, string message)
    {
        using var content = new TestContent();
        var error = Assert.Throws<SceneLoadException>(() => new SceneLoader(content.Library).Load("Test.yaml", Pans.Replace(was, made, StringComparison.Ordinal)));
        Assert.Equal(line, error.Where.Line);
        Assert.Contains(message, error.Message);
    }
}

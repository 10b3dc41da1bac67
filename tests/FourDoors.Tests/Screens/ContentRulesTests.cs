using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;

namespace FourDoors.Tests.Screens;

/// <summary>Rules of the house that every scene must keep, checked on the real content.</summary>
/// <remarks>Starting the main scene loads the save into the game's static state, so it waits its turn with the other games.</remarks>
[Collection(nameof(FourDoors.Tests.WholeGame.GameStateCollection))]
public class ContentRulesTests
{
    [Theory]
    [InlineData("OpeningScene")]
    [InlineData("MainScene")]
    [InlineData("EndingScene")]
    public void Every_control_is_at_least_120_units_square_as_drawn(string scene)
    {
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = new DeveloperLog(null, null),
            OpenStore = () => new MemorySaveStore(),
        });
        runtime.Start(scene);
        var small = runtime.Scene!.Layout()
            .Where(p => p.Element.Kind == ElementKind.Control)
            .Select(p => (p.Element.Name, Hit: p.Clip.Intersect(p.HitRect)))
            .Where(c => c.Hit.W < 120 || c.Hit.H < 120)
            .Select(c => $"{c.Name} {c.Hit.W:0}x{c.Hit.H:0}")
            .ToList();
        Assert.True(small.Count == 0, "controls smaller than 120 x 120: " + string.Join(", ", small));
    }
}

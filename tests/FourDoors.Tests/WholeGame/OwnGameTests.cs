using System.Runtime.Loader;
using FourDoors.Engine.Runtime;
using FourDoors.Game.State;

namespace FourDoors.Tests.WholeGame;

/// <summary>Cases of a marked class run on copies of the game's assemblies, not on the runner's.</summary>
[OwnGameEach]
public class OwnGameTests
{
    [Fact]
    public void A_case_plays_on_a_copy_of_the_game_of_its_own()
    {
        var own = AssemblyLoadContext.GetLoadContext(typeof(OwnGameTests).Assembly);
        Assert.NotSame(AssemblyLoadContext.Default, own);
        Assert.Same(own, AssemblyLoadContext.GetLoadContext(typeof(StaticState).Assembly));
        Assert.Same(own, AssemblyLoadContext.GetLoadContext(typeof(GameRuntime).Assembly));
        Assert.Same(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(typeof(Assert).Assembly));
    }
}

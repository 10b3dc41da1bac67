using FourDoors.Engine.Automation;
using FourDoors.Game.Inventory;
using FourDoors.Game.State;
using Xunit.Abstractions;

namespace FourDoors.Tests.WholeGame;

/// <summary>
/// From states along the whole-game script and states a random player leaves behind, a search
/// through the game's own controls still finds the ending; a state planted with an item used up and
/// its lock still shut is found to be a dead end.
/// </summary>
[OwnGameEach]
public class ReachabilityTests(ITestOutputHelper output)
{
    private static readonly IReadOnlyList<ScriptLine> Script = HeadlessPlay.WholeGame;

    // Every settled state along the script, by line: the script goes on from each to the ending.
    private static readonly Lazy<List<(int Index, string Key)>> ScriptStates = new(() =>
    {
        var play = new HeadlessPlay();
        var states = new List<(int, string)>();
        for (var i = 0; i < Script.Count; i++)
        {
            play.Play(Script[i]);
            if (!play.Runtime.IsBusy && play.Runtime.SceneName == "MainScene")
            {
                states.Add((i, GameSnapshot.Take(play.Runtime).Key));
            }
        }

        return states;
    });

    private static HashSet<string> ScriptStatesFrom(int index) => ScriptStates.Value.Where(s => s.Index >= index).Select(s => s.Key).ToHashSet();

    [Theory]
    [InlineData(0.15)]
    [InlineData(0.35)]
    [InlineData(0.55)]
    [InlineData(0.75)]
    [InlineData(0.9)]
    public void The_ending_is_reachable_from_states_along_the_script(double at)
    {
        var stop = (int)(Script.Count * at);
        var ahead = ScriptStatesFrom(stop + Ahead);
        var play = new HeadlessPlay();
        play.Play(Script.Take(stop));
        Reach(play, stop, ahead);
    }

    // The search finds its own way for this many lines of the script (a room's business or more)
    // before meeting the script again counts.
    private const int Ahead = 80;

    [Theory]
    [InlineData(1, 0.3)]
    [InlineData(2, 0.5)]
    [InlineData(3, 0.8)]
    public void The_ending_is_reachable_from_where_random_play_leaves_the_game(int seed, double from)
    {
        // Played first: the game's state is the process's, so one game at a time.
        var known = ScriptStatesFrom(0);
        var stop = (int)(Script.Count * from);
        var play = new HeadlessPlay();
        play.Play(Script.Take(stop));
        var random = new Random(seed);
        var search = new EndingSearch(play.Runtime, Script);
        for (var tap = 0; tap < 150 && play.Runtime.SceneName == "MainScene"; tap++)
        {
            // Single taps only, code buttons too, as a player trying things would.
            var moves = search.Moves(singleCodeButtons: true).Where(m => m.Length == 1).ToList();
            var move = moves[random.Next(moves.Count)];
            search.Apply(move);
            output.WriteLine($"random tap {move[0]}");
        }

        if (play.Runtime.SceneName != "EndingScene")
        {
            Reach(play, stop, known);
        }
    }

    [Fact]
    public void A_button_used_up_with_its_slot_still_shut_is_a_dead_end()
    {
        var play = new HeadlessPlay();
        var taken = IndexOf("expect store PinkButtonToruSave == 1");
        play.Play(Script.Take(taken + 1));

        // The pink button gone as if fitted, while the floor slot never took it: nothing can drop the parachute.
        ItemScript.PinkButtonToru = 4;
        play.Runtime.Store.Write(SaveKeys.KeyOf(nameof(ItemScript.PinkButtonToru)), 4);
        var outcome = new EndingSearch(play.Runtime, Script) { Trace = output.WriteLine }.Run();
        output.WriteLine(outcome.ToString());
        Assert.False(outcome.Reached, outcome.ToString());
        Assert.StartsWith("dead end", outcome.Why);
    }

    [Fact]
    public void The_search_sees_the_controls_the_game_does()
    {
        var play = new HeadlessPlay();
        for (var i = 0; i < Script.Count; i++)
        {
            play.Play(Script[i]);
            if (i % 5 == 0 && play.Runtime.Scene != null)
            {
                Assert.Equal(play.Runtime.ReachableControls().Select(c => c.Name), HeadlessPlay.Reachable(play.Runtime).Select(c => c.Name));
            }
        }
    }

    private void Reach(HeadlessPlay play, int from, IReadOnlySet<string> knownGood)
    {
        var started = DateTime.UtcNow;
        var search = new EndingSearch(play.Runtime, Script)
        {
            KnownGood = knownGood,
            Trace = output.WriteLine,
        };
        var outcome = search.Run();
        output.WriteLine($"from line {Script[Math.Max(0, from - 1)].Number}: {outcome} in {DateTime.UtcNow - started}");
        Assert.True(outcome.Reached, $"{outcome}\nwhere it stopped: {play.Dump()}");
    }

    private static int IndexOf(string text)
    {
        for (var i = 0; i < Script.Count; i++)
        {
            if (Script[i].Text == text)
            {
                return i;
            }
        }

        throw new InvalidOperationException($"the whole-game script no longer says '{text}'");
    }
}

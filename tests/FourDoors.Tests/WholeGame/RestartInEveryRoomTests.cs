using FourDoors.Engine.Automation;
using FourDoors.Engine.Save;
using FourDoors.Game.Inventory;
using FourDoors.Game.State;

namespace FourDoors.Tests.WholeGame;

/// <summary>
/// The whole-game script stopped in the middle of each room's visit, on the room's overview, the
/// game restarted as a new process would, and the player walks back in: every item, lock and view is
/// found as it was, without doing anything again.
/// </summary>
[OwnGameEach]
public class RestartInEveryRoomTests
{
    /// <summary>Each visit to a room: the script's lines from opening its door to leaving it.</summary>
    public static TheoryData<string, int, int> Visits()
    {
        var script = HeadlessPlay.WholeGame;
        var data = new TheoryData<string, int, int>();
        string? room = null;
        var start = 0;
        for (var i = 0; i < script.Count; i++)
        {
            var text = script[i].Text;
            if (text.StartsWith("tap ") && text.EndsWith("OpenObject"))
            {
                room = text["tap ".Length..^"OpenObject".Length];
                start = i;
            }
            else if (room != null && text.StartsWith($"expect {room}Script.{room}Basho == 0"))
            {
                data.Add(room, start, i);
                room = null;
            }
        }

        return data;
    }

    /// <summary>
    /// The settled line nearest the middle of the visit at which the room's overview is on screen with
    /// nothing in hand (a restart lets go of it): every lock and item of the room shows there as the
    /// variant it is in.
    /// </summary>
    private static int MiddleOnTheOverview(string room, int from, int to)
    {
        var script = HeadlessPlay.WholeGame;
        var basho = typeof(ItemScript).Assembly.GetType($"FourDoors.Game.Rooms.{room}.{room}Script")!.GetField($"{room}Basho")!;
        var play = new HeadlessPlay();
        play.Play(script.Take(from));
        var candidates = new List<int>();
        for (var i = from; i < to; i++)
        {
            play.Play(script[i]);
            if (script[i].Command is ScriptCommand.Idle && (int)basho.GetValue(null)! == 1 && !ItemTable.Items.Any(item => item.Get() == ItemTable.Selected))
            {
                candidates.Add(i);
            }
        }

        Assert.True(candidates.Count > 0, $"the {room} visit from line {script[from].Number} never settles on its overview with nothing in hand");
        return candidates.MinBy(i => Math.Abs(i - ((from + to) / 2)));
    }

    [Theory]
    [MemberData(nameof(Visits))]
    public void A_restart_in_the_middle_of_the_room_finds_everything_as_it_was(string room, int from, int to)
    {
        var script = HeadlessPlay.WholeGame;
        var at = MiddleOnTheOverview(room, from, to);
        var saveDir = Directory.CreateTempSubdirectory("fourdoors-restart-").FullName;
        try
        {
            var play = new HeadlessPlay(saveDir);
            play.Play(script.Take(at + 1));
            var runtime = play.Runtime;
            var before = GameSnapshot.Take(runtime);
            var view = ViewOf(runtime);
            var boxes = Boxes(runtime);

            runtime.Restart();
            runtime.Frame(0);
            play.Play(FourDoors.Engine.Automation.AutomationScript.Parse("press NextScene\nidle"));

            // Items and locks: the file holds what memory held, and the bar shows the same boxes.
            var disk = FileSaveStore.ReadFromDisk(saveDir);
            Assert.All(SaveKeys.All.Select((k, i) => (k.Key, Value: before.Store[i])),
                k => Assert.True(disk.GetValueOrDefault(k.Key) == k.Value, $"{room}, line {script[at].Number}: {k.Key} {k.Value} before, {disk.GetValueOrDefault(k.Key)} after"));
            Assert.Equal(boxes, Boxes(runtime));

            // The view: walked back to through the doors and close-ups without changing the save.
            var (path, nearest) = WalkBack(runtime, view, before.Store);
            Assert.True(path != null,
                $"{room}, line {script[at].Number}: no way back to the view without changing the save; nearest lacks {string.Join(" ", view.Except(nearest))} and shows {string.Join(" ", nearest.Except(view))}");
        }
        finally
        {
            Directory.Delete(saveDir, recursive: true);
        }
    }

    /// <summary>
    /// What the player sees: every element shown and not hidden under a whole view drawn over it, so
    /// every view and variant on screen. Not where a lock's dials or levers stand: only whether it is
    /// open is kept, and a restart sets them back.
    /// </summary>
    private static SortedSet<string> ViewOf(FourDoors.Engine.Runtime.GameRuntime runtime)
    {
        var layout = runtime.Scene!.Layout();
        var views = Enumerable.Range(0, layout.Count)
            .Where(i => layout[i] is { Visible: true, Alpha: >= 1, Rect: { W: >= 1080, H: >= 1500 } } && layout[i].Element.Def.Picture != null)
            .ToList();
        bool Under(int i) => views.Any(v => v > i && !Within(layout[v].Element, layout[i].Element)
            && layout[v].Rect.X <= layout[i].Rect.X && layout[v].Rect.Y <= layout[i].Rect.Y
            && layout[v].Rect.Right >= layout[i].Rect.Right && layout[v].Rect.Bottom >= layout[i].Rect.Bottom);
        return new(Enumerable.Range(0, layout.Count).Where(i => layout[i].Visible && !Under(i)).Select(i => layout[i].Element.Name), StringComparer.Ordinal);
    }

    private static bool Within(FourDoors.Engine.Runtime.Element e, FourDoors.Engine.Runtime.Element ancestor)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static List<string> Boxes(FourDoors.Engine.Runtime.GameRuntime runtime) =>
        [.. Enumerable.Range(1, 5).Select(b => runtime.Find($"ItemBox{b:00}")!.Position.ToString())];

    /// <summary>Breadth-first over taps that leave the save alone, to a state that looks like the view; else the nearest look found.</summary>
    private static (List<string>? Path, SortedSet<string> Nearest) WalkBack(FourDoors.Engine.Runtime.GameRuntime runtime, SortedSet<string> view, IReadOnlyList<int> store)
    {
        var search = new EndingSearch(runtime, []);
        var start = GameSnapshot.Take(runtime);
        var seen = new HashSet<string> { start.Key };
        var queue = new Queue<(GameSnapshot State, List<string> Path)>([(start, [])]);
        var nearest = ViewOf(runtime);
        while (queue.TryDequeue(out var node) && seen.Count < 5_000)
        {
            node.State.Restore(runtime);
            var here = ViewOf(runtime);
            if (here.SetEquals(view))
            {
                return (node.Path, here);
            }

            if (Distance(here, view) < Distance(nearest, view))
            {
                nearest = here;
            }

            foreach (var move in search.Moves())
            {
                node.State.Restore(runtime);
                if (!search.Apply(move))
                {
                    continue;
                }

                var after = GameSnapshot.Take(runtime);
                if (after.Store.SequenceEqual(store) && seen.Add(after.Key))
                {
                    queue.Enqueue((after, [.. node.Path, move[0]]));
                }
            }
        }

        return (null, nearest);
    }

    private static int Distance(SortedSet<string> a, SortedSet<string> b) => a.Except(b).Count() + b.Except(a).Count();
}

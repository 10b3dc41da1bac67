using System.Reflection;
using FourDoors.Engine.Automation;
using FourDoors.Engine.Runtime;
using FourDoors.Game.Platform;

namespace FourDoors.Tests.WholeGame;

/// <summary>
/// Looks for a way from the game's present state to the ending, pressing only what a player could
/// press: the scene's reachable controls and, for the coded locks, the codes as the whole-game script
/// enters them. It goes breadth-first to the nearest change of the save (a step of progress), then
/// on from there; the ending reached is the proof, a state with no further progress is a dead end.
/// </summary>
internal sealed class EndingSearch
{
    // The menu (erase, back to the title, quit) and the adverts are no way forward.
    private static readonly HashSet<string> Outside = ["MenuScript", "QuitPanelScript", "BanvoBanarScript", "KestraAdsScript"];

    // The coded locks' buttons, as the rooms mark them (a lock to a row): pressed only as the codes the
    // script enters, never one by one, or the search would try every combination.
    private static readonly string[][] Keypads = [.. typeof(GameScript).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(GameScript)))
        .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Select(m => (Script: t.Name, Button: m.Name, m.GetCustomAttribute<KeypadAttribute>()?.Lock)))
        .Where(b => b.Lock != null)
        .GroupBy(b => (b.Script, b.Lock))
        .OrderBy(g => g.Key.Script, StringComparer.Ordinal).ThenBy(g => g.Key.Lock, StringComparer.Ordinal)
        .Select(g => g.Select(b => b.Button).ToArray())];

    private static readonly HashSet<string> CodeButtons = [.. Keypads.SelectMany(k => k)];

    public static bool IsCodeButton(string handler) => CodeButtons.Contains(handler);

    private readonly GameRuntime _runtime;
    private readonly List<string[]> _codes;

    public EndingSearch(GameRuntime runtime, IReadOnlyList<ScriptLine> script)
    {
        _runtime = runtime;
        _codes = CodesIn(script);
    }

    // A slow machine's frames: every clip and call still runs, in a sixth of the steps.
    private const double SettleFrame = 0.1;

    /// <summary>
    /// How many settled states one step of progress may cost before the search calls the state a dead
    /// end. The game's own steps need far fewer (the most is in <see cref="Outcome.MostStates"/>); every
    /// view of all four rooms with every item in hand is more than this.
    /// </summary>
    public int StatesPerStep { get; init; } = 8_000;

    /// <summary>Every code the script enters: each run of presses on one keypad, plus its walks in the hall.</summary>
    public static List<string[]> CodesIn(IReadOnlyList<ScriptLine> script)
    {
        var presses = script.Where(l => l.Command is ScriptCommand.Press or ScriptCommand.Tap).Select(l => l.Command is ScriptCommand.Press press ? press.Written : "").ToList();
        var codes = new List<string[]>();
        foreach (var keypad in Keypads.Append(["LeftButton", "RightButton"]))
        {
            for (var i = 0; i < presses.Count;)
            {
                var j = i;
                while (j < presses.Count && keypad.Contains(presses[j]))
                {
                    j++;
                }

                if (j - i >= 2)
                {
                    codes.Add(presses[i..j].ToArray());
                }

                i = Math.Max(j, i + 1);
            }
        }

        return codes.DistinctBy(c => string.Join(' ', c)).ToList();
    }

    /// <summary>States known to lead to the ending (the whole-game script goes on from them): reaching one is as good as the ending.</summary>
    public IReadOnlySet<string> KnownGood { get; init; } = new HashSet<string>();

    /// <summary>Told each step of progress found, for a failing run's story.</summary>
    public Action<string>? Trace { get; init; }

    public sealed record Outcome(bool Reached, int Steps, int Moves, int MostStates, string Why);

    public Outcome Run()
    {
        HeadlessPlay.Settle(_runtime);
        var here = GameSnapshot.Take(_runtime);
        if (KnownGood.Contains(here.Key))
        {
            return new Outcome(true, 0, 0, 0, "rejoined the script");
        }

        var seenSaves = new HashSet<string> { string.Join(',', here.Store) };
        var moves = 0;
        var most = 0;
        for (var step = 0; ; step++)
        {
            var (next, depth, states, why) = NearestProgress(here, seenSaves);
            moves += depth;
            most = Math.Max(most, states);
            if (why is "ending" or "rejoined the script")
            {
                return new Outcome(true, step, moves, most, why);
            }

            if (next == null)
            {
                here.Restore(_runtime);
                return new Outcome(false, step, moves, most, why);
            }

            Trace?.Invoke($"step {step}: {depth} moves, {Changed(here, next)}");
            seenSaves.Add(string.Join(',', next.Store));
            here = next;
        }
    }

    private static string Changed(GameSnapshot before, GameSnapshot after)
    {
        var keys = FourDoors.Game.State.SaveKeys.All.ToArray();
        return string.Join(", ", keys.Select((k, i) => (k.Key, Before: before.Store[i], After: after.Store[i]))
            .Where(c => c.Before != c.After).Select(c => $"{c.Key} {c.Before}->{c.After}"));
    }

    private (GameSnapshot? Next, int Depth, int States, string Why) NearestProgress(GameSnapshot start, HashSet<string> seenSaves)
    {
        var visited = new HashSet<string> { start.Key };
        var queue = new Queue<(GameSnapshot State, int Depth)>();
        queue.Enqueue((start, 0));
        while (queue.TryDequeue(out var node))
        {
            node.State.Restore(_runtime);
            foreach (var move in Moves())
            {
                node.State.Restore(_runtime);
                if (!Apply(move))
                {
                    continue;
                }

                if (_runtime.SceneName == "EndingScene")
                {
                    return (null, node.Depth + 1, visited.Count, "ending");
                }

                var after = GameSnapshot.Take(_runtime);
                if (KnownGood.Contains(after.Key))
                {
                    return (null, node.Depth + 1, visited.Count, "rejoined the script");
                }

                if (!seenSaves.Contains(string.Join(',', after.Store)))
                {
                    return (after, node.Depth + 1, visited.Count, "progress");
                }

                if (visited.Add(after.Key))
                {
                    queue.Enqueue((after, node.Depth + 1));
                }
            }

            if (visited.Count > StatesPerStep)
            {
                return (null, 0, visited.Count, $"dead end: no progress within {visited.Count} states");
            }
        }

        return (null, 0, visited.Count, $"dead end: {visited.Count} states reachable, none changes the save or ends the game");
    }

    /// <summary>What can be done from here: taps on reachable controls (#Name) and the codes whose first button is reachable.</summary>
    public List<string[]> Moves(bool singleCodeButtons = false)
    {
        var moves = new List<string[]>();
        var pressable = new HashSet<string>();
        foreach (var control in HeadlessPlay.Reachable(_runtime))
        {
            var handlers = HeadlessPlay.HandlersOf(_runtime, control).ToList();
            if (handlers.Any(h => Outside.Contains(h[..h.IndexOf('.')])))
            {
                continue;
            }

            var bare = handlers.Select(h => h[(h.IndexOf('.') + 1)..]).ToList();
            pressable.UnionWith(bare);
            if (singleCodeButtons || !bare.Any(CodeButtons.Contains))
            {
                moves.Add(["#" + control.Name]);
            }
        }

        moves.AddRange(_codes.Where(c => pressable.Contains(c[0])));
        return moves;
    }

    /// <summary>Taps a control (#Name) or presses a code's handlers in turn, letting each settle; false if one cannot be pressed.</summary>
    public bool Apply(string[] move)
    {
        foreach (var step in move)
        {
            var control = step.StartsWith('#')
                ? _runtime.Find(step[1..])
                : HeadlessPlay.Reachable(_runtime).FirstOrDefault(c => HeadlessPlay.HandlersOf(_runtime, c).Any(h => h.EndsWith("." + step, StringComparison.Ordinal)));
            if (control == null || _runtime.SceneName != "MainScene")
            {
                return false;
            }

            var centre = _runtime.CentreOf(control);
            _runtime.Tap(centre.X, centre.Y);
            _runtime.Frame(0);
            HeadlessPlay.Settle(_runtime, SettleFrame);
        }

        return true;
    }
}

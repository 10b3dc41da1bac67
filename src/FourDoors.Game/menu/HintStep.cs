using System.Reflection;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Menu;

/// <summary>
/// One step of the way through, declared beside the logic of the room it is solved in: hint card
/// <see cref="Card"/> is due while <see cref="Due"/> holds. Each room lists its own as a static
/// <c>HintStep[] Hints</c>; the menu searches them all in card order.
/// </summary>
public sealed record HintStep(int Card, Func<bool> Due)
{
    /// <summary>Every step the scripts declare, by card; the cards run 1, 2, 3 ... with none missing or given twice.</summary>
    public static IReadOnlyList<HintStep> All { get; } = Collect();

    private static List<HintStep> Collect()
    {
        var steps = typeof(HintStep).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(GameScript)))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => f.FieldType == typeof(HintStep[]) && f.IsInitOnly)
            .SelectMany(f => (HintStep[])f.GetValue(null)!)
            .OrderBy(s => s.Card)
            .ToList();
        var wrong = steps.Select((s, i) => (s.Card, Expected: i + 1)).FirstOrDefault(c => c.Card != c.Expected);
        return wrong == default
            ? steps
            : throw new InvalidOperationException($"hint card {wrong.Expected} is {(wrong.Card > wrong.Expected ? "missing" : "declared twice")}: the cards must run 1 to {steps.Count}, each declared once");
    }
}

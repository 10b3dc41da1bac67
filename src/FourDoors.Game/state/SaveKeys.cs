using System.Reflection;
using FourDoors.Game.Inventory;
using FourDoors.Game.Menu;
using FourDoors.Game.Platform;

namespace FourDoors.Game.State;

/// <summary>One saved integer: a static field and the store key it is mirrored under.</summary>
public sealed class SavedValue(FieldInfo flag)
{
    public string Field => flag.Name;

    public string Key { get; } = SaveKeys.KeyOf(flag.Name);

    public int Get() => (int)flag.GetValue(null)!;

    public void Set(int value) => flag.SetValue(null, value);

    /// <summary>The values its declaration gives it, or null where its kind says them.</summary>
    public TakesAttribute? Takes => flag.IsDefined(typeof(TakesAttribute)) ? flag.GetCustomAttribute<TakesAttribute>() : null;
}

/// <summary>
/// The registry of every saved value: each static int a script marks <see cref="SavedAttribute"/>. The
/// progress flags come first, the fields of <see cref="ItemScript"/> that each room declares in its own
/// folder (ItemScript.Room.Flags.cs); then the other scripts' saved fields, such as the hint counter.
/// Within a script they go by name, the order the save file lists its keys in, so where a room's file
/// stands or a field is moved changes nothing. The restore, the ranges and the tests all walk this list,
/// so a flag cannot be saved in one place and forgotten in another.
/// </summary>
public static class SaveKeys
{
    public static readonly IReadOnlyList<SavedValue> Flags = SavedIn(typeof(ItemScript));

    public static readonly SavedValue HintCounter =
        new(typeof(MenuScript).GetField(nameof(MenuScript.HintMitaNo))!);

    /// <summary>Every key the game writes: the progress flags and the hint counter.</summary>
    public static IEnumerable<SavedValue> All => Everything;

    private static readonly List<SavedValue> Everything = Flags.Concat(typeof(SaveKeys).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(GameScript)) && t != typeof(ItemScript))
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .SelectMany(SavedIn))
        .ToList();

    private static List<SavedValue> SavedIn(Type script) => script
        .GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
        .Where(f => f.IsDefined(typeof(SavedAttribute)))
        .OrderBy(f => f.Name, StringComparer.Ordinal)
        .Select(f => new SavedValue(f))
        .ToList();

    public static string KeyOf(string field) => field + "Save";

    /// <summary>Whether the game could have saved <paramref name="value"/> under <paramref name="key"/>:
    /// a key it writes, holding a value of that flag's kind. A flag takes the values its
    /// <see cref="TakesAttribute"/> gives, else an item's flag an item state, the hint counter a hint's
    /// number, the rest yes or no.</summary>
    public static bool Accepts(string key, int value) =>
        Ranges.TryGetValue(key, out Func<int, bool>? fits) && fits(value);

    private static readonly Dictionary<string, Func<int, bool>> Ranges = BuildRanges();

    private static Dictionary<string, Func<int, bool>> BuildRanges()
    {
        var items = ItemTable.Items.Select(i => i.Flag).ToHashSet();
        var ranges = new Dictionary<string, Func<int, bool>>(StringComparer.Ordinal);
        foreach (var flag in Flags)
        {
            ranges[flag.Key] = flag.Takes is { } takes ? takes.Has
                : items.Contains(flag.Field) ? v => v is >= ItemTable.NotTaken and <= ItemTable.UsedUp
                : v => v is 0 or 1;
        }

        ranges[HintCounter.Key] = v => v >= 0 && v <= MenuScript.HintDue.Count;
        return ranges;
    }
}

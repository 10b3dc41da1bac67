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
}

/// <summary>
/// The registry of every saved value: each static int a script marks <see cref="SavedAttribute"/>, the
/// progress flags first in the order they are declared, then the hint counter. The restore, the ranges
/// and the tests all walk this list, so a flag cannot be saved in one place and forgotten in another.
/// </summary>
public static class SaveKeys
{
    public static readonly IReadOnlyList<SavedValue> Flags = SavedIn(typeof(ItemScript));

    public static readonly SavedValue HintCounter =
        new(typeof(MenuScript).GetField(nameof(MenuScript.HintMitaNo))!);

    /// <summary>Every key the game writes: the fifty flags and the hint counter.</summary>
    public static IEnumerable<SavedValue> All => Everything;

    private static readonly List<SavedValue> Everything = Flags.Concat(typeof(SaveKeys).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(GameScript)) && t != typeof(ItemScript))
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .SelectMany(SavedIn))
        .ToList();

    // In declaration order: the flags' file is the registry, laid out as the save's keys are listed.
    private static List<SavedValue> SavedIn(Type script) => script
        .GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
        .Where(f => f.IsDefined(typeof(SavedAttribute)))
        .OrderBy(f => f.MetadataToken)
        .Select(f => new SavedValue(f))
        .ToList();

    public static string KeyOf(string field) => field + "Save";

    /// <summary>Whether the game could have saved <paramref name="value"/> under <paramref name="key"/>:
    /// a key it writes, holding a value of that flag's kind. Items hold an item state (the two never used
    /// up only 0 to 3), the hint counter a hint's number, two flags their own few values, the rest yes or no.</summary>
    public static bool Accepts(string key, int value) =>
        Ranges.TryGetValue(key, out Func<int, bool>? fits) && fits(value);

    private static readonly Dictionary<string, Func<int, bool>> Ranges = BuildRanges();

    private static Dictionary<string, Func<int, bool>> BuildRanges()
    {
        var items = ItemTable.Items.Select(i => i.Flag).ToHashSet();
        string[] neverUsedUp = [nameof(ItemScript.ParashotToru), nameof(ItemScript.FlashLightToru)];
        var ranges = new Dictionary<string, Func<int, bool>>(StringComparer.Ordinal);
        foreach (var flag in Flags)
        {
            ranges[flag.Key] = flag.Field switch
            {
                nameof(ItemScript.OpenFlowerNo) => v => v is >= 0 and <= 2,
                nameof(ItemScript.WhiteBlokenButtonKowareta) => v => v is 0 or 1 or 4,
                _ when neverUsedUp.Contains(flag.Field) => v => v is >= ItemTable.NotTaken and < ItemTable.UsedUp,
                _ when items.Contains(flag.Field) => v => v is >= ItemTable.NotTaken and <= ItemTable.UsedUp,
                _ => v => v is 0 or 1,
            };
        }

        ranges[HintCounter.Key] = v => v >= 0 && v <= MenuScript.HintDue.Count;
        return ranges;
    }
}

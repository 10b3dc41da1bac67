using System.Reflection;
using FourDoors.Game.Inventory;
using FourDoors.Game.Menu;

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
/// The registry of every saved value: each progress flag but the final one, and the hint counter.
/// The restore and the tests both walk this list, so a flag cannot be saved in one place and forgotten in another.
/// </summary>
public static class SaveKeys
{
    public static readonly IReadOnlyList<SavedValue> Flags = typeof(ItemScript)
        .GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
        .Where(f => f.FieldType == typeof(int) && f.Name != nameof(ItemScript.SaigoFlag))
        .OrderBy(f => f.MetadataToken)
        .Select(f => new SavedValue(f))
        .ToList();

    public static readonly SavedValue HintCounter =
        new(typeof(MenuScript).GetField(nameof(MenuScript.HintMitaNo))!);

    /// <summary>Every key the game writes: the fifty flags and the hint counter.</summary>
    public static IEnumerable<SavedValue> All => Flags.Append(HintCounter);

    public static string KeyOf(string field) => field + "Save";
}

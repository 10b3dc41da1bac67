using System.Reflection;

namespace FourDoors.Game.Platform;

/// <summary>
/// A content setting the logic reads: a lock's target or a count the clue pictures show too, with
/// the values it can take. Each is a static field beside the logic that reads it; its room's file in
/// content/settings/rooms/ gives its value, within its range, and no other file gives it.
/// </summary>
public sealed record Setting(string Name, int Min, int Max, string Meaning)
{
    /// <summary>Every setting the game declares, by name.</summary>
    public static IReadOnlyList<Setting> All { get; } = typeof(Setting).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
        .Where(f => f.FieldType == typeof(Setting) && f.IsInitOnly)
        .Select(f => (Setting)f.GetValue(null)!)
        .OrderBy(s => s.Name, StringComparer.Ordinal)
        .ToList();
}

using System.Reflection;

namespace FourDoors.Game.State;

/// <summary>
/// Puts every static field of the game's scripts back to its process-start value, so a test or the
/// automation's restart sees a fresh process. Not part of play: the menu's own reset keeps what it must.
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static List<(FieldInfo Field, object? Value)>? _initial;

    /// <summary>Records the process-start values; the first call wins, so call it before any play.</summary>
    public static void Capture()
    {
        lock (Gate)
        {
            _initial ??= MutableStatics().Select(f => (f, Copy(f.GetValue(null)))).ToList();
        }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            if (_initial is null)
            {
                Capture();
                return;
            }

            foreach (var (field, value) in _initial)
            {
                field.SetValue(null, Copy(value));
            }
        }
    }

    /// <summary>Every static field the scripts can change, with its current value, for dumps.</summary>
    public static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(StaticState).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsSubclassOf(typeof(Platform.GameScript)))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<'))
            .OrderBy(f => f.DeclaringType!.Name, StringComparer.Ordinal).ThenBy(f => f.Name, StringComparer.Ordinal);

    private static object? Copy(object? value) => value is Array array ? array.Clone() : value;
}

using System.Reflection;
using FourDoors.Game.Platform;

namespace FourDoors.Game.State;

/// <summary>
/// The one place the scripts' static fields go back to their process-start values, read from what each
/// field declares beside itself (<see cref="LastsAttribute"/>, <see cref="SavedAttribute"/>): the menu's
/// reset, a game begun afresh, and, for a test or the automation's restart, a whole new process.
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static List<Initial>? _initial;

    // Read when a reset first asks, not at the capture, which every start makes.
    private static Until?[]? _lasts;

    /// <summary>Records the process-start values; the first call wins, so call it before any play.</summary>
    public static void Capture()
    {
        lock (Gate)
        {
            _initial ??= MutableStatics().Select(f => new Initial(f, Copy(f.GetValue(null)))).ToList();
        }
    }

    /// <summary>Every static back to its process-start value, as a new process would find it.</summary>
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

    /// <summary>The fields that last until <paramref name="until"/>, back to their process-start values; nothing else moves.</summary>
    public static void Reset(Until until)
    {
        lock (Gate)
        {
            Capture();
            _lasts ??= _initial!.Select(s => s.Field.GetCustomAttribute<LastsAttribute>()?.Until).ToArray();
            for (var i = 0; i < _lasts.Length; i++)
            {
                if (_lasts[i] == until)
                {
                    _initial![i].Field.SetValue(null, Copy(_initial[i].Value));
                }
            }
        }
    }

    /// <summary>Every static field the scripts can change, with its current value, for dumps.</summary>
    public static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(StaticState).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsSubclassOf(typeof(GameScript)))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<'))
            .OrderBy(f => f.DeclaringType!.Name, StringComparer.Ordinal).ThenBy(f => f.Name, StringComparer.Ordinal);

    private static object? Copy(object? value) => value is Array array ? array.Clone() : value;

    /// <summary>A field and its process-start value. A class, not a tuple: the list and the query that
    /// fill it at every start are then precompiled code, where a tuple's are compiled at each.</summary>
    private sealed record Initial(FieldInfo Field, object? Value);
}

namespace FourDoors.Game.Platform;

/// <summary>Until when a script's static field keeps what play puts in it.</summary>
public enum Until
{
    /// <summary>The menu's reset (back to the title, the erase, quitting from the menu) puts it back to
    /// its start value: a view's place code, a lock's letters, a dial.</summary>
    MenuReset,

    /// <summary>Kept through the menu's reset; a game begun afresh from the title or the ending forgets
    /// it, as a new process does.</summary>
    FreshGame,

    /// <summary>Kept until the process ends: what is set up once, or never changes.</summary>
    ProcessEnd,
}

/// <summary>
/// Says how long an unsaved static field of a script lasts, beside the field itself. Every static a
/// script can change says this or <see cref="SavedAttribute"/>; the resets read nothing else.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class LastsAttribute(Until until) : Attribute
{
    public Until Until { get; } = until;
}

/// <summary>A static int kept in the save store under its name plus "Save", and rebuilt from it each time
/// the main scene starts. A saved file is refused if it holds a value the flag cannot take: those its
/// <see cref="TakesAttribute"/> gives, else an item's state for an item's flag, else yes or no.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SavedAttribute : Attribute
{
}

/// <summary>The values a saved flag takes when they are not yes or no, nor an item's state. An attribute
/// of its own, not the saved mark's: only the few flags that have it are read for it at the save's load.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class TakesAttribute(params int[] values) : Attribute
{
    // A loop of its own: the framework's generic search over ints is compiled at the save's load otherwise.
    public bool Has(int value)
    {
        foreach (var v in values)
        {
            if (v == value)
            {
                return true;
            }
        }

        return false;
    }
}

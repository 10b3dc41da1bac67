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
/// the main scene starts. A saved file is refused if it holds a value the flag cannot take: the
/// <paramref name="values"/> given here, else an item's state for an item's flag, else yes or no.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SavedAttribute(params int[] values) : Attribute
{
    public IReadOnlyList<int> Values { get; } = values;
}

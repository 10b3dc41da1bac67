namespace FourDoors.Game.Platform;

/// <summary>
/// Marks a handler as a button of a coded lock, named by <paramref name="lockName"/> within its script: a
/// press is one symbol of a code and means something only in a row with the lock's other buttons. The
/// whole-game search enters such a lock's codes, never its buttons one by one.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class KeypadAttribute(string lockName) : Attribute
{
    public string Lock { get; } = lockName;
}

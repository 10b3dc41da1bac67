namespace FourDoors.Game.Platform;

/// <summary>
/// Marks a script attached many times, each attachment binding only the slots its spot uses. Any
/// other script is attached once and its scene must bind every element field it declares.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AttachedInSlotsAttribute : Attribute
{
}

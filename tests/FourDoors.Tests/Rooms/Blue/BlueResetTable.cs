/*
 * Pairs static BlueScript fields with a non-default value and the cleared one, 0 or an empty
 * string, as rows for the ResetTable base.
 */
using FourDoors.Game.Rooms.Blue;
using FourDoors.Tests.Menu;

namespace FourDoors.Tests.Rooms.Blue;

internal sealed class BlueResetTable : ResetTable
{
    /// <summary>
    /// Each dial's offset is its count times -85, so N at 4 stands at -340.
    /// </summary>
    public override IEnumerable<ResetField> Fields =>
    [
        new(typeof(BlueScript), "BlueBasho", 7, 0),
        new(typeof(BlueScript), "RanpString", "YYG", ""),
        new(typeof(BlueScript), "NButtonNo", 4, 0), new(typeof(BlueScript), "EButtonNo", 6, 0),
        new(typeof(BlueScript), "SButtonNo", 1, 0), new(typeof(BlueScript), "WButtonNo", 5, 0),
        new(typeof(BlueScript), "NButtonX", -340, 0), new(typeof(BlueScript), "EButtonX", -510, 0),
        new(typeof(BlueScript), "SButtonX", -85, 0), new(typeof(BlueScript), "WButtonX", -425, 0),
        new(typeof(BlueScript), "HikidasiOpenCloseNo", 3, 0),
    ];
}

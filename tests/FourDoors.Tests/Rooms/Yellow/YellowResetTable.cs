/*
 * Lists the script fields a reset concerns, each with a value from play followed by its cleared
 * value. The names are strings, so renaming a field means changing it here too.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Rooms.Yellow;
using FourDoors.Tests.Menu;

namespace FourDoors.Tests.Rooms.Yellow;

internal sealed class YellowResetTable : ResetTable
{
    public override IEnumerable<ResetField> Fields =>
    [
        new(typeof(YellowScript), "YellowBasho", 5, 0),
        new(typeof(YellowScript), "KabeNumber", "493", ""),
        new(typeof(YellowScript), "HaisuikouString", "WN", ""),
        new(typeof(YellowScript), "CockString", "RLL", ""),
        new(typeof(ItemScript), "SaigoFlag", 1, 0),
    ];
}

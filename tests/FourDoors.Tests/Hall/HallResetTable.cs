/*
 * Gives the shared ResetTable two static hall fields, each with a changed value followed by its
 * starting value.
 */
using FourDoors.Game.Hall;
using FourDoors.Tests.Menu;

namespace FourDoors.Tests.Hall;

internal sealed class HallResetTable : ResetTable
{
    public override IEnumerable<ResetField> Fields =>
    [
        new(typeof(KaitenScript), "Basho", 3, 1),
        new(typeof(KaitenScript), "BashoString", "RBRG", "R"),
    ];
}

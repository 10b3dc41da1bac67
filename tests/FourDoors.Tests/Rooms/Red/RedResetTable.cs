/*
 * Gives the reset tests RedScript's view code and letter buffer, each with a mid-game and a
 * cleared value.
 */
using FourDoors.Game.Rooms.Red;
using FourDoors.Tests.Menu;

namespace FourDoors.Tests.Rooms.Red;

internal sealed class RedResetTable : ResetTable
{
    public override IEnumerable<ResetField> Fields =>
    [
        new(typeof(RedScript), "RedBasho", 30, 0),
        new(typeof(RedScript), "TateYoko", "DRB", ""),
    ];
}

using FourDoors.Game.Rooms.Green;
using FourDoors.Tests.Menu;

namespace FourDoors.Tests.Rooms.Green;

/// <summary>Every int of the Green room's script: the place code, the back wall's panels and the faucet panel's dials, each with its offset on its strip.</summary>
internal sealed class GreenResetTable : ResetTable
{
    private static readonly string[] Ints =
    [
        "GreenBasho",
        "OkuPanel01", "OkuPanel02", "OkuPanel03", "OkuPanel04", "OkuPanel05",
        "OkuPanel01X", "OkuPanel02X", "OkuPanel03X", "OkuPanel04X", "OkuPanel05X",
        "NButton", "EButton", "SButton", "WButton", "NButtonX", "EButtonX", "SButtonX", "WButtonX",
    ];

    public override IEnumerable<ResetField> Fields => Ints.Select(f => new ResetField(typeof(GreenScript), f, 2, 0));
}

using FourDoors.Game.Hall;
using FourDoors.Game.Inventory;
using FourDoors.Game.Rooms.Blue;
using FourDoors.Game.Rooms.Green;
using FourDoors.Game.Rooms.Red;
using FourDoors.Game.Rooms.Yellow;

namespace FourDoors.Game.Menu;

public sealed partial class MenuScript
{
    /// <summary>
    /// Puts the unsaved play state back to its start values, so the next main scene starts in the
    /// hall facing Red with no room open. Saved flags are left to the next restore; the turn
    /// counters, the Green side and the hint counter are kept on purpose. Never touches the store.
    /// </summary>
    public void NonSave()
    {
        KaitenScript.Basho = 1;
        KaitenScript.BashoString = "R";

        RedScript.RedBasho = 0;
        RedScript.TateYoko = "";

        BlueScript.BlueBasho = 0;
        BlueScript.RanpString = "";
        BlueScript.NButtonNo = 0;
        BlueScript.EButtonNo = 0;
        BlueScript.SButtonNo = 0;
        BlueScript.WButtonNo = 0;
        BlueScript.NButtonX = 0;
        BlueScript.EButtonX = 0;
        BlueScript.SButtonX = 0;
        BlueScript.WButtonX = 0;
        BlueScript.HikidasiOpenCloseNo = 0;

        YellowScript.YellowBasho = 0;
        YellowScript.KabeNumber = "";
        YellowScript.HaisuikouString = "";
        YellowScript.CockString = "";

        GreenScript.GreenBasho = 0;
        GreenScript.OkuPanel01 = 0;
        GreenScript.OkuPanel02 = 0;
        GreenScript.OkuPanel03 = 0;
        GreenScript.OkuPanel04 = 0;
        GreenScript.OkuPanel05 = 0;
        GreenScript.OkuPanel01X = 0;
        GreenScript.OkuPanel02X = 0;
        GreenScript.OkuPanel03X = 0;
        GreenScript.OkuPanel04X = 0;
        GreenScript.OkuPanel05X = 0;
        GreenScript.NButton = 0;
        GreenScript.EButton = 0;
        GreenScript.SButton = 0;
        GreenScript.WButton = 0;
        GreenScript.NButtonX = 0;
        GreenScript.EButtonX = 0;
        GreenScript.SButtonX = 0;
        GreenScript.WButtonX = 0;

        ItemScript.SaigoFlag = 0;
        MenuNo = 0;
    }
}

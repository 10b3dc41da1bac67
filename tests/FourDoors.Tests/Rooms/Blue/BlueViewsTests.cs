/*
 * Drives BlueScript on a ScriptFixture, without the real scene, and compares the exact set of
 * shown elements. The tests follow one pattern: write the static flags and the place code
 * BlueBasho, show the elements an earlier step would have left, call one handler, then check the
 * pictures and the code. Handlers named in test data are called by reflection. Together the tables
 * describe the room as a tree of views, where a handler goes down to a view and writes its code,
 * and BlueBack goes up to the parent.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Rooms.Blue;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Blue;

/// <summary>
/// The tests write static fields of BlueScript and ItemScript, so they belong to a shared
/// collection, whose tests xUnit does not run in parallel.
/// </summary>
[Collection(nameof(GameStateCollection))]
public class BlueViewsTests
{
    // code before; flags "RanpOwari,BulebTuketa"; shown before; what BlueBack leaves shown; code after; drawer count after
    [Theory]
    [InlineData(1, "0,0", "blueRoom01 blueBackButton Ranp000 Ranp001", "BlueBlackToClear", 0, 2)]
    [InlineData(2, "0,0", "blueRoom01 Ranp000 Cavinet00 Ranp010 Ranp011 Ranp012", "blueRoom01 BlueGrayToClear Ranp000", 1, 2)]
    [InlineData(2, "1,1", "blueRoom01 Ranp000 Cavinet00 Ranp012", "blueRoom01 BlueGrayToClear Ranp001", 1, 2)] // the overview lamp turns lit
    [InlineData(3, "0,0", "Cavinet00 Cavinet01 Cavinet02 RanpAsiDake00 RanpAsiDake01", "BlueBlaunToClear Cavinet00", 2, 0)]
    [InlineData(4, "0,1", "Cavinet00 Ranp010 RanpUP01 RanpUP02 RanpUP03", "BlueBlaunToClear Cavinet00 Ranp011", 2, 2)]
    [InlineData(4, "1,1", "Cavinet00 Ranp010 Ranp011 RanpUP02", "BlueBlaunToClear Cavinet00 Ranp012", 2, 2)]
    [InlineData(4, "0,0", "Cavinet00 Ranp010 RanpUP03", "BlueBlaunToClear Cavinet00 Ranp010", 2, 2)]
    [InlineData(5, "0,0", "SitaTobira01 SitaTobira03 Hikidasi02 TjiButton", "BlueBlaunToClear Cavinet00", 2, 2)]
    [InlineData(6, "0,0", "SitaTobira02 SitaTobira03", "BlueBlaunToClear Cavinet00 SitaTobira01", 5, 2)]
    [InlineData(7, "0,0", "SitaTobira01 Hikidasi02 Hikidasi03 KagiButton", "BlueBlaunToClear SitaTobira01", 5, 2)]
    [InlineData(10, "0,0", "blueRoom01 bed01", "blueRoom01 BlueGrayToClear", 1, 2)]
    [InlineData(11, "0,0", "bed01 MakuraUp01 MakuraUp02 MakuraUp03 HanaFukuramiImage HanaButton", "bed01 BlueGrayToClear", 10, 2)]
    [InlineData(21, "0,0", "blueRoom01 Tenjou01 Tenjou02", "blueRoom01 BlueGrayToClear", 1, 2)]
    [InlineData(31, "0,0", "MiageImage MiageMirarenaiImage MiageMirarenaiImage02 blueBackButton", "BlueGrayToClear MiageImage", 10, 2)]
    [InlineData(41, "0,0", "Cavinet01 Hikidasi01 BubleToruButton", "BlueBlaunToClear Cavinet01", 3, 0)]
    [InlineData(42, "0,0", "Hikidasi01 HikidasiOku01 BubleButton", "BlueAnime01 BlueCaver Hikidasi01", 41, 2)]
    [InlineData(0, "0,0", "bed01", "bed01", 0, 2)] // outside the room: nothing happens
    [InlineData(8, "0,0", "bed01", "bed01", 8, 2)] // a code without a row: nothing happens
    public void The_back_button_closes_the_view_on_top_and_returns_to_its_parent(int code, string flags, string before, string after, int next, int drawerAfter)
    {
        var blue = new ScriptFixture<BlueScript>();
        ItemScript.RanpOwari = int.Parse(flags.Split(',')[0]);
        ItemScript.BulebTuketa = int.Parse(flags.Split(',')[1]);
        // Shows the view and what lies under it, including pictures BlueBack has to hide. For code
        // 4 with both flags at 1, Ranp010, Ranp011 and RanpUP02 must all go and Ranp012 must come.
        foreach (var name in before.Split(' '))
        {
            blue[name].Show();
        }

        BlueScript.BlueBasho = code;
        // Starts at a value other than 0, so the rows show which steps clear it: leaving 3 or 41
        // gives 0, and the other rows keep 2.
        BlueScript.HikidasiOpenCloseNo = 2;
        BlueScript.RanpString = "YYG";

        blue.Script.BlueBack();

        // The comparison is exact, so a picture left behind fails as surely as a missing one. The
        // expected names are sorted ordinally to match the order of ShownElements.
        Assert.Equal(after.Split(' ').Order(StringComparer.Ordinal), blue.ShownElements);
        Assert.Equal(next, BlueScript.BlueBasho);
        Assert.Equal(drawerAfter, BlueScript.HikidasiOpenCloseNo);
        // Leaving the lamp close-up, code 4, drops the colours entered so far; stepping back from
        // other views must keep them.
        Assert.Equal(code == 4 ? "" : "YYG", BlueScript.RanpString);
        // Stepping back must not flush the save store.
        Assert.Equal(0, blue.Store.FlushCount);
    }

    [Theory]
    [InlineData(0, "BlueBlackToClear Ranp000 blueBackButton blueRoom01")]
    [InlineData(1, "BlueBlackToClear Ranp001 blueBackButton blueRoom01")]
    [InlineData(2, "BlueBlackToClear blueBackButton blueRoom01")]
    public void Entering_shows_the_overview_with_the_lamp_as_it_is(int ranpOwari, string shown)
    {
        var blue = new ScriptFixture<BlueScript>();
        ItemScript.RanpOwari = ranpOwari;
        // A stale code from another view, so the final check proves that BlueIn01 itself writes 1.
        BlueScript.BlueBasho = 21;
        blue.Script.BlueIn01();
        // RanpOwari picks Ranp000 at 0 and Ranp001 at 1; at 2 neither lamp picture is shown.
        Assert.Equal(shown.Split(' ').Order(StringComparer.Ordinal), blue.ShownElements);
        Assert.Equal(1, BlueScript.BlueBasho);
    }

    // Every picture that shows the lower door shut draws it ajar once its lock has opened, and shut while it
    // is locked (an overlay an earlier visit left shown included); shut with the blue key fitted, the key in
    // its keyhole (the ajar door draws its own): the handler that shows each picture, or the step back that
    // uncovers it.
    [Theory]
    [InlineData("BlueIn01", 0)]
    [InlineData("Cavinet00Click", 1)]
    [InlineData("HikidasiUpClick", 2)]
    [InlineData("CavinetUnderUpClick", 2)]
    [InlineData("BlueBack", 6)]
    [InlineData("BlueBack", 5)]
    public void The_lower_door_stands_ajar_wherever_it_is_seen_once_its_lock_has_opened(string handler, int code)
    {
        string[] ajar = ["RoomLowerDoorAjar", "CabinetLowerDoorAjar", "DrawerLowerDoorAjar", "LowerDoorAjar"];
        string[] key = ["RoomLowerDoorKey", "CabinetLowerDoorKey", "DrawerLowerDoorKey", "LowerDoorKey"];
        // Open wins over fitted: (1, 1) shows the ajar overlays and no key, (0, 1) the key
        // overlays alone, and (0, 0) none of them.
        foreach (var (open, fitted) in new[] { (1, 1), (0, 1), (0, 0) })
        {
            var blue = new ScriptFixture<BlueScript>();
            ItemScript.CavinetUnderOwari = open;
            ItemScript.BlueKeyTukeru = fitted;
            // One overlay of each kind is shown beforehand, so a handler that only shows the right
            // ones without hiding the wrong ones fails.
            blue["CabinetLowerDoorAjar"].Show();
            blue["LowerDoorKey"].Show();
            BlueScript.BlueBasho = code;
            // A handler name that no longer matches a public method gives null here and makes the
            // test throw, so renaming a handler means updating the table.
            typeof(BlueScript).GetMethod(handler)!.Invoke(blue.Script, null);
            // All four pictures are checked after each handler, not just the one it opens, so a
            // handler has to refresh the whole group.
            Assert.All(ajar, name => Assert.Equal(open == 1, blue[name].Shown));
            Assert.All(key, name => Assert.Equal(open == 0 && fitted == 1, blue[name].Shown));
        }
    }

    // Once the flower under it is taken, the pillow stands aside in the room, on the bed and in its close-up,
    // and lies in place before (an earlier play's overlay left shown included): the handler that shows each
    // picture, or the step back that uncovers it.
    [Theory]
    [InlineData("BlueIn01", 0)]
    [InlineData("BedClick01", 1)]
    [InlineData("MakuraUpClick", 10)]
    [InlineData("BlueBack", 11)]
    [InlineData("BlueBack", 10)]
    public void The_pillow_stays_stood_aside_once_the_flower_under_it_is_taken(string handler, int code)
    {
        string[] aside = ["RoomPillowAside", "BedPillowAside", "PillowSetAside"];
        // FlowerToru is more than a yes or no: 4 counts as taken just as 1 does, and only 0 puts
        // the pillow back in place.
        foreach (var flower in new[] { 0, 1, 4 })
        {
            var blue = new ScriptFixture<BlueScript>();
            ItemScript.FlowerToru = flower;
            // With flower at 0 this overlay is out of date and the handler must hide it.
            blue["PillowSetAside"].Show();
            BlueScript.BlueBasho = code;
            typeof(BlueScript).GetMethod(handler)!.Invoke(blue.Script, null);
            Assert.All(aside, name => Assert.Equal(flower != 0, blue[name].Shown));
        }
    }

    // handler; flags "RanpOwari,BulebTuketa,CavinetUnderOwari,BlueKeyTukeru,TjiKeyToru,BlueKeyToru"; shown after; code after (-1: unchanged)
    [Theory]
    [InlineData("Cavinet00Click", "0,0,0,0,0,0", "BlueGrayToClear Cavinet00 Ranp010", 2)]
    [InlineData("Cavinet00Click", "0,1,0,0,0,0", "BlueGrayToClear Cavinet00 Ranp011", 2)]
    [InlineData("Cavinet00Click", "1,1,0,0,0,0", "BlueGrayToClear Cavinet00 Ranp012", 2)]
    [InlineData("Cavinet00Click", "1,0,0,0,0,0", "BlueGrayToClear Cavinet00", 2)] // no variant holds
    [InlineData("HikidasiUpClick", "1,0,0,0,0,0", "BlueGrayToClear Cavinet01 RanpAsiDake01", 3)]
    [InlineData("CavinetUp01Click", "0,1,0,0,0,0", "BlueGrayToClear RanpUP01", 4)]
    [InlineData("CavinetUp01Click", "1,1,0,0,0,0", "BlueGrayToClear RanpUP02", 4)]
    [InlineData("CavinetUp01Click", "1,0,0,0,0,0", "BlueGrayToClear RanpUP03", 4)]
    [InlineData("CavinetUnderUpClick", "0,0,0,0,0,0", "BlueGrayToClear Cavinet00 SitaTobira01", 5)]
    [InlineData("CavinetUnderUpClick02", "0,0,0,0,0,0", "BlueBlaunToClear SitaTobira02 TukeruButton", 6)]
    [InlineData("CavinetUnderUpClick02", "0,0,0,1,0,0", "BlueBlaunToClear SitaTobira02 Tukeru02Button", 6)]
    [InlineData("CavinetUnderUpClick02", "0,0,1,1,0,0", "BlueAnime01 Cavinet00 SitaTobira01 SitaTobira03 TjiButton", 5)]
    [InlineData("CavinetUnderUpClick02", "0,0,1,1,1,0", "BlueAnime01 Cavinet00 SitaTobira01 SitaTobira03", 5)]
    [InlineData("CavinetUnderUpClick02", "0,0,2,0,0,0", "Cavinet00 SitaTobira01", -1)]
    [InlineData("CavinetMidUraClick01", "0,0,0,0,0,0", "Cavinet00 Hikidasi02 SitaTobira01", -1)]
    [InlineData("CavinetMidUraClick02", "0,0,0,0,0,0", "BlueBlaunToClear Cavinet00 Hikidasi03 KagiButton SitaTobira01", 7)]
    [InlineData("CavinetMidUraClick02", "0,0,0,0,0,1", "BlueBlaunToClear Cavinet00 Hikidasi03 SitaTobira01", 7)]
    [InlineData("TenjouClick", "1,0,0,0,0,0", "BlueGrayToClear Tenjou02", 21)]
    public void A_view_opens_with_the_variants_its_flags_choose(string handler, string flags, string shown, int code)
    {
        var blue = new ScriptFixture<BlueScript>();
        // The six numbers are read by position, in the order given above the table, so
        // "0,0,1,1,0,0" means the lower door is open and the blue key fitted.
        var f = flags.Split(',').Select(int.Parse).ToArray();
        (ItemScript.RanpOwari, ItemScript.BulebTuketa, ItemScript.CavinetUnderOwari, ItemScript.BlueKeyTukeru, ItemScript.TjiKeyToru, ItemScript.BlueKeyToru) = (f[0], f[1], f[2], f[3], f[4], f[5]);
        // These handlers work on top of the open cabinet, so its pictures are put there first and
        // reappear in the expected lists. Other handlers start from nothing shown, which is why
        // their rows name just what the handler adds.
        if (handler.StartsWith("CavinetUnder", StringComparison.Ordinal) || handler.StartsWith("CavinetMidUra", StringComparison.Ordinal))
        {
            blue["Cavinet00"].Show();
            blue["SitaTobira01"].Show();
            blue["Hikidasi02"].Show();
            // Hikidasi02 must start hidden, so the CavinetMidUraClick01 row passes only if the
            // handler shows it.
            blue["Hikidasi02"].Hide();
        }

        // No view in these tables has code 99, so finding it afterwards means the handler wrote
        // nothing. That is what -1 in a row asks for, as when CavinetUnderUpClick02 runs with
        // CavinetUnderOwari at 2.
        BlueScript.BlueBasho = 99;
        typeof(BlueScript).GetMethod(handler)!.Invoke(blue.Script, null);

        Assert.Equal(shown.Split(' ').Order(StringComparer.Ordinal), blue.ShownElements);
        Assert.Equal(code == -1 ? 99 : code, BlueScript.BlueBasho);
    }
}

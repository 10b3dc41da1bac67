/*
 * Checks that saved values come back into the static game fields when LoadScript starts, and that
 * held items return to their boxes. SaveKeys.All is the registry that ties a store key to a field,
 * and ItemTable says which flags are items and where each is shown. Tests of loading fill a
 * MemorySaveStore, make an unstarted script with Unstarted, and call Start last, because the
 * reading happens there. Fields set before Start show which values loading overwrites.
 */
using FourDoors.Engine.Save;
using FourDoors.Game.Inventory;
using FourDoors.Game.Menu;
using FourDoors.Game.Platform;
using FourDoors.Game.State;
using FourDoors.Tests.Logic;
using FourDoors.Tests.Save;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Inventory;

[Collection(nameof(GameStateCollection))]
public class RestoreTests
{
    /// <summary>
    /// A box at x 110 shows no item. A held item puts its box at x 0, with the item's row as y.
    /// </summary>
    private static readonly UiPoint Empty = new(110, 0);

    [Fact]
    public void The_registry_holds_exactly_the_fifty_one_keys_the_game_writes()
    {
        string[] expected =
        [
            "RanpOwari", "CavinetUnderOwari", "BlueKeyTukeru", "SofaNoHintMita02", "BulebNoHintMita", "BulebTuketa",
            "TjiKeyToru", "FlowerToru", "BlueKeyToru", "BulebToru", "ShawrOwaru", "KabeOwaru", "HaisuikouOwaru",
            "GreenOkuHintMita", "KabeHagasu", "CockTukeru", "Memo01Toru", "TanganToru01", "Cup02Toru",
            "TjiKeyTukeru", "TjiKeyMawasu", "TjiKey1KaiMawasita", "TjiKeyMadoAku", "SikakuSankakuHintMita",
            "RanpHintMita02", "KabeHintMita01", "CavinetHintMita", "CockToru", "RanpHintMita01", "OpenFlowerNo",
            "WhiteButtonTuketa", "WhiteBlokenButtonKowareta", "WBButtonIreta", "PinkButtonTuketa", "ParashotDeta",
            "SofaOwaru", "SofaNoHintMita01", "Cup01Toru", "WhiteButtonToru", "WhiteBlokenButtonToru",
            "PinkButtonToru", "ParashotToru", "RensToru", "TanganToru02", "FlashLightToru", "PoketOpen",
            "CupOnlySet", "CupWaterSet", "FlowerSet", "SiroiButtonMita", "HintMitaNo",
        ];
        // The flags by name, as the save file lists them, then the hint counter.
        Assert.Equal(expected[..^1].Order(StringComparer.Ordinal).Append("HintMitaNo").Select(f => f + "Save"), SaveKeys.All.Select(k => k.Key));
        Assert.Equal(16, ItemTable.Items.Count);
        // An item whose flag was missing from the registry would be lost on saving, so all sixteen
        // are looked up there.
        Assert.All(ItemTable.Items, i => Assert.Contains(SaveKeys.Flags, f => f.Field == i.Flag));
    }

    [Fact]
    public void Every_saved_key_is_read_back_and_memory_only_values_give_way()
    {
        var store = new MemorySaveStore();
        // Counting up from 5 gives each key a value of its own, so two keys mixed up would be
        // noticed, and it stays clear of the item states 1 to 4.
        var value = 5;
        foreach (var key in SaveKeys.All)
        {
            store.Write(key.Key, value++);
        }

        var load = Unstarted(store);
        ItemScript.SaigoFlag = 1;
        // This key is in the store, so the 1 set here must give way to the stored value, unlike
        // SaigoFlag above.
        ItemScript.OpenFlowerNo = 1;
        load.Start();

        value = 5;
        foreach (var key in SaveKeys.All)
        {
            Assert.Equal(value++, key.Get());
        }

        Assert.Equal(1, ItemScript.SaigoFlag); // never saved, never restored
        Assert.Equal(1, store.FlushCount);
        // The hint counter is the last key and the values began at 5, so it holds the number of
        // keys plus 4: with 51 keys, 55.
        Assert.Equal(SaveKeys.All.Count(), MenuScript.HintMitaNo - 4);
        Assert.All(Boxes(load), b => Assert.Equal(Empty, b.Position)); // 5 and up are no item state
    }

    [Fact]
    public void A_save_written_before_the_rooms_declared_their_flags_loads_as_it_was_written()
    {
        // Written by the build whose flags stood in one file: every key it wrote, each a value of its kind.
        var bytes = File.ReadAllBytes(Path.Combine(ScriptTests.RepoRoot(), "tests", "FourDoors.Tests", "Save", "every-key-0.9.0.dat"));
        // The bytes are placed under the store's main file name in an in-memory file system, so
        // they go through the real opening and checking without touching the disk.
        var fs = new MemorySaveFileSystem(new Dictionary<string, byte[]> { [MemorySaveFileSystem.PathOf(FileSaveStore.MainName)] = bytes });
        var file = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs, new SaveRules { Accepts = SaveKeys.Accepts });
        Assert.Null(file.Problem);
        var written = FileSaveStore.ReadFromDisk(MemorySaveFileSystem.Folder, fs);
        Assert.Equal(51, written.Count);
        // A file of nothing but 0 and 1 would say little about counters and item states, so at
        // least one larger value is required.
        Assert.Contains(written.Values, v => v > 1);

        var store = new MemorySaveStore();
        // The values are checked through the opened file store and copied to a memory store, from
        // which the script then loads.
        foreach (var (key, value) in written)
        {
            Assert.Equal(value, file.Read(key));
            store.Write(key, value);
        }

        Unstarted(store).Start();
        var items = ItemTable.Items.Select(i => i.Flag + "Save").ToHashSet();
        // Expected is the stored value, or 0 for a key not in the file, except that an item stored
        // as 2 or 3 comes back as held.
        Assert.All(SaveKeys.All, k => Assert.Equal(
            items.Contains(k.Key) && written.GetValueOrDefault(k.Key) is 2 or 3 ? ItemTable.Held : written.GetValueOrDefault(k.Key), k.Get()));

        // Written again, the same bytes.
        Assert.Equal(bytes, SaveFile.Encode(written.Keys.ToDictionary(k => k, store.Read)));
    }

    [Theory]
    [InlineData(new[] { "FlowerToru=1" }, 1, 0, 990)]
    [InlineData(new[] { "FlowerToru=1", "ParashotToru=1" }, 1, 0, 1430)] // the later item of a shared box wins
    [InlineData(new[] { "ParashotToru=1", "FlowerToru=4" }, 1, 0, 1430)]
    [InlineData(new[] { "BlueKeyToru=2" }, 2, 0, 330)] // 2 and 3 come back as held, shown plain
    [InlineData(new[] { "TanganToru02=3", "TjiKeyToru=1" }, 3, 0, 220)]
    [InlineData(new[] { "TanganToru01=1" }, 3, 0, 0)]
    [InlineData(new[] { "TjiKeyToru=1", "Memo01Toru=1" }, 4, 0, 770)] // the memo has a box of its own
    [InlineData(new[] { "TjiKeyToru=1", "Memo01Toru=1" }, 3, 0, 440)]
    [InlineData(new[] { "BulebToru=4" }, 5, 110, 0)] // used up: the box stays empty
    [InlineData(new[] { "PinkButtonToru=7" }, 5, 110, 0)] // not an item state: left alone
    [InlineData(new string[0], 4, 110, 0)]
    public void Held_items_go_back_into_their_boxes(string[] stored, int box, float x, float y)
    {
        var store = new MemorySaveStore();
        foreach (var entry in stored)
        {
            var (flag, value) = (entry.Split('=')[0], int.Parse(entry.Split('=')[1]));
            store.Write(flag + "Save", value);
        }

        var load = Unstarted(store);
        load.Start();
        // Boxes are numbered from 1 and the list from 0. With FlowerToru and ParashotToru both at
        // 1, box 1 is first set to row 990 and then to 1430, which is what remains.
        Assert.Equal(new UiPoint(x, y), Boxes(load)[box - 1].Position);
        foreach (var entry in stored)
        {
            var (flag, value) = (entry.Split('=')[0], int.Parse(entry.Split('=')[1]));
            var item = ItemTable.Items.Single(i => i.Flag == flag);
            // States 2 and 3 become 1, while the others, such as 4 for used up or the meaningless
            // 7, pass through unchanged.
            Assert.Equal(value is 2 or 3 ? 1 : value, item.Get());
            Assert.Equal(value, store.Read(flag + "Save")); // the store keeps what it had
        }
    }

    // The scene starts every box at the empty position.
    private static ScriptFixture<LoadScript> Unstarted(MemorySaveStore store)
    {
        // The script is created without being started, so a test can still set fields, and the
        // boxes can be placed, before Start reads the store.
        var load = new ScriptFixture<LoadScript>(store, start: false);
        Boxes(load).ForEach(b => b.Position = Empty);
        return load;
    }

    /// <summary>
    /// Returns ItemBox01 to ItemBox05 in that order, so box n stands at index n - 1.
    /// </summary>
    private static List<FakeElement> Boxes(ScriptFixture<LoadScript> load) =>
        Enumerable.Range(1, 5).Select(i => load[$"ItemBox0{i}"]).ToList();
}

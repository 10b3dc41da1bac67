/*
 * Checks which hint the menu gives and when it costs an advert. There are 17 steps, each solved
 * once all its flags are set, and the first unsolved one is due. HintYesButton shows the last
 * bought hint free while it is still due; otherwise it plays a video, if one is ready, and
 * schedules HintImageTrue, which picks, shows and saves the hint. Progress lives in static fields
 * of ItemScript and MenuScript, so each test calls Menu first and sets its flags afterwards.
 */
using FourDoors.Game.Inventory;
using FourDoors.Game.Menu;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Menu;

[Collection(nameof(GameStateCollection))]
public class HintTests
{
    // The flags that solve each step, in the order of the way through.
    private static readonly string[][] Solves =
    [
        ["BlueKeyToru"], ["CavinetUnderOwari"], ["TjiKey1KaiMawasita"], ["SikakuSankakuHintMita"], ["CockToru"],
        ["ShawrOwaru"], ["HaisuikouOwaru"], ["RanpHintMita02"], ["BulebToru"], ["RanpOwari"], ["KabeOwaru"],
        ["SofaNoHintMita01", "SofaNoHintMita02"], ["SofaOwaru"], ["Cup02Toru", "FlowerToru"],
        ["WhiteButtonToru", "WhiteBlokenButtonToru"], ["PinkButtonToru"], ["SaigoFlag"],
    ];

    /// <summary>
    /// Sets all flags of the first steps and leaves the later ones alone: Solve(12) ends with both
    /// SofaNoHintMita flags, and SofaOwaru stays 0. A value of 4 makes the items used up instead of
    /// held.
    /// </summary>
    private static void Solve(int steps, int value = 1)
    {
        foreach (var flag in Solves.Take(steps).SelectMany(s => s))
        {
            typeof(ItemScript).GetField(flag)!.SetValue(null, value);
        }
    }

    /// <summary>
    /// Building the fixture resets static state, so a Solve made before this call would be lost.
    /// </summary>
    private static ScriptFixture<MenuScript> Menu(bool ready = true)
    {
        var menu = new ScriptFixture<MenuScript>();
        menu.Services.Adverts.Ready = ready;
        return menu;
    }

    /// <summary>
    /// Goes through a paid hint, with the test standing in for the timer. It works only if the last
    /// bought hint is no longer due; a free one schedules nothing and Single throws. The list is
    /// cleared so that a test can buy again.
    /// </summary>
    private static void BuyHint(ScriptFixture<MenuScript> menu)
    {
        menu.Script.HintYesButton();
        Assert.Equal((menu.Script, nameof(MenuScript.HintImageTrue), 0.5f), menu.Services.Scheduled.Single());
        menu.Services.Scheduled.Clear();
        menu.Script.HintImageTrue();
    }

    /// <summary>
    /// Leaves out the close button and the cover, so that tests can compare the hint cards alone.
    /// </summary>
    private static IEnumerable<string> ShownHints(ScriptFixture<MenuScript> menu) =>
        menu.ShownElements.Where(n => n.StartsWith("HintImage", StringComparison.Ordinal) || n == "sorryImage");

    public static TheoryData<int> EveryHint() => [.. Enumerable.Range(1, 17)];

    [Theory]
    [MemberData(nameof(EveryHint))]
    public void After_the_advert_the_first_unsolved_step_is_shown_and_saved(int k)
    {
        var menu = Menu();
        Solve(k - 1);
        // The last bought hint belongs to a step that is already solved, so an advert is needed.
        // For k = 1 this is 0, meaning no hint was bought yet.
        MenuScript.HintMitaNo = k - 1;

        BuyHint(menu);

        // The two-digit format gives HintImage01 for 1 and HintImage17 for 17, as the fields are
        // named.
        Assert.Equal([$"HintImage{k:00}"], ShownHints(menu));
        Assert.Equal(k, MenuScript.HintMitaNo);
        Assert.Equal(k, menu.Store.Flushed["HintMitaNoSave"]);
        Assert.False(menu["MenuCaver"].Shown);
    }

    [Theory]
    [InlineData(12, "SofaNoHintMita01")] // either half of the lever clue unseen keeps the step due
    [InlineData(12, "SofaNoHintMita02")]
    [InlineData(14, "Cup02Toru")]
    [InlineData(14, "FlowerToru")]
    [InlineData(15, "WhiteButtonToru")]
    [InlineData(15, "WhiteBlokenButtonToru")]
    public void A_step_of_two_flags_stays_due_until_both_are_set(int k, string unset)
    {
        var menu = Menu();
        // Solves the step too and then takes one of its two flags away, so step k is the first
        // that is not complete.
        Solve(k);
        typeof(ItemScript).GetField(unset)!.SetValue(null, 0);

        BuyHint(menu);

        Assert.Equal(k, MenuScript.HintMitaNo);
    }

    [Fact]
    public void Used_up_items_count_as_taken_and_hint_16_waits_for_both_white_buttons()
    {
        var menu = Menu();
        Solve(16, value: 4);
        BuyHint(menu);
        Assert.Equal(17, MenuScript.HintMitaNo);

        // Pink button untaken but a white one missing: 15 comes first, so 16 is never what is due.
        Solve(17);
        ItemScript.PinkButtonToru = 0;
        ItemScript.WhiteBlokenButtonToru = 0;
        // Steps 15 and 16 are both open here, and the lower number wins.
        Assert.Equal(15, MenuScript.FirstDueHint());
    }

    [Fact]
    public void The_last_hint_bought_is_shown_again_free_until_its_step_is_solved()
    {
        var menu = Menu();
        BuyHint(menu);
        menu.Script.HintCloseButtonClick();
        Assert.Empty(menu.ShownElements);
        // Removes the calls of the first purchase, so the empty list below proves that the free
        // showing does not even ask whether a video is ready.
        menu.Services.Adverts.Calls.Clear();

        menu.Script.HintYesButton();
        Assert.Equal(["HintCloseButton", "HintImage01"], menu.ShownElements);
        Assert.Empty(menu.Services.Adverts.Calls);
        Assert.Empty(menu.Services.Scheduled);

        // The blue key taken: the next one costs an advert again.
        menu.Script.HintCloseButtonClick();
        ItemScript.BlueKeyToru = 1;
        BuyHint(menu);
        Assert.Equal(["HintImage02"], ShownHints(menu));
    }

    [Fact]
    public void Steps_solved_since_the_last_hint_are_skipped()
    {
        var menu = Menu();
        MenuScript.HintMitaNo = 5;
        // Step 5 is solved, so the last bought hint is not repeated free; the search goes on to
        // step 6.
        Solve(5);

        BuyHint(menu);

        Assert.Equal(6, MenuScript.HintMitaNo);
    }

    [Fact]
    public void With_every_step_solved_the_advert_still_plays_then_the_sorry_card()
    {
        var menu = Menu();
        Solve(17);
        // All flags are set, the unsaved final one included, so hint 17 is not due and the button
        // takes the paid way. No step is left to show, and the number stays 17 when it is saved.
        MenuScript.HintMitaNo = 17;

        BuyHint(menu);

        Assert.Equal(["sorryImage"], ShownHints(menu));
        Assert.Equal(17, MenuScript.HintMitaNo);
        Assert.Equal(17, menu.Store.Flushed["HintMitaNoSave"]);
    }

    [Fact]
    public void A_finished_game_started_again_makes_the_last_hint_due_again()
    {
        // The final flag is never saved: after a restart the restore leaves it 0.
        var menu = Menu();
        // Leaves only SaigoFlag at 0, the state a restart produces, so step 17 is open again.
        Solve(16);
        MenuScript.HintMitaNo = 17;

        menu.Script.HintYesButton(); // 17 is still due: free
        Assert.Equal(["HintImage17"], ShownHints(menu));
        Assert.Empty(menu.Services.Scheduled);
    }

    [Fact]
    public void No_advert_ready_shows_the_sorry_card_and_writes_nothing()
    {
        var menu = Menu(ready: false);
        var banner = menu.Services.Adverts.CreateBanner("u", Game.Platform.AdSize.Banner, Game.Platform.AdPosition.Bottom);
        // A visible banner is put in place to check that a video that never starts does not hide
        // it.
        Game.Ads.BanvoBanarScript.bannerView = banner;
        menu.Script.ADHintButton();

        menu.Script.HintYesButton();

        Assert.Equal(["HintCloseButton", "sorryImage"], menu.ShownElements);
        Assert.Equal(0, MenuScript.HintMitaNo);
        Assert.Equal(0, menu.Store.FlushCount);
        Assert.Empty(menu.Services.Scheduled);
        Assert.True(menu.Services.Adverts.Banner!.Visible);
        Assert.Empty(menu.Services.DeveloperLog.Lines);
    }

    [Fact]
    public void Starting_the_advert_hides_the_banner_logs_and_covers_the_menu_for_half_a_second()
    {
        var menu = Menu();
        Game.Ads.BanvoBanarScript.bannerView = menu.Services.Adverts.CreateBanner("u", Game.Platform.AdSize.Banner, Game.Platform.AdPosition.Bottom);
        // Drops the entry made by creating the banner, so that the list below starts with the
        // button's own calls.
        menu.Services.Adverts.Calls.Clear();
        menu.Script.ADHintButton();

        menu.Script.HintYesButton();

        // The order counts: the banner is hidden only after the video was found ready and started.
        Assert.Equal(["ready? rewardedVideo", "show rewardedVideo", "banner hide"], menu.Services.Adverts.Calls);
        Assert.Equal(["隠れる"], menu.Services.DeveloperLog.Lines);
        Assert.Equal(["HintCloseButton", "MenuCaver"], menu.ShownElements);
        Assert.Equal(0, menu.Store.FlushCount); // nothing is written until the hint is shown
    }
}

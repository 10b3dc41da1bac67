/*
 * Checks the two scripts that connect the game with the advert services, and below them the build
 * settings they depend on. BanvoBanarScript requests one banner and keeps it in a static field;
 * KestraAdsScript registers itself as listener for videos and brings that banner back when a video
 * ends or fails. The script tests replace the fixture's Build or log before the script uses it,
 * which is why they mostly build with start: false. The settings tests work on a temporary
 * build.yaml instead.
 */
using FourDoors.Engine.Runtime;
using FourDoors.Game.Ads;
using FourDoors.Game.Platform;
using FourDoors.Tests.Logic;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Menu;

[Collection(nameof(GameStateCollection))]
public class AdvertGlueTests
{
    private static readonly BuildSettings Build = new("https://s.example/a", "https://s.example/b", "https://m.example/c")
    {
        BannerAppId = "app-1",
        BannerUnitId = "unit-2",
        RewardedVideoGameId = "game-3",
    };

    [Fact]
    public void The_banner_is_requested_once_per_process_whichever_scene_starts_first()
    {
        // Start waits until Build holds the identifiers above, because the first Start is the one
        // that sends the request.
        var first = new ScriptFixture<BanvoBanarScript>(start: false);
        first.Services.Build = Build;
        first.Start();
        Assert.Equal(["banner init app-1", "create unit-2 Banner Bottom", "load"], first.Services.Adverts.Calls);
        Assert.Equal(["request"], first.Services.DeveloperLog.Lines);
        Assert.Same(first.Services.Adverts.Banner, BanvoBanarScript.bannerView);

        // Built by hand because another fixture would reset static state and with it the memory of
        // the first request. It shares the first script's services, so a second request would show
        // up in the same lists.
        var later = new BanvoBanarScript();
        later.Attach(first.Services, null);
        later.Start();
        Assert.Equal(3, first.Services.Adverts.Calls.Count);
        Assert.Single(first.Services.DeveloperLog.Lines);
    }

    [Fact]
    public void The_video_service_is_set_up_once_with_the_build_identifier_and_this_listener()
    {
        var ads = new ScriptFixture<KestraAdsScript>(start: false);
        ads.Services.Build = Build;
        // The constructor attached the script while Build still had its default values. It is
        // attached again to meet the new ones, and gameID has to be right before Start runs.
        ads.Script.Attach(ads.Services, null);
        Assert.Equal("game-3", ads.Script.gameID);
        ads.Start();
        // The second Start must leave no trace: the lists below still hold one set-up, one
        // listener and one log line.
        ads.Start();
        Assert.Equal(["video init game-3", "listener"], ads.Services.Adverts.Calls);
        Assert.Same(ads.Script, ads.Services.Adverts.Listeners.Single());
        Assert.Equal(["広告の初期化 広告関連のイベントが発生するように登録"], ads.Services.DeveloperLog.Lines);
    }

    /// <summary>
    /// Each row gives the callback to make, whether the banner is visible afterwards and the lines
    /// logged. The number after "finish" is cast to ShowResult; 7 stands for a result without a
    /// message of its own, which still restores the banner and logs the common first line.
    /// </summary>
    public static TheoryData<string, bool, string[]> Callbacks() => new()
    {
        { "ready", false, [] },
        { "start", false, [] },
        { "error", true, [] },
        { "finish 0", true, ["[info] 出る", "[error] The ad failed to be shown."] },
        { "finish 1", true, ["[info] 出る", "[info] The ad was skipped before reaching the end."] },
        { "finish 2", true, ["[info] 出る", "[info] The ad was successfully shown.しっかり見た"] },
        { "finish 7", true, ["[info] 出る"] },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void The_listener_brings_the_banner_back_and_logs_how_the_video_ended(string callback, bool bannerBack, string[] logged)
    {
        var console = new StringWriter();
        var ads = new ScriptFixture<KestraAdsScript>(start: false);
        ads.Services.DeveloperLog = new DeveloperLog(console, null);
        var banner = ads.Services.Adverts.CreateBanner("u", AdSize.Banner, AdPosition.Bottom);
        // Hidden first, as a new fake banner is visible; only a Show from the script can then make
        // the final check true.
        banner.Hide();
        BanvoBanarScript.bannerView = banner;

        var script = ads.Script;
        // "finish 2" splits into two parts and the second is caught as code. A row with an unknown
        // callback name would match no case and call nothing.
        switch (callback.Split(' '))
        {
            case ["ready"]: script.OnKestraAdsReady("rewardedVideo"); break;
            case ["start"]: script.OnKestraAdsDidStart("rewardedVideo"); break;
            case ["error"]: script.OnKestraAdsDidError("no fill"); break;
            case ["finish", var code]: script.OnKestraAdsDidFinish("rewardedVideo", (ShowResult)int.Parse(code, System.Globalization.CultureInfo.InvariantCulture)); break;
        }

        Assert.Equal(bannerBack, ads.Services.Adverts.Banner!.Visible);
        // Drops everything up to the first space, the part of a log line that comes before the
        // level, so that "[info] 出る" remains. Trimming '\r' makes the result the same with Windows
        // line ends.
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..].TrimEnd('\r'));
        Assert.Equal(logged, lines);
    }

    [Fact]
    public void An_error_with_no_banner_yet_changes_nothing()
    {
        // The reset has left bannerView null, so both callbacks run without a banner to show and
        // must not throw.
        var ads = new ScriptFixture<KestraAdsScript>();
        ads.Script.OnKestraAdsDidError("no fill");
        ads.Script.OnKestraAdsDidFinish("rewardedVideo", ShowResult.Finished);
        Assert.Null(BanvoBanarScript.bannerView);
    }
}

/// <summary>
/// Needs no shared collection, since it reads settings from a file in a content folder of its own,
/// which is disposed after each test.
/// </summary>
public class AdvertSettingsTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("advert_stand_ins: off\n", false)]
    [InlineData("advert_stand_ins: on\n", true)]
    public void The_stand_ins_run_unless_the_build_turns_them_off(string line, bool on)
    {
        using var content = new Engine.TestContent();
        var path = Path.Combine(content.Root, "settings", "build.yaml");
        // The first row adds no line, so it checks the result for the file as TestContent wrote
        // it.
        File.AppendAllText(path, line);
        Assert.Equal(on, FourDoors.Engine.Content.Settings.AdvertStandIns(path));
        // The added switch line must not disturb the reading of the other build settings.
        Assert.Equal("unit", FourDoors.Engine.Content.Settings.LoadBuild(path).BannerUnitId);
    }

    [Fact]
    public void A_missing_advert_identifier_or_a_wrong_switch_is_named()
    {
        using var content = new Engine.TestContent();
        var path = Path.Combine(content.Root, "settings", "build.yaml");
        // Puts two mistakes into one file, and each reader has to name its own: LoadBuild the
        // missing key, AdvertStandIns the bad value. The replaced text must match the line in
        // TestContent exactly, or the key stays and LoadBuild does not throw.
        File.WriteAllText(path, File.ReadAllText(path).Replace("banner_unit_id: unit\n", "", StringComparison.Ordinal) + "advert_stand_ins: maybe\n");
        Assert.Contains("banner_unit_id", Assert.Throws<InvalidDataException>(() => FourDoors.Engine.Content.Settings.LoadBuild(path)).Message, StringComparison.Ordinal);
        Assert.Contains("on or off", Assert.Throws<InvalidDataException>(() => FourDoors.Engine.Content.Settings.AdvertStandIns(path)).Message, StringComparison.Ordinal);
    }
}

using FourDoors.Game.Ads;
using FourDoors.Game.Platform;

namespace FourDoors.Game.Menu;

public sealed partial class MenuScript
{
    /// <summary>0 before any hint is bought, else the number (1 to 17) of the last hint shown after an advert.</summary>
    [Saved] public static int HintMitaNo;

    public static readonly string REWARDEDVIDEO_PLACEMENT_ID = "rewardedVideo";

    public ViewObject? ADHintPane;
    public ViewObject? HintCloseButton;
    public ViewObject? HintImage01;
    public ViewObject? HintImage02;
    public ViewObject? HintImage03;
    public ViewObject? HintImage04;
    public ViewObject? HintImage05;
    public ViewObject? HintImage06;
    public ViewObject? HintImage07;
    public ViewObject? HintImage08;
    public ViewObject? HintImage09;
    public ViewObject? HintImage10;
    public ViewObject? HintImage11;
    public ViewObject? HintImage12;
    public ViewObject? HintImage13;
    public ViewObject? HintImage14;
    public ViewObject? HintImage15;
    public ViewObject? HintImage16;
    public ViewObject? HintImage17;
    public ViewObject? sorryImage;

    /// <summary>Hint k is due while row k - 1 holds: the steps of the way through, as the rooms declare
    /// them (<see cref="HintStep"/>), in the order they are searched.</summary>
    public static IReadOnlyList<Func<bool>> HintDue => Steps.Due;

    /// <summary>The number of the first due hint, or 0 when every step is solved.</summary>
    public static int FirstDueHint()
    {
        for (var k = 1; k <= HintDue.Count; k++)
        {
            if (HintDue[k - 1]())
            {
                return k;
            }
        }

        return 0;
    }

    private ViewObject? HintImage(int k) => k switch
    {
        1 => HintImage01,
        2 => HintImage02,
        3 => HintImage03,
        4 => HintImage04,
        5 => HintImage05,
        6 => HintImage06,
        7 => HintImage07,
        8 => HintImage08,
        9 => HintImage09,
        10 => HintImage10,
        11 => HintImage11,
        12 => HintImage12,
        13 => HintImage13,
        14 => HintImage14,
        15 => HintImage15,
        16 => HintImage16,
        17 => HintImage17,
        _ => null,
    };

    public void ADHintButton() => ADHintPane?.Show();

    public void HintNoButton() => ADHintPane?.Hide();

    public void HintYesButton()
    {
        ADHintPane?.Hide();
        HintCloseButton?.Show();
        var n = HintMitaNo;
        if (n >= 1 && n <= HintDue.Count && HintDue[n - 1]())
        {
            // The last hint bought stays free until its step is solved.
            HintImage(n)?.Show();
            return;
        }

        ShowRewardedAd();
    }

    public void ShowRewardedAd()
    {
        var video = Services.RewardedVideo;
        if (!video.IsReady(REWARDEDVIDEO_PLACEMENT_ID))
        {
            sorryImage?.Show();
            return;
        }

        video.Show(REWARDEDVIDEO_PLACEMENT_ID);
        BanvoBanarScript.bannerView?.Hide();
        Services.Log.Info("隠れる");
        MenuCaver?.Show();
        ScheduleCall(nameof(HintImageTrue), 0.5f);
    }

    /// <summary>The hint is granted whatever the advert's outcome: the first step still unsolved.</summary>
    public void HintImageTrue()
    {
        MenuCaver?.Hide();
        var k = FirstDueHint();
        if (k != 0)
        {
            HintImage(k)?.Show();
            HintMitaNo = k;
        }
        else
        {
            sorryImage?.Show();
        }

        Save(nameof(HintMitaNo), HintMitaNo);
        FlushSaves();
    }

    public void HintCloseButtonClick()
    {
        for (var k = 1; k <= HintDue.Count; k++)
        {
            HintImage(k)?.Hide();
        }

        sorryImage?.Hide();
        HintCloseButton?.Hide();
    }

    // Gathered when a hint is first asked for, not when the menu's statics are first read: every start reads them.
    private static class Steps
    {
        public static readonly IReadOnlyList<Func<bool>> Due = HintStep.All.Select(s => s.Due).ToList();
    }
}

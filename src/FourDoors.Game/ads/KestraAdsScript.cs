/*
 * The first instance to start initialises the video service and registers itself as its listener;
 * later instances return early and register nothing. The finish and error callbacks show the
 * banner held in BanvoBanarScript's static field, and the finish callback also logs the outcome.
 */
using FourDoors.Game.Platform;

namespace FourDoors.Game.Ads;

/// <summary>Sets up the rewarded-video service once per process and listens to it: brings the banner back after a video.</summary>
public sealed class KestraAdsScript : GameScript, RewardedVideoListener
{
    /// <summary>1 once the service has been set up.</summary>
    [Lasts(Until.ProcessEnd)] public static int KestraAdrequNo;

    public string gameID = "";

    /// <summary>
    /// Start hands this value to Initialize, so it has to be set before Start runs.
    /// </summary>
    protected override void Attached() => gameID = Services.Build.RewardedVideoGameId;

    public override void Start()
    {
        if (KestraAdrequNo != 0)
        {
            return;
        }

        KestraAdrequNo = 1;
        Services.RewardedVideo.Initialize(gameID);
        Services.RewardedVideo.AddListener(this);
        Services.Log.Info("広告の初期化 広告関連のイベントが発生するように登録");
    }

    public void OnKestraAdsReady(string placementId)
    {
    }

    public void OnKestraAdsDidStart(string placementId)
    {
    }

    /// <summary>
    /// The field is null until a banner has been created, and an error before then shows nothing.
    /// </summary>
    public void OnKestraAdsDidError(string message) => BanvoBanarScript.bannerView?.Show();

    public void OnKestraAdsDidFinish(string placementId, ShowResult showResult)
    {
        // Runs before the result is looked at: failed, skipped or finished changes only what is
        // logged.
        BanvoBanarScript.bannerView?.Show();
        Services.Log.Info("出る");
        if (showResult == ShowResult.Failed)
        {
            Services.Log.Error("The ad failed to be shown.");
        }
        else if (showResult == ShowResult.Skipped)
        {
            Services.Log.Info("The ad was skipped before reaching the end.");
        }
        else if (showResult == ShowResult.Finished)
        {
            Services.Log.Info("The ad was successfully shown.しっかり見た");
        }
    }
}

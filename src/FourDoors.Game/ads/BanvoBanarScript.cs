using FourDoors.Game.Platform;

namespace FourDoors.Game.Ads;

/// <summary>Puts the banner advert at the bottom of the screen, once per process.</summary>
public sealed class BanvoBanarScript : GameScript
{
    /// <summary>1 once the banner has been requested; never reset, so later scenes ask for no second one.</summary>
    [Lasts(Until.ProcessEnd)] public static int requNo;

    /// <summary>The one banner of the process; the hints hide it while a video plays.</summary>
    [Lasts(Until.ProcessEnd)] public static BannerView? bannerView;

    public override void Start()
    {
        if (requNo != 0)
        {
            return;
        }

        requNo = 1;
        RequestBanvo();
    }

    private void RequestBanvo()
    {
        var banners = Services.Banners;
        banners.Initialize(Services.Build.BannerAppId);
        bannerView = banners.CreateBanner(Services.Build.BannerUnitId, AdSize.Banner, AdPosition.Bottom);
        var request = new AdRequest.Builder().Build();
        bannerView.LoadAd(request);
        Services.Log.Info("request");
    }
}

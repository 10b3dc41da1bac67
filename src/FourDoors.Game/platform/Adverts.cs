namespace FourDoors.Game.Platform;

/// <summary>The banner advert SDK: one app identifier, banners placed at a screen edge.</summary>
public interface BannerService
{
    void Initialize(string appId);

    /// <summary>Creates a banner of the given unit; it shows nothing until a request is loaded into it.</summary>
    BannerView CreateBanner(string unitId, AdSize size, AdPosition position);
}

public interface BannerView
{
    void LoadAd(AdRequest request);

    void Hide();

    void Show();
}

public enum AdSize
{
    /// <summary>The SDK's standard banner size.</summary>
    Banner,
}

public enum AdPosition
{
    Bottom,
}

/// <summary>An advert request; the game asks with no options.</summary>
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>The rewarded-video advert service. Its listener is called on the main thread.</summary>
public interface RewardedVideoService
{
    void Initialize(string gameId);

    void AddListener(RewardedVideoListener listener);

    bool IsReady(string placementId);

    void Show(string placementId);
}

/// <summary>How a rewarded video ended, with the service's codes.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

public interface RewardedVideoListener
{
    void OnKestraAdsReady(string placementId);

    void OnKestraAdsDidStart(string placementId);

    void OnKestraAdsDidError(string message);

    void OnKestraAdsDidFinish(string placementId, ShowResult showResult);
}

/*
 * Stands in for both advert services, so that tests can check what was called and in which order.
 * The banner it creates writes into the same Calls list, which puts banner and video calls into
 * one sequence. Nothing is loaded or played: Ready decides the answer about a video, and a test
 * calls the listener's methods itself.
 */
using FourDoors.Game.Platform;

namespace FourDoors.Tests.Logic;

/// <summary>Both advert services, recording every call in order; a video is ready when the test says so.</summary>
public sealed class FakeAdverts : BannerService, RewardedVideoService
{
    public List<string> Calls { get; } = [];

    public bool Ready { get; set; }

    public List<RewardedVideoListener> Listeners { get; } = [];

    public FakeBanner? Banner { get; private set; }

    public void Initialize(string appId) => Calls.Add($"banner init {appId}");

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        Calls.Add($"create {unitId} {size} {position}");
        Banner = new FakeBanner(Calls);
        return Banner;
    }

    /// <summary>
    /// Both interfaces have an Initialize taking one string. This one is reached only through
    /// RewardedVideoService; a call on the class itself is the banner's.
    /// </summary>
    void RewardedVideoService.Initialize(string gameId) => Calls.Add($"video init {gameId}");

    public void AddListener(RewardedVideoListener listener)
    {
        Calls.Add("listener");
        Listeners.Add(listener);
    }

    public bool IsReady(string placementId)
    {
        // The question is recorded too, so tests can tell that a script did not even ask.
        Calls.Add($"ready? {placementId}");
        return Ready;
    }

    public void Show(string placementId) => Calls.Add($"show {placementId}");
}

public sealed class FakeBanner(List<string> calls) : BannerView
{
    /// <summary>
    /// Starts visible, so a test on bringing the banner back has to hide it first.
    /// </summary>
    public bool Visible { get; private set; } = true;

    public void LoadAd(AdRequest request) => calls.Add("load");

    public void Hide()
    {
        calls.Add("banner hide");
        Visible = false;
    }

    public void Show()
    {
        calls.Add("banner show");
        Visible = true;
    }
}

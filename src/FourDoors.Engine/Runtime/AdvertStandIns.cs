using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Runtime;

/// <summary>
/// The desktop has no advert SDK: a house banner in the banner band, and a short sponsor card in
/// place of a rewarded video. Both live as long as the process, across scene switches. Switched
/// off, no banner is drawn and no video is ever ready.
/// </summary>
public sealed class AdvertStandIns : BannerService, RewardedVideoService
{
    public const float ReadyDelay = 1.0f;
    public const float CardSeconds = 5.0f;

    private readonly Clock _clock;
    private readonly Action _openMoreGames;
    private readonly Func<RectF?> _band;
    private readonly Lazy<AdvertLook> _look;
    private readonly List<RewardedVideoListener> _listeners = [];
    private readonly Queue<Action<RewardedVideoListener>> _pending = new();
    private double? _readyAt;
    private bool _readyAnnounced;
    private double _cardEndsAt;

    /// <param name="band">The band the scene on screen keeps free for the banner, if it keeps one now.</param>
    /// <param name="look">What the stand-ins draw and where; read when first needed.</param>
    public AdvertStandIns(Clock clock, bool enabled, Action openMoreGames, Func<RectF?> band, Func<AdvertLook> look)
    {
        _clock = clock;
        Enabled = enabled;
        _openMoreGames = openMoreGames;
        _band = band;
        _look = new Lazy<AdvertLook>(look);
    }

    /// <summary>The banner band of the scene on screen, or an empty area where it keeps none.</summary>
    public RectF Band => _band() ?? default;

    /// <summary>The banner's Play button, within the band.</summary>
    public RectF PlayArea => _band() is { } band
        ? new RectF(band.X + _look.Value.BannerPlay.X, band.Y + _look.Value.BannerPlay.Y, _look.Value.BannerPlay.W, _look.Value.BannerPlay.H)
        : default;

    /// <summary>The sponsor card's Skip button.</summary>
    public RectF SkipArea => _look.Value.CardSkipArea;

    public bool Enabled { get; }

    public int BannersCreated { get; private set; }

    public int VideoInitialisations { get; private set; }

    public StandInBanner? Banner { get; private set; }

    /// <summary>The sponsor card is up; it takes every tap until it ends.</summary>
    public bool Playing { get; private set; }

    public string? PlayingPlacement { get; private set; }

    public int SecondsLeft => Playing ? Math.Max(1, (int)Math.Ceiling(_cardEndsAt - _clock.Now - 1e-6)) : 0;

    /// <summary>The banner lives on across scenes but is drawn only where a scene leaves the band to it.</summary>
    public bool BannerShown => Enabled && Banner is { Loaded: true, Visible: true } && !Playing && _band() != null;

    // Banner SDK

    public void Initialize(string appId) => BannerAppId = appId;

    public string? BannerAppId { get; private set; }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        BannersCreated++;
        Banner = new StandInBanner();
        return Banner;
    }

    // Rewarded-video service

    void RewardedVideoService.Initialize(string gameId)
    {
        VideoInitialisations++;
        VideoGameId = gameId;
        if (Enabled)
        {
            _readyAt = _clock.Now + ReadyDelay;
        }
    }

    public string? VideoGameId { get; private set; }

    public void AddListener(RewardedVideoListener listener) => _listeners.Add(listener);

    public bool IsReady(string placementId) => Enabled && !Playing && _readyAt is { } at && _clock.Now >= at;

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            _pending.Enqueue(l => l.OnKestraAdsDidError($"no video is ready for {placementId}"));
            return;
        }

        Playing = true;
        PlayingPlacement = placementId;
        _cardEndsAt = _clock.Now + CardSeconds;
        _pending.Enqueue(l => l.OnKestraAdsDidStart(placementId));
    }

    /// <summary>The sponsor card's skip button.</summary>
    public void Skip()
    {
        if (Playing)
        {
            End(ShowResult.Skipped);
        }
    }

    /// <summary>Runs on the main thread once per frame: the card's end and every callback due.</summary>
    public void Advance()
    {
        if (Playing && _clock.Now >= _cardEndsAt)
        {
            End(ShowResult.Finished);
        }

        if (!_readyAnnounced && !Playing && _readyAt is { } at && _clock.Now >= at)
        {
            _readyAnnounced = true;
            _pending.Enqueue(l => l.OnKestraAdsReady("rewardedVideo"));
        }

        while (_pending.TryDequeue(out var callback))
        {
            foreach (var listener in _listeners.ToList())
            {
                callback(listener);
            }
        }
    }

    /// <summary>A tap the stand-ins take: everything while the card is up, the banner band while it shows.</summary>
    public bool Tap(float x, float y)
    {
        if (Playing)
        {
            if (SkipArea.Contains(x, y))
            {
                Skip();
            }

            return true;
        }

        if (BannerShown && Band.Contains(x, y))
        {
            if (PlayArea.Contains(x, y))
            {
                _openMoreGames();
            }

            return true;
        }

        return false;
    }

    /// <summary>Whether a tap here would press one of the stand-ins' buttons (Skip, the banner's Play).</summary>
    public bool ButtonAt(float x, float y) =>
        Playing ? SkipArea.Contains(x, y) : BannerShown && PlayArea.Contains(x, y);

    public IEnumerable<DrawItem> DrawItems(Func<TextDef, string, Vec, string> textPicture, Func<string, string> shown)
    {
        var canvas = new RectF(0, 0, SceneLoader.Canvas.X, SceneLoader.Canvas.Y);
        if (BannerShown)
        {
            yield return new DrawItem(shown(_look.Value.Banner), Band, 1, 0, canvas, null);
        }

        if (Playing)
        {
            yield return new DrawItem(shown(_look.Value.Card), canvas, 1, 0, canvas, null);
            yield return new DrawItem(shown(_look.Value.CardSkip), SkipArea, 1, 0, canvas, null);
            var count = _look.Value.CardCountArea;
            yield return new DrawItem(textPicture(CountdownLook, SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vec(count.W, count.H)), count, 1, 0, canvas, null);
        }
    }

    private static readonly TextDef CountdownLook = new("", 64, "#fbf1de", "#1a2a36cc", null, true);

    private void End(ShowResult result)
    {
        Playing = false;
        var placement = PlayingPlacement ?? "";
        PlayingPlacement = null;
        _readyAt = _clock.Now + ReadyDelay;
        _readyAnnounced = false;
        _pending.Enqueue(l => l.OnKestraAdsDidFinish(placement, result));
    }
}

/// <summary>The one banner: shows once a request is loaded, until hidden.</summary>
public sealed class StandInBanner : BannerView
{
    public bool Loaded { get; private set; }

    public bool Visible { get; private set; } = true;

    public void LoadAd(AdRequest request) => Loaded = true;

    public void Hide() => Visible = false;

    public void Show() => Visible = true;
}

/// <summary>What the stand-ins draw and where, from content/settings/adverts.yaml.</summary>
/// <param name="BannerPlay">The banner's Play button, relative to the band's top left.</param>
public sealed record AdvertLook(string Banner, RectF BannerPlay, string Card, string CardSkip, RectF CardSkipArea, RectF CardCountArea);

namespace FourDoors.Game.Platform;

/// <summary>The developer log: information and error levels.</summary>
public interface DevLog
{
    void Info(string message);

    void Error(string message);
}

/// <summary>Values fixed per build rather than by the logic.</summary>
public sealed record BuildSettings(string StorePageUrl, string MakerPageUrl, string PrivacyPolicyUrl)
{
    /// <summary>The banner SDK's app identifier.</summary>
    public string BannerAppId { get; init; } = "";

    public string BannerUnitId { get; init; } = "";

    /// <summary>The rewarded-video service's game identifier.</summary>
    public string RewardedVideoGameId { get; init; } = "";
}

/// <summary>
/// Everything a script reaches outside itself. The engine hands one to each attachment before the
/// scene starts; scripts meet each other only through static fields, never through this.
/// </summary>
public interface ScriptServices
{
    SaveStore Store { get; }

    DevLog Log { get; }

    BuildSettings Build { get; }

    /// <summary>A content setting: a lock's target or a count that the clue pictures show too.</summary>
    int Setting(Setting setting);

    /// <summary>Calls the handler named <paramref name="handler"/> of <paramref name="script"/> after
    /// <paramref name="delaySeconds"/>; dropped if the scene unloads first.</summary>
    void ScheduleCall(GameScript script, string handler, float delaySeconds);

    /// <summary>Switches to the scene <paramref name="sceneName"/> at the end of the current frame.</summary>
    void LoadScene(string sceneName);

    /// <summary>Opens a web page in the system's browser; anything but an https address is refused.</summary>
    void OpenWebPage(string url);

    void Quit();

    /// <summary>Whether this platform has a system back key.</summary>
    bool HasBackKey { get; }

    /// <summary>Whether the back key went down during this frame.</summary>
    bool BackKeyDown { get; }

    BannerService Banners { get; }

    RewardedVideoService RewardedVideo { get; }
}

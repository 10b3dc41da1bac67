/*
 * Passes what scripts ask for on to the runtime. It holds nothing but the runtime and reads each
 * value from it at the time of the call, so a script that keeps this object sees the store the
 * runtime has now.
 */
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Runtime;

/// <summary>One thing to draw, in canvas units: a picture, or a flat colour where <see cref="Fill"/> is set.</summary>
public sealed record DrawItem(string? Picture, RectF Rect, float Alpha, float Rotation, RectF Clip, string? Fill);

internal sealed class Services(GameRuntime runtime) : ScriptServices
{
    public SaveStore Store => runtime.Store;

    public DevLog Log => runtime.Log;

    public BuildSettings Build => runtime.Content.Build;

    public int Setting(Setting setting) => runtime.Content.Setting(setting.Name);

    public bool HasBackKey => true;

    public bool BackKeyDown => runtime.BackKeyDown;

    /// <summary>
    /// Banners and rewarded videos are the same object, so they share its state.
    /// </summary>
    public BannerService Banners => runtime.Adverts;

    public RewardedVideoService RewardedVideo => runtime.Adverts;

    public void ScheduleCall(GameScript script, string handler, float delaySeconds) =>
        runtime.ScheduleCall(script, handler, delaySeconds);

    public void LoadScene(string sceneName) => runtime.RequestScene(sceneName);

    public void OpenWebPage(string url) => runtime.OpenWebPage(url);

    public void Quit() => runtime.RequestQuit();
}

using FourDoors.Engine.Comfort;
using FourDoors.Engine.Content;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;
using FourDoors.Game.State;

namespace FourDoors.Engine.Runtime;

/// <summary>
/// The engine: one scene at a time, its clock, scheduler, input and the services its scripts see.
/// Hosts feed it taps, keys and frame time and draw what <see cref="DrawList"/> gives.
/// </summary>
public sealed partial class GameRuntime
{
    private readonly RuntimeOptions _options;
    private readonly Stack<(string Attachment, string Handler)> _handlers = new();
    private string? _pendingScene;
    private bool _backKeyDown;
    private (bool Banner, bool Card, int Seconds) _advertLook;

    // When the notice on screen goes away; NaN while there is none.
    private double _noticeUntil = double.NaN;

    public GameRuntime(RuntimeOptions options)
    {
        _options = options;
        StaticState.Capture();
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Store = options.OpenStore();
        Services = new Services(this);
        Adverts = NewAdverts();
        Comfort = new Comforts(this, options.PreferencesPath);
    }

    /// <summary>Volume, focus, the spot reveal and keyboard play.</summary>
    public Comforts Comfort { get; }

    /// <summary>The banner and rewarded-video services: stand-ins that last as long as the process.</summary>
    public AdvertStandIns Adverts { get; private set; }

    private AdvertStandIns NewAdverts() =>
        new(Clock, _options.AdvertStandIns ?? Content.AdvertStandIns, () => OpenWebPage(Content.Build.MakerPageUrl),
            KeptBand, () => Content.AdvertLook);

    // The shown element marked `banner` in the scene: the band it keeps free for the banner.
    private RectF? KeptBand() =>
        Scene?.Elements.FirstOrDefault(e => e.Def.Banner) is { IsVisible: true } band
            ? new RectF(band.Def.Position.X, band.Def.Position.Y, band.Def.Size.X, band.Def.Size.Y)
            : null;

    public ContentLibrary Content => _options.Content;

    public Clock Clock { get; }

    public Scheduler Scheduler { get; }

    public SaveStore Store { get; private set; }

    public DevLog Log => _options.Log;

    public SoundOutput Sound => _options.Sound;

    internal ScriptServices Services { get; }

    public SceneInstance? Scene { get; private set; }

    public string SceneName => Scene?.Name ?? "";

    /// <summary>Grows whenever anything a frame shows may have changed.</summary>
    public long Version { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool BackKeyDown => _backKeyDown;

    /// <summary>Anything still to happen without a player's input: a clip, a fade, a scheduled call or a scene switch.</summary>
    public bool IsBusy => _pendingScene != null || Scheduler.Pending > 0 || (Scene?.IsPlaying ?? false) || Adverts.Playing;

    public (string Attachment, string Handler)? CurrentHandler => _handlers.Count > 0 ? _handlers.Peek() : null;

    public IEnumerable<string> PendingWork =>
        (Scene?.Playing ?? []).Concat(Scheduler.Describe().Select(s => "call " + s))
            .Concat(_pendingScene != null ? [$"switch to {_pendingScene}"] : [])
            .Concat(Adverts.Playing ? [$"sponsor card, {Adverts.SecondsLeft} s left"] : []);

    public void Start(string sceneName)
    {
        SwitchTo(sceneName);
    }

    /// <summary>A new process as far as the game can tell: static state as at start, the store reopened, the title loaded.</summary>
    public void Restart(string? sceneName = null)
    {
        sceneName ??= Content.FirstScene;
        Unload();
        StaticState.Reset();
        Store = _options.OpenStore();
        Adverts = NewAdverts();
        Comfort.Reload();
        QuitRequested = false;
        SwitchTo(sceneName);
    }

    public void RequestScene(string sceneName)
    {
        if (!Content.HasScene(sceneName))
        {
            throw new ArgumentException($"no scene named '{sceneName}'", nameof(sceneName));
        }

        _pendingScene = sceneName;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>A player's tap at a canvas point: the topmost shown control or blocker there takes it.</summary>
    public Element? Tap(float x, float y)
    {
        if (Adverts.Tap(x, y))
        {
            Changed();
            return null;
        }

        var target = HitTest(x, y);
        if (target is { Kind: ElementKind.Control })
        {
            Comfort.Tapped(target);
            var before = (Version, Scheduler.Pending, _pendingScene, Scene);
            Run(target.Def.Tap, target);

            // Nothing shown, hidden, moved or started (a bound text's change alone does not count): the
            // control answers so, or the tap is seen to be heard.
            if (before == (Version, Scheduler.Pending, _pendingScene, Scene) && !QuitRequested)
            {
                if (target.Def.Unchanged.Count > 0)
                {
                    Run(target.Def.Unchanged, target);
                }
                else if (target.Def.Pressed == null)
                {
                    Comfort.Heard(new Vec(x, y));
                }
            }

            Scene?.RefreshBoundTexts();
        }
        else if (target is { Kind: not (ElementKind.Cover or ElementKind.Fade) })
        {
            // Scenery with no spot on it: heard, and nothing there. A cover or a fade is the game
            // busy, not the player missing.
            Comfort.Heard(new Vec(x, y));
        }

        return target;
    }

    public void Key(GameKey key)
    {
        switch (key)
        {
            case GameKey.Escape:
                // The desktop's back key closes what is open first; the game's own back key (the quit
                // panel) only goes down when nothing is.
                if (!Comfort.CloseTopmost())
                {
                    _backKeyDown = true;
                }

                break;
            case GameKey.M:
                Comfort.ToggleMute();
                break;
            case GameKey.Minus or GameKey.LeftBracket:
                Comfort.VolumeDown();
                break;
            case GameKey.Equal or GameKey.RightBracket:
                Comfort.VolumeUp();
                break;
            case GameKey.Tab:
                Comfort.MoveRing(1);
                break;
            case GameKey.ShiftTab:
                Comfort.MoveRing(-1);
                break;
            case GameKey.Enter:
                Comfort.PressRing();
                break;
            case GameKey.Backspace:
                if (!Comfort.CloseTopmost())
                {
                    Comfort.Back();
                }

                break;
            case >= GameKey.Digit1 and <= GameKey.Digit5:
                Comfort.ItemBox(key - GameKey.Digit1 + 1);
                break;
        }
    }

    /// <summary>One frame: scripts' per-frame steps, then time moves on, then a requested scene switch.</summary>
    public void Frame(double dt)
    {
        if (Scene is { } scene)
        {
            foreach (var attachment in scene.Attachments.ToList())
            {
                Invoke(attachment, "Step", attachment.Script.Step);
            }
        }

        _backKeyDown = false;
        Comfort.Advance(dt);

        // Paused while the window is away: clips, fades, scheduled calls and the sponsor card all wait.
        var step = Clock.Advance(dt);
        if (Clock.Now >= _noticeUntil)
        {
            _noticeUntil = double.NaN;
            SetNotice(null);
        }

        Scheduler.RunDue();
        Adverts.Advance();
        if (!Clock.Paused)
        {
            Scene?.Advance(step);
        }

        if (_pendingScene is { } next)
        {
            _pendingScene = null;
            SwitchTo(next);
        }

        Scene?.RefreshBoundTexts();
        var look = (Adverts.BannerShown, Adverts.Playing, Adverts.SecondsLeft);
        if (look != _advertLook)
        {
            _advertLook = look;
            Changed();
        }
    }

    internal void Changed() => Version++;

    /// <summary>Only well-formed https addresses leave the game; anything else is logged and dropped.</summary>
    internal void OpenWebPage(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(address.Host))
        {
            Log.Error($"Refused to open '{url}': only https addresses are opened.");
            return;
        }

        Log.Info($"Opening {address.AbsoluteUri}");
        try
        {
            _options.Web.Open(address);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error($"Could not open {address.AbsoluteUri}: {e.Message}");

            // The player pressed a button and must see why nothing happened, not only the log.
            ShowNotice(Content.Words.Get("notice.web-page-failed", ("host", address.Host)));
        }
    }

    /// <summary>How long a short notice stays on screen.</summary>
    public const double NoticeSeconds = 5;

    /// <summary>Puts a short message in the scene's texts bound to "notice", and takes it away again after a while.</summary>
    internal void ShowNotice(string text)
    {
        SetNotice(text);
        _noticeUntil = Clock.Now + NoticeSeconds;
    }

    private void SetNotice(string? text)
    {
        foreach (var element in Scene?.Elements ?? [])
        {
            if (element.Def.Text?.Binding == "notice")
            {
                // Bound texts with nothing to say start hidden; a notice shows itself while it speaks.
                element.Text = text;
                if (text == null)
                {
                    element.Hide();
                }
                else
                {
                    element.Show();
                }
            }
        }

        Changed();
    }

    internal void PlaySound(string sound) => Sound.Play(sound);

    internal void Invoke(Attachment attachment, string handler, Action action)
    {
        _handlers.Push((attachment.Id, handler));
        try
        {
            action();
        }
        finally
        {
            _handlers.Pop();
        }
    }

    internal void Run(IReadOnlyList<SceneAction> actions, Element owner)
    {
        foreach (var action in actions)
        {
            switch (action)
            {
                case CallAction call:
                    // The owner scene may have been replaced by an earlier action of the same list.
                    if (Scene?.AttachmentById.GetValueOrDefault(call.Attachment) is { } attachment)
                    {
                        Invoke(attachment, call.Handler, attachment.Handler(call.Handler));
                    }

                    break;
                case ShowAction show:
                    Find(show.Element)?.Show();
                    break;
                case HideAction hide:
                    Find(hide.Element)?.Hide();
                    break;
                case ClearAction clear:
                    if (Find(clear.Element) is { } text)
                    {
                        Scene!.Clear(text);
                    }

                    break;
                case LoadSceneAction load:
                    RequestScene(load.Scene);
                    break;
                case SoundAction sound:
                    PlaySound(sound.Sound);
                    break;
                case VolumeAction { Change: "down" }:
                    Comfort.VolumeDown();
                    break;
                case VolumeAction { Change: "up" }:
                    Comfort.VolumeUp();
                    break;
                case VolumeAction:
                    Comfort.ToggleMute();
                    break;
            }
        }
    }

    internal void ScheduleCall(GameScript script, string handler, float delaySeconds)
    {
        if (Scene == null || !Scene.ByScript.TryGetValue(script, out var attachment))
        {
            throw new InvalidOperationException($"{script.GetType().Name} is not in the current scene");
        }

        var action = attachment.Handler(handler);
        Scheduler.Add(delaySeconds, () => Invoke(attachment, handler, action), $"{attachment.Id}.{handler}");
    }

    private void SwitchTo(string sceneName)
    {
        var def = Content.LoadScene(sceneName);
        Unload();
        Scene = new SceneInstance(def, this);
        Changed();
        Scene.Start();
    }

    private void Unload()
    {
        // Calls scheduled by the old scene's scripts would reach elements that no longer exist.
        Scheduler.Clear();
        Scene?.StopAll();
        Scene = null;
        _pendingScene = null;
    }
}

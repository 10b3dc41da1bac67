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

    public GameRuntime(RuntimeOptions options)
    {
        _options = options;
        StaticState.Capture();
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Store = options.OpenStore();
        Services = new Services(this);
        Adverts = NewAdverts();
        KeyboardRing = new KeyboardRing(this);
        Reveal = new SpotReveal(this, KeyboardRing);
        Overlay = new ComfortOverlay(this);
        Comfort = new Comforts(this, options.PreferencesPath, Overlay, Reveal);
        Notices = new Notices(this);
    }

    /// <summary>The preferences, the volume and focus.</summary>
    public Comforts Comfort { get; }

    /// <summary>Playing with the keys: the focus ring and the keys that press a control.</summary>
    public KeyboardRing KeyboardRing { get; }

    /// <summary>The spots outlined, the pushed look and the ring that answers a tap that changed nothing.</summary>
    public SpotReveal Reveal { get; }

    /// <summary>The volume or a short message for a moment, over everything.</summary>
    public ComfortOverlay Overlay { get; }

    /// <summary>Something still moves in real time (an overlay to time out, a sound fade, a press to time): the host keeps drawing.</summary>
    public bool NeedsFrames => Overlay.Text != null || Comfort.Fading || Reveal.NeedsFrames;

    /// <summary>What the engine says in a scene's bound texts.</summary>
    public Notices Notices { get; }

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

    internal IReadOnlyList<string> SystemLanguages() => _options.SystemLanguages();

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
            Reveal.Tapped(target);
            var before = (Version, Scheduler.Pending, _pendingScene, Scene);
            Run(target.Def.InsteadWhile is { } flag && (bool)flag.GetValue(null)! ? target.Def.Instead : target.Def.Tap, target);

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
                    Reveal.Heard(new Vec(x, y));
                }
            }

            Scene?.RefreshBoundTexts();
        }
        else if (target is { Kind: not (ElementKind.Cover or ElementKind.Fade) })
        {
            // Scenery with no spot on it: heard, and nothing there. A cover or a fade is the game
            // busy, not the player missing.
            Reveal.Heard(new Vec(x, y));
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
                if (!KeyboardRing.CloseTopmost())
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
                KeyboardRing.MoveRing(1);
                break;
            case GameKey.ShiftTab:
                KeyboardRing.MoveRing(-1);
                break;
            case GameKey.Enter:
                KeyboardRing.PressRing();
                break;
            case GameKey.Backspace:
                if (!KeyboardRing.CloseTopmost())
                {
                    KeyboardRing.Back();
                }

                break;
            case >= GameKey.Digit1 and <= GameKey.Digit5:
                KeyboardRing.ItemBox(key - GameKey.Digit1 + 1);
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
        Reveal.Advance(dt);
        Overlay.Advance(dt);

        // Paused while the window is away: clips, fades, scheduled calls and the sponsor card all wait.
        var step = Clock.Advance(dt);
        Notices.Advance();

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
            Notices.Show(Content.Words.Get("notice.web-page-failed", ("host", address.Host)));
        }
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
                case LanguageAction:
                    Comfort.NextLanguage();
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
        Notices.Forget();
        _pendingScene = null;
    }
}

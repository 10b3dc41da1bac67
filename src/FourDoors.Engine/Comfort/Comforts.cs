using System.Globalization;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Comfort;

/// <summary>
/// What the desktop adds around the game without the game knowing: the preferences and the volume,
/// focus (time and sound stop while the window is away), and, each in a type of its own, the spot
/// reveal, the keyboard's focus ring and the overlay. This is the one door the hosts use.
/// </summary>
public sealed class Comforts
{
    /// <summary>How long the volume or a short message stays on screen, in real seconds.</summary>
    public const double OverlaySeconds = 1.6;

    /// <summary>How long sound takes to fade out on focus loss and back in on return.</summary>
    public const double FadeSeconds = 0.3;

    /// <summary>A control with a pressed look keeps it this long at least, so the quickest tap still shows.</summary>
    public const double PressedSeconds = 0.15;

    /// <summary>How long the ring that answers a tap that changed nothing spreads and fades.</summary>
    public const double HeardSeconds = 0.6;

    /// <summary>A press held this long without straying reveals the spots until it is let go.</summary>
    public const double LongPressSeconds = 0.5;

    /// <summary>How far, in canvas units, a held press may wander and still count as held.</summary>
    public const float LongPressSlop = 40;

    private readonly GameRuntime _runtime;
    private readonly string? _path;
    private readonly KeyboardRing _keys;
    private readonly SpotReveal _reveal;
    private readonly ComfortOverlay _overlay;
    private double _gain = 1;

    internal Comforts(GameRuntime runtime, string? preferencesPath)
    {
        _runtime = runtime;
        _path = preferencesPath;
        _keys = new KeyboardRing(runtime);
        _reveal = new SpotReveal(runtime, _keys);
        _overlay = new ComfortOverlay(runtime);
        Reload();
    }

    public Preferences Preferences { get; private set; } = new();

    public bool Focused { get; private set; } = true;

    /// <summary>Spots outlined: Space held, or a long press on the canvas.</summary>
    public bool Revealing => _reveal.Revealing;

    /// <inheritdoc cref="KeyboardRing.Ring"/>
    public Element? Ring => _keys.Ring;

    /// <inheritdoc cref="KeyboardRing.WayBack"/>
    public Element? WayBack => _keys.WayBack;

    /// <summary>The message on screen (the volume, a saved screenshot), or null.</summary>
    public string? OverlayText => _overlay.Text;

    /// <summary>Something still moves in real time (an overlay to time out, a sound fade): the host keeps drawing.</summary>
    public bool NeedsFrames => _overlay.Text != null || _gain != TargetGain || _reveal.NeedsFrames;

    /// <summary>Where a tap that changed nothing was answered by a spreading ring, while it shows.</summary>
    public Vec? HeardAt => _reveal.HeardAt;

    /// <summary>The control drawn pushed in: tapped a moment ago, or still held down.</summary>
    public Element? Pushed => _reveal.Pushed;

    /// <summary>What every sound plays at: volume, mute and focus together, 0 to 1.</summary>
    public float Level => (float)(Preferences.Muted ? 0 : Preferences.Volume / 100.0 * _gain);

    private double TargetGain => Focused ? 1 : 0;

    /// <summary>Reads the preferences again, as a new process would.</summary>
    internal void Reload()
    {
        Preferences = _path != null ? Preferences.Load(_path, _runtime.Log) : new Preferences();
        ApplySound();
    }

    public void VolumeUp() => SetVolume(Preferences.Volume + Preferences.VolumeStep);

    public void VolumeDown() => SetVolume(Preferences.Volume - Preferences.VolumeStep);

    /// <summary>Mute wins over the volume: the level stays as it was set, silent until unmuted.</summary>
    public void ToggleMute()
    {
        Change(Preferences with { Muted = !Preferences.Muted });
        _overlay.Show(VolumeText(), OverlayKind.Volume);
    }

    /// <summary>The window's place and full screen, written when the window closes.</summary>
    public void RememberWindow(bool fullScreen, WindowPlace? window) =>
        Change(Preferences with { FullScreen = fullScreen, Window = window ?? Preferences.Window });

    /// <summary>The volume as the overlay and the menu say it.</summary>
    public string VolumeText() => Preferences.Muted
        ? _runtime.Content.Words.Get("volume.muted")
        : _runtime.Content.Words.Get("volume.level", ("volume", Preferences.Volume.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Away: the clock stops (clips, fades, scheduled calls, the sponsor card) and sound fades out.</summary>
    public void SetFocused(bool focused)
    {
        if (focused == Focused)
        {
            return;
        }

        Focused = focused;
        _runtime.Clock.Paused = !focused;
        if (!focused)
        {
            _reveal.Forget();
        }

        _runtime.Changed();
    }

    public void HoldReveal(bool byKey, bool held) => _reveal.HoldReveal(byKey, held);

    /// <inheritdoc cref="SpotReveal.PointerDown"/>
    public void PointerDown(Vec at) => _reveal.PointerDown(at);

    /// <inheritdoc cref="SpotReveal.Heard"/>
    internal void Heard(Vec at) => _reveal.Heard(at);

    /// <inheritdoc cref="SpotReveal.Tapped"/>
    internal void Tapped(Element control) => _reveal.Tapped(control);

    /// <inheritdoc cref="SpotReveal.PointerAt"/>
    public void PointerAt(Vec at) => _reveal.PointerAt(at);

    public void PointerUp() => _reveal.PointerUp();

    /// <inheritdoc cref="KeyboardRing.MoveRing"/>
    public void MoveRing(int by) => _keys.MoveRing(by);

    /// <inheritdoc cref="KeyboardRing.PointerTapped"/>
    public void PointerTapped() => _keys.PointerTapped();

    /// <inheritdoc cref="KeyboardRing.PressRing"/>
    public void PressRing() => _keys.PressRing();

    /// <inheritdoc cref="KeyboardRing.CloseTopmost"/>
    public bool CloseTopmost() => _keys.CloseTopmost();

    /// <inheritdoc cref="KeyboardRing.Back"/>
    public void Back() => _keys.Back();

    /// <inheritdoc cref="KeyboardRing.ItemBox"/>
    public void ItemBox(int number) => _keys.ItemBox(number);

    /// <summary>A message for a moment, drawn as lines of text.</summary>
    public void ShowOverlay(string text) => _overlay.Show(text, OverlayKind.Lines);

    /// <summary>Real time, which goes on while the game's clock is paused.</summary>
    internal void Advance(double dt)
    {
        _reveal.Advance(dt);
        _overlay.Advance(dt);
        if (_gain != TargetGain)
        {
            var step = dt / FadeSeconds;
            _gain = Focused ? Math.Min(1, _gain + step) : Math.Max(0, _gain - step);
            ApplySound();
        }
    }

    /// <inheritdoc cref="KeyboardRing.ReadingOrder"/>
    public List<Element> ReadingOrder() => _keys.ReadingOrder();

    /// <summary>The overlay, the reveal's outlines and the ring, drawn over everything else.</summary>
    internal IEnumerable<DrawItem> DrawItems()
    {
        var canvas = new RectF(0, 0, SceneLoader.Canvas.X, SceneLoader.Canvas.Y);
        foreach (var outline in _reveal.OutlineItems(canvas))
        {
            yield return outline;
        }

        if (Ring is { } ring)
        {
            yield return _reveal.Outline(_keys.Area(ring), focus: true, canvas);
        }

        foreach (var heard in _reveal.HeardItems(canvas))
        {
            yield return heard;
        }

        foreach (var overlay in _overlay.DrawItems(Preferences, canvas))
        {
            yield return overlay;
        }
    }

    /// <inheritdoc cref="SpotReveal.PushedLook"/>
    internal DrawItem PushedLook(RectF area, string shape, RectF clip) => _reveal.PushedLook(area, shape, clip);

    private void SetVolume(int volume)
    {
        Change(Preferences with { Volume = Math.Clamp(volume, 0, 100) });

        // Muted, the level still moves but nothing is heard: the key is answered with why.
        if (Preferences.Muted)
        {
            ShowOverlay(_runtime.Content.Words.Get("volume.muted-level", ("volume", Preferences.Volume.ToString(CultureInfo.InvariantCulture))));
        }
        else
        {
            _overlay.Show(VolumeText(), OverlayKind.Volume);
        }
    }

    private void Change(Preferences changed)
    {
        if (changed == Preferences)
        {
            return;
        }

        Preferences = changed;
        ApplySound();
        if (_path != null)
        {
            Preferences.Save(_path, _runtime.Log);
        }

        _runtime.Changed();
    }

    private void ApplySound()
    {
        _runtime.Sound.Muted = Preferences.Muted;
        _runtime.Sound.SetLevel(Level);
    }
}

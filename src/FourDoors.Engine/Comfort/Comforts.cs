using System.Globalization;
using FourDoors.Engine.Runtime;

namespace FourDoors.Engine.Comfort;

/// <summary>
/// The preferences and the sound: the volume and mute the player set, kept in the preferences file with
/// the window's place, and focus (time and sound stop while the window is away).
/// </summary>
public sealed class Comforts
{
    /// <summary>How long sound takes to fade out on focus loss and back in on return.</summary>
    public const double FadeSeconds = 0.3;

    private readonly GameRuntime _runtime;
    private readonly string? _path;
    private readonly ComfortOverlay _overlay;
    private readonly SpotReveal _reveal;
    private double _gain = 1;

    internal Comforts(GameRuntime runtime, string? preferencesPath, ComfortOverlay overlay, SpotReveal reveal)
    {
        _runtime = runtime;
        _path = preferencesPath;
        _overlay = overlay;
        _reveal = reveal;
        Reload();
    }

    public Preferences Preferences { get; private set; } = new();

    public bool Focused { get; private set; } = true;

    /// <summary>The sound still fading out or back in.</summary>
    public bool Fading => _gain != TargetGain;

    /// <summary>What every sound plays at: volume, mute and focus together, 0 to 1.</summary>
    public float Level => (float)(Preferences.Muted ? 0 : Preferences.Volume / 100.0 * _gain);

    private double TargetGain => Focused ? 1 : 0;

    /// <summary>Reads the preferences again, as a new process would.</summary>
    internal void Reload()
    {
        Preferences = _path != null ? Preferences.Load(_path, _runtime.Log) : new Preferences();
        ApplySound();
        var words = _runtime.Content.Words;
        words.Use(Preferences.Language ?? Languages.SystemLanguage.Choose(_runtime.SystemLanguages(), words.Languages));
    }

    /// <summary>The menu's language button: the next language there is a table for, at once, kept for the next start.</summary>
    public void NextLanguage()
    {
        var words = _runtime.Content.Words;
        var languages = words.Languages;
        var next = languages[(languages.ToList().IndexOf(words.Language) + 1) % languages.Count];
        Change(Preferences with { Language = next });
        words.Use(next);
        _runtime.Log.Info($"Language: {next}");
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

    /// <summary>Real time, which goes on while the game's clock is paused.</summary>
    internal void Advance(double dt)
    {
        if (_gain != TargetGain)
        {
            var step = dt / FadeSeconds;
            _gain = Focused ? Math.Min(1, _gain + step) : Math.Max(0, _gain - step);
            ApplySound();
        }
    }

    private void SetVolume(int volume)
    {
        Change(Preferences with { Volume = Math.Clamp(volume, 0, 100) });

        // Muted, the level still moves but nothing is heard: the key is answered with why.
        if (Preferences.Muted)
        {
            _overlay.Show(_runtime.Content.Words.Get("volume.muted-level", ("volume", Preferences.Volume.ToString(CultureInfo.InvariantCulture))));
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

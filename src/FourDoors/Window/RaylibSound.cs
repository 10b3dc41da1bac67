using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>Every recipe rendered once at start-up into a raylib sound; silent when there is no audio device.</summary>
public sealed unsafe class RaylibSound : SoundOutput, IDisposable
{
    public const int SampleRate = 44100;

    // Each sound in an object of its own: a dictionary over raylib's struct is code compiled at every start.
    private readonly Dictionary<string, Loaded> _sounds = new(StringComparer.Ordinal);

    public RaylibSound(IReadOnlyDictionary<string, SoundRecipe> recipes, bool deviceReady)
    {
        if (!deviceReady)
        {
            return;
        }

        foreach (var (name, recipe) in recipes)
        {
            var samples = recipe.Render(SampleRate);
            fixed (short* data = samples)
            {
                // raylib copies the samples into its own buffer.
                var wave = new Raylib_cs.Wave { SampleCount = (uint)samples.Length, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = data };
                _sounds[name] = new Loaded(Raylib.LoadSoundFromWave(wave));
            }
        }
    }

    protected override void PlayNow(string sound)
    {
        if (_sounds.TryGetValue(sound, out var loaded))
        {
            Raylib.PlaySound(loaded.Sound);
        }
    }

    protected override void ApplyLevel(float level)
    {
        if (_sounds.Count > 0)
        {
            Raylib.SetMasterVolume(level);
        }
    }

    public void Dispose()
    {
        foreach (var loaded in _sounds.Values)
        {
            Raylib.UnloadSound(loaded.Sound);
        }

        _sounds.Clear();
    }

    private sealed record Loaded(Sound Sound);
}

using FourDoors.Engine.Runtime;

namespace FourDoors.Tests.Doubles;

/// <summary>Plays nothing and keeps every sound that was not muted, so a test can see what a handler played.</summary>
public sealed class RecordedSound : SoundOutput
{
    public List<string> Played { get; } = [];

    protected override void PlayNow(string sound) => Played.Add(sound);
}

/// <summary>Opens nothing and keeps every address it was handed.</summary>
public sealed class RecordedWebOpener : WebOpener
{
    public List<Uri> Opened { get; } = [];

    public void Open(Uri address) => Opened.Add(address);
}

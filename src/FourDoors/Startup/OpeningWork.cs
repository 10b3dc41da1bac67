using FourDoors.Desktop.Pictures;
using FourDoors.Desktop.Window;
using FourDoors.Engine.Content;
using FourDoors.Game.Platform;
using Raylib_cs;

namespace FourDoors.Desktop.Startup;

/// <summary>The picture cache and the audio device, made while the window opens, and word of its first frame.</summary>
public sealed class OpeningWork(Task<OpenedPictures> pictures, Task<OpenedAudio> audio)
{
    private readonly TaskCompletionSource _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>What is made beside the window's opening, each with the head start that gives it: the
    /// picture cache with the last first frame read back, and the audio device with the sounds.</summary>
    public static OpeningWork Begin(ContentLibrary content, DevLog log) =>
        new(Task.Run(() => OpenPictures(content, log)), Task.Run(() => OpenAudio(content, log)));

    public static OpenedPictures OpenPictures(ContentLibrary content, DevLog log)
    {
        var disk = RasterDiskCache.ForUser(content.FontFiles, log, ShippedPictures.Folder);
        var rasterizer = SvgRasterizer.For(content);
        var empty = disk == null || !disk.HasEntries();
        disk?.ReadFirstFrameBack();
        return new OpenedPictures(disk, rasterizer, empty);
    }

    public static OpenedAudio OpenAudio(ContentLibrary content, DevLog log)
    {
        var ready = AudioDevice.Open(log);
        return new OpenedAudio(ready, new RaylibSound(content.Sounds, ready));
    }

    public Task<OpenedPictures> Pictures { get; } = pictures;

    public Task<OpenedAudio> Audio { get; } = audio;

    /// <summary>Done once the window has shown the game, or once it is clear that it never will: what
    /// can wait for the title to be on screen waits for this.</summary>
    public Task FirstFrame => _firstFrame.Task;

    /// <summary>Says the first frame is out, or that no frame will come.</summary>
    public void FirstFrameOver() => _firstFrame.TrySetResult();

    /// <summary>Lets the audio device go when there is no window to play in after all.</summary>
    public void Abandon()
    {
        FirstFrameOver();
        ((IAsyncResult)Audio).AsyncWaitHandle.WaitOne();
        if (!Audio.IsCompletedSuccessfully)
        {
            return;
        }

        var (ready, sound) = Audio.Result;
        sound.Dispose();
        if (ready)
        {
            Raylib.CloseAudioDevice();
        }
    }
}

/// <summary>The picture cache, with the last first frame read back, and the rasteriser; empty when the
/// cache holds nothing to read.</summary>
public sealed record OpenedPictures(RasterDiskCache? Disk, SvgRasterizer Rasterizer, bool Empty);

/// <summary>The sounds, and whether the audio device opened to play them.</summary>
public sealed record OpenedAudio(bool Ready, RaylibSound Sound);

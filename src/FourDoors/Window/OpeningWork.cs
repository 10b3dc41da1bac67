using FourDoors.Desktop.Pictures;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>The picture cache and the audio device, made while the window opens, and word of its first frame.</summary>
public sealed class OpeningWork(Task<(RasterDiskCache? Disk, SvgRasterizer Rasterizer, bool Empty)> pictures, Task<(bool Ready, RaylibSound Sound)> audio)
{
    private readonly TaskCompletionSource _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<(RasterDiskCache? Disk, SvgRasterizer Rasterizer, bool Empty)> Pictures { get; } = pictures;

    public Task<(bool Ready, RaylibSound Sound)> Audio { get; } = audio;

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

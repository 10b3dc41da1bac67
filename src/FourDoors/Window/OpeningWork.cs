using FourDoors.Desktop.Pictures;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>The picture cache and the audio device, made while the window opens.</summary>
public sealed class OpeningWork(Task<(RasterDiskCache? Disk, SvgRasterizer Rasterizer, bool Empty)> pictures, Task<(bool Ready, RaylibSound Sound)> audio)
{
    public Task<(RasterDiskCache? Disk, SvgRasterizer Rasterizer, bool Empty)> Pictures { get; } = pictures;

    public Task<(bool Ready, RaylibSound Sound)> Audio { get; } = audio;

    /// <summary>Lets the audio device go when there is no window to play in after all.</summary>
    public void Abandon()
    {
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

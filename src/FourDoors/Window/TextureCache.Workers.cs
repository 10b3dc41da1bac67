using FourDoors.Desktop.Pictures;
using FourDoors.Desktop.Startup;

namespace FourDoors.Desktop.Window;

/// <summary>The workers: jobs taken urgent first, pictures read back or rasterised one at a time, handed to the main thread.</summary>
internal sealed unsafe partial class TextureCache
{
    private Job? TakeJob(bool urgentOnly)
    {
        lock (_lock)
        {
            while (_urgent.TryDequeue(out var job))
            {
                if (!job.Started)
                {
                    job.Started = true;
                    return job;
                }
            }

            // One prefetch at a time: each rasterisation holds its own layers and buffers, and nobody waits for these.
            while (!urgentOnly && !_prefetching && !_prefetchPaused && _prefetch.TryDequeue(out var job))
            {
                if (!job.Started)
                {
                    job.Started = true;
                    job.InPrefetchSlot = true;
                    _prefetching = true;
                    return job;
                }
            }

            return null;
        }
    }

    private void WorkLoop()
    {
        while (true)
        {
            Job? job;
            lock (_lock)
            {
                job = _disposed ? null : TakeJob(urgentOnly: false);
                if (job == null)
                {
                    _workers--;
                    Monitor.PulseAll(_lock);
                    return;
                }
            }

            Run(job);
        }
    }

    private void Run(Job job)
    {
        Finished result;
        try
        {
            var picture = job.Key.Picture;
            var (w, h) = (job.Key.Width, job.Key.Height);
            // Words are filled in only for a picture that is drawn here, not for one found drawn.
            var pixels = Disk is { } disk
                ? disk.GetOrAdd(_content.PictureCacheText(picture), w, h, () => RasterizeAlone(_content.OpenPicture(picture), w, h))
                : RasterizeAlone(_content.OpenPicture(picture), w, h);
            result = new Finished(job.Key, pixels, null, job.Generation);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            result = new Finished(job.Key, null, e.Message, job.Generation);
        }

        lock (_lock)
        {
            if (job.InPrefetchSlot)
            {
                _prefetching = false;
            }

            if (_disposed)
            {
                result.Pixels?.Dispose();
            }
            else
            {
                _finished.Enqueue(result);
            }
        }

        job.Done.TrySetResult();
    }

    private PixelBuffer RasterizeAlone(string svg, int width, int height)
    {
        _rasterizing.Wait();
        try
        {
            return _rasterizer.Rasterize(svg, width, height);
        }
        finally
        {
            _rasterizing.Release();

            // Skia's freed layers sit in malloc's free lists otherwise, counted as the process's own.
            NativeHeap.Trim();
        }
    }
}

using FourDoors.Engine.Runtime;

namespace FourDoors.Engine.Automation;

/// <summary>What differs between running a script in the window and headless.</summary>
public interface AutomationHost
{
    /// <summary>Runs one frame of <paramref name="dt"/> seconds (and draws it, in a window).</summary>
    void Frame(double dt);

    /// <summary>Writes the current frame as PNG, or throws <see cref="AutomationFailure"/> if there is no frame to write.</summary>
    void Shot(string path);

    /// <summary>The last frame presented shows the current state: `idle` waits for it too. Always so without a window.</summary>
    bool ShowsCurrentState => true;

    /// <summary>Frames presented to a window so far; none without one.</summary>
    long FramesPresented => 0;

    /// <summary>Answers a key of the host's own before the game sees it (the window's full screen and
    /// screenshot): true when it took the key.</summary>
    bool TakeKey(GameKey key) => false;
}

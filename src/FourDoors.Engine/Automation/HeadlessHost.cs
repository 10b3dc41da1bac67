using FourDoors.Engine.Runtime;

namespace FourDoors.Engine.Automation;

/// <summary>The real engine with no window: time moves only when a script says so.</summary>
public sealed class HeadlessHost(GameRuntime runtime) : AutomationHost
{
    public void Frame(double dt) => runtime.Frame(dt);

    public void Shot(string path) =>
        throw new AutomationFailure("shot needs the real window; run without --headless");
}

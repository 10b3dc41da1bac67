using FourDoors.Engine.Hosting;
using FourDoors.Engine.Runtime;

namespace FourDoors.Engine.Automation;

/// <summary>The window's host without the window: no window, the script's input, the script's clock,
/// and frames that go nowhere.</summary>
public sealed class HeadlessHost(GameRuntime runtime) : GameHost(runtime, NoWindow.Instance, new ScriptInput(), new SteppedClock(), NoPresenter.Instance);

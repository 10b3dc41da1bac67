using System.Runtime.CompilerServices;
using FourDoors.Game.State;

namespace FourDoors.Tests;

internal static class ProcessState
{
    // Record the scripts' static fields before any test can change them, so every test that
    // resets them gets a real process-start state.
    [ModuleInitializer]
    internal static void CaptureAtLoad() => StaticState.Capture();
}

using FourDoors.Game.Platform;
using FourDoors.Game.State;

namespace FourDoors.Game.Menu;

public sealed partial class MenuScript
{
    /// <summary>
    /// Puts the unsaved play state back to its start values, so the next main scene starts in the
    /// hall facing Red with no room open: every field that says it lasts until the menu's reset
    /// (<see cref="Until.MenuReset"/>), each beside its room's logic. Saved flags are left to the next
    /// restore; the turn counters, the Green side and the hint counter are kept on purpose. Never touches the store.
    /// </summary>
    public void NonSave() => StaticState.Reset(Until.MenuReset);
}

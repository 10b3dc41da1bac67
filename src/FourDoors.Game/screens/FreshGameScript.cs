using FourDoors.Game.Platform;
using FourDoors.Game.State;

namespace FourDoors.Game.Screens;

/// <summary>
/// New game on the title and Play again on the ending: the menu's erase, then what a new process
/// would also start from. The menu's own erase keeps the hall's turns counting, as it always has; a
/// game begun afresh from these buttons must count its own, or its flower opens on the last game's.
/// </summary>
public sealed class FreshGameScript : GameScript
{
    public void ForgetTurns() => StaticState.Reset(Until.FreshGame);
}

using FourDoors.Game.Platform;
using FourDoors.Game.State;

namespace FourDoors.Game.Screens;

/// <summary>
/// The title's way in: Start alone while the save holds nothing, else Continue with New game beside
/// it. The buttons' taps are the scene's (the start switch and the menu's erase confirmation).
/// </summary>
public sealed class ContinueScript : GameScript
{
    public ViewObject? StartButton;
    public ViewObject? ContinueButton;
    public ViewObject? NewGameButton;

    public override void Start()
    {
        if (HoldsProgress(Services.Store))
        {
            StartButton?.Hide();
            ContinueButton?.Show();
            NewGameButton?.Show();
        }
        else
        {
            StartButton?.Show();
            ContinueButton?.Hide();
            NewGameButton?.Hide();
        }
    }

    /// <summary>Whether an erase would take anything away: any saved value, a hint bought included.</summary>
    public static bool HoldsProgress(SaveStore store) => SaveKeys.All.Any(saved => store.Read(saved.Key) != 0);
}

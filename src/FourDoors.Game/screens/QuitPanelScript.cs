using FourDoors.Game.Platform;

namespace FourDoors.Game.Screens;

/// <summary>Watches the system back key and opens the quit confirmation; the panel's buttons belong to the menu.</summary>
public sealed class QuitPanelScript : GameScript
{
    public ViewObject? QuitObject01;

    // Deliberately blind to covers: the back key opens the panel even while an animation plays.
    public override void Step()
    {
        if (!Services.HasBackKey)
        {
            return;
        }

        if (Services.BackKeyDown)
        {
            PanelOpen();
        }
    }

    public void PanelOpen() => QuitObject01?.Show();
}

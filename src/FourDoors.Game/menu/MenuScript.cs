using FourDoors.Game.Platform;

namespace FourDoors.Game.Menu;

/// <summary>The in-game menu. For now only the hint counter, which the main scene restores.</summary>
public sealed partial class MenuScript : GameScript
{
    /// <summary>0 before any hint is bought, else the number (1 to 17) of the last hint shown after an advert.</summary>
    public static int HintMitaNo;
}

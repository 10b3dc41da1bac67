using FourDoors.Game.Platform;

namespace FourDoors.Game.Rooms.Red;

/// <summary>
/// The Red room, a sitting room: its views laid over the hall, and its puzzles.
/// <see cref="RedBasho"/> names the view on top.
/// </summary>
public sealed partial class RedScript : GameScript
{
    /// <summary>The view on top: 0 outside the room, 1 the overview, one code per close-up.</summary>
    public static int RedBasho;

    /// <summary>The lever presses since the lever panel was last left.</summary>
    public static string TateYoko = "";

    public static string TateYokoAnser = "DRBMLUAM";
}

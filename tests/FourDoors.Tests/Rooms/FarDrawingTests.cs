using FourDoors.Engine.Automation;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms;

/// <summary>The far drawings seen without the spyglass: nothing to read, so a tap anywhere on the card goes back.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class FarDrawingTests
{
    [Theory]
    [InlineData("tap RedCloseObject; tap RedOpenObject; idle; press SuwaruClick; idle; press SuwaruClick02; idle; press SofaHintMitaClcik01; idle",
        "RedHintoMienaiImage", "RedHintoMienaiPicture", "redSuwaruImage", "RedScript.RedBasho == 2")]
    [InlineData("press RightButton; idle; tap BlueCloseObject; tap BlueOpenObject; idle; press BedClick01; idle; press NekorubiClick; idle; press SofaHintMitaClcik02; idle",
        "MiageMirarenaiImage02", "MiageMirarenaiImage02Picture", "MiageImage", "BlueScript.BlueBasho == 10")]
    public void A_tap_anywhere_on_the_too_far_card_goes_back_as_the_arrow_does(string walk, string card, string picture, string under, string basho)
    {
        var play = new HeadlessPlay();
        play.Play(AutomationScript.Parse(("press NextScene; idle; " + walk).Replace("; ", "\n", StringComparison.Ordinal)));
        play.Play(AutomationScript.Parse($"expect visible {card}\ntap {picture}\nidle\nexpect hidden {card}\nexpect visible {under}\nexpect {basho}"));
    }
}

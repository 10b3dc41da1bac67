/*
 * Checks the cards shown in the Red and Blue rooms when a drawing is too far away to read. Each
 * case walks from the opening to the card, then taps its picture with nothing in hand, with the
 * lens, or with the monocular. The walks are written on one line with "; " between steps and split
 * into script lines before parsing.
 */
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
        // The card is expected before the tap, so a walk that never reached it cannot pass.
        // Afterwards both the picture underneath and the place code must be those of the parent
        // view.
        play.Play(AutomationScript.Parse($"expect visible {card}\ntap {picture}\nidle\nexpect hidden {card}\nexpect visible {under}\nexpect {basho}"));
    }

    [Theory]
    [InlineData("tap RedCloseObject; tap RedOpenObject; idle; press SuwaruClick; idle; press SuwaruClick02; idle; press SofaHintMitaClcik01; idle",
        "RedHintoMienaiImage", "RedHintoMienaiPicture", "SofaNoHintMita01")]
    [InlineData("press RightButton; idle; tap BlueCloseObject; tap BlueOpenObject; idle; press BedClick01; idle; press NekorubiClick; idle; press SofaHintMitaClcik02; idle",
        "MiageMirarenaiImage02", "MiageMirarenaiImage02Picture", "SofaNoHintMita02")]
    public void With_an_item_in_hand_the_card_is_the_far_drawing_the_lens_is_heard_there_and_the_monocular_looks(string walk, string card, string picture, string seen)
    {
        var play = new HeadlessPlay();
        void Do(string lines) => play.Play(AutomationScript.Parse(lines.Replace("; ", "\n", StringComparison.Ordinal)));
        // Both items are granted by setting their fields to 1; pressing an item's button raises
        // its field to 2, in hand.
        Do("press NextScene; idle; " + walk + "; set ItemScript.RensToru 1; set ItemScript.TanganToru02 1; press OnClickItem02; expect ItemScript.RensToru == 2");

        // The lens does nothing for a drawing too far away: heard, and the card and the lens stay.
        var before = play.Dump();
        Do($"tap {picture}; expect visible {card}");
        // The unchanged dump alone would also fit a tap that hit nothing, so HeardAt has to show
        // that it was received.
        Assert.NotNull(play.Runtime.Reveal.HeardAt);
        Assert.Equal(before, play.Dump());

        // With the monocular in hand the same tap counts as seeing the drawing and sets the hint
        // flag to 1.
        Do($"press OnClickItem03; expect ItemScript.TanganToru02 == 2; tap {picture}; idle; expect ItemScript.{seen} == 1");
    }
}

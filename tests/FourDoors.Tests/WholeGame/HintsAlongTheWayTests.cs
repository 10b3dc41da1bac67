using FourDoors.Engine.Automation;
using FourDoors.Game.Menu;

namespace FourDoors.Tests.WholeGame;

/// <summary>
/// The hints against the game as played: at every moment of the whole-game script, the card the menu
/// would give is the one whose step the script takes next, among the steps it has not yet taken.
/// </summary>
[OwnGameEach]
public class HintsAlongTheWayTests
{
    // What each card asks the player to do: the press that does it, and a line of the script that
    // follows it (that step's last press before this line is the one).
    private static readonly (string Press, string After)[] CardSteps =
    [
        ("press BlueKeyClick", "expect store BlueKeyToruSave == 1"),
        ("press KeyHanteiClcick", "expect store CavinetUnderOwariSave == 1"),
        ("press TjiMawasuClick", "expect store TjiKeyMawasuSave == 1"),
        ("press LeftBigHoleClick", "expect store SikakuSankakuHintMitaSave == 1"),
        ("press CockClick", "expect store CockToruSave == 1"),
        ("press CockRightClick", "expect store ShawrOwaruSave == 1"),
        ("press EButtonClick", "expect store HaisuikouOwaruSave == 1"),
        ("press PanelButton05Click", "expect store RanpHintMita02Save == 1"),
        ("press BubleToruClcik", "expect store BulebToruSave == 1"),
        ("press RanpYellowClick", "expect store RanpOwariSave == 1"),
        ("press KabeButtonClick00", "expect store KabeOwaruSave == 1"),
        ("press SofaHintMitaClcik01", "expect store SofaNoHintMita01Save == 1"),
        ("press MaruButtonClick", "expect store SofaOwaruSave == 1"),
        ("press CupSukuuClick", "expect store Cup02ToruSave == 1"),
        ("press WhiteButtonBlokenToruClick", "expect pos ItemBox05 0 1320"),
        ("press PinkButtonToruClick", "expect store PinkButtonToruSave == 1"),
        ("press SaigoButtonClick", "expect ItemScript.SaigoFlag == 1"),
    ];

    [Fact]
    public void Every_card_the_menu_would_give_names_the_next_step_the_script_takes()
    {
        var script = HeadlessPlay.WholeGame;
        Assert.Equal(MenuScript.HintDue.Count, CardSteps.Length);
        var done = CardSteps.Select(step => DoneAt(script, step)).ToArray();
        Assert.True(done.Distinct().Count() == done.Length, "two cards name the same press");

        var play = new HeadlessPlay();
        var checkedStates = 0;
        for (var i = 0; i < script.Count; i++)
        {
            if (script[i].Command is ScriptCommand.Press or ScriptCommand.Tap && play.Runtime.SceneName == "MainScene")
            {
                // The first card whose step still lies ahead of this line; none once all are behind.
                var wanted = Array.FindIndex(done, at => at >= i) + 1;
                var given = MenuScript.FirstDueHint();
                Assert.True(given == wanted,
                    $"before line {script[i].Number} ({script[i].Text}) the menu gives card {given}, but the script's next step is card {wanted}'s ({(wanted > 0 ? CardSteps[wanted - 1].Press : "none")})");
                checkedStates++;
            }

            play.Play(script[i]);
        }

        Assert.Equal("EndingScene", play.Runtime.SceneName);
        Assert.True(checkedStates > 0);
    }

    [Fact]
    public void The_pink_button_taken_before_the_white_one_leaves_only_the_last_card()
    {
        // Off the script's way: the turns are made while the white button still sits in the open
        // flower, so the table grows the pink one and the white one is never taken.
        var script = HeadlessPlay.WholeGame;
        var flowerOpen = Enumerable.Range(0, script.Count).First(i => script[i].Text == "expect ItemScript.OpenFlowerNo == 1");
        var play = new HeadlessPlay();
        play.Play(script.Take(flowerOpen + 1));
        var turns = string.Concat(Enumerable.Repeat("press RightButton\nidle\n", 4)) + string.Concat(Enumerable.Repeat("press LeftButton\nidle\n", 4));
        play.Play(AutomationScript.Parse(turns + """
            tap RedCloseObject
            tap RedOpenObject
            idle
            press TebleClick01
            idle
            press PinkButtonToruClick
            expect store PinkButtonToruSave == 1
            expect store WhiteButtonToruSave == 4
            expect store WhiteBlokenButtonToruSave == 0
            """));

        Assert.Equal(17, MenuScript.FirstDueHint());
    }

    /// <summary>The index of the press that finishes a card's step: its last occurrence before the line that follows it.</summary>
    private static int DoneAt(IReadOnlyList<FourDoors.Engine.Automation.ScriptLine> script, (string Press, string After) step)
    {
        var after = Enumerable.Range(0, script.Count).First(i => script[i].Text == step.After);
        return Enumerable.Range(0, after).Last(i => script[i].Text == step.Press);
    }
}

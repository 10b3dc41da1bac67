/*
 * Walks through the Blue room with automation scripts on the real content, letting the expect
 * lines in each script do most of the checking. A test puts ToCabinet in front of its own lines
 * and hands the text to Play, which clears the static state, starts a runtime at OpeningScene and
 * runs the script headless. An idle line lets a fade settle before the next step, so a script that
 * leaves it out is pressing during the fade. Saves go to a temporary directory and sounds to a
 * recorder.
 */
using FourDoors.Engine.Automation;
using FourDoors.Engine.Content;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Save;
using FourDoors.Game.State;
using FourDoors.Tests.WholeGame;

namespace FourDoors.Tests.Rooms.Blue;

/// <summary>The Blue room as a player taps it, on the real content: what each spot reaches from where it is drawn.</summary>
[Collection(nameof(GameStateCollection))]
public sealed class BlueSceneTests : IDisposable
{
    // From a fresh start to the cabinet of the Blue room.
    private const string ToCabinet = """
        press NextScene
        idle
        press RightButton
        idle
        tap BlueCloseObject
        tap BlueOpenObject
        idle
        press Cavinet00Click
        idle
        """;

    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own directory and no save
    /// carries over; Dispose deletes it afterwards.
    /// </summary>
    private readonly string _saveDir = Directory.CreateTempSubdirectory("fourdoors-blue-").FullName;
    private readonly RecordedSound _sound = new();
    private GameRuntime? _runtime;

    public void Dispose() => Directory.Delete(_saveDir, recursive: true);

    [Fact]
    public void The_underside_of_the_drawer_is_reached_from_the_open_door_and_shown_over_it()
    {
        // With CavinetUnderOwari set to 1 the lock counts as solved, so CavinetUnderUpClick02
        // opens the door instead of showing the dials. The taped view has code 7, and BlueBack
        // must lead to 5, the open door, not straight to the cabinet.
        Play(ToCabinet + "\n" + """
            set ItemScript.CavinetUnderOwari 1
            press CavinetUnderUpClick
            idle
            press CavinetUnderUpClick02
            idle
            expect visible SitaTobira03
            tap OpenDoorUndersideSpot
            expect visible Hikidasi02
            tap TapedSpot
            idle
            expect BlueScript.BlueBasho == 7
            expect visible KagiButton
            tap KagiButton
            expect ItemScript.BlueKeyToru == 1
            press BlueBack
            idle
            expect BlueScript.BlueBasho == 5
            expect visible SitaTobira03
            expect hidden Hikidasi02
            """);
    }

    /// <summary>
    /// A press moves a strip by -85, so four put N at -340, while eight presses of W run through
    /// all eight positions and end at 0. The Closed, Cabinet, Room and Drawer strips belong to
    /// other pictures of the same lock and must follow without being pressed themselves.
    /// </summary>
    [Fact]
    public void Every_picture_of_the_lock_shows_its_dials_as_set_and_the_tape_shows_under_the_drawer()
    {
        // Four turns of N and seven of W (the strip wraps at the eighth), then out through each view.
        Play(ToCabinet + "\n" + """
            press CavinetUnderUpClick
            idle
            expect visible UndersideEdge
            press CavinetUnderUpClick02
            idle
            press NButtonClcik
            press NButtonClcik
            press NButtonClcik
            press NButtonClcik
            press WButtonClcik
            press WButtonClcik
            press WButtonClcik
            press WButtonClcik
            press WButtonClcik
            press WButtonClcik
            press WButtonClcik
            press WButtonClcik
            press BlueBack
            idle
            expect pos NButton -340 0
            expect pos WButton 0 0
            expect pos ClosedDialNStrip -340 0
            expect pos ClosedDialEStrip 0 0
            expect pos ClosedDialWStrip 0 0
            expect pos CabinetDialNStrip -340 0
            expect pos RoomDialNStrip -340 0
            expect pos DrawerDialNStrip -340 0
            expect pos DrawerDialWStrip 0 0
            tap UndersideSpot
            expect visible Hikidasi02
            """);
    }

    [Fact]
    public void The_pulled_out_drawer_is_looked_into_by_its_inside_and_pushed_shut_by_its_front()
    {
        // PushSpot shuts the drawer again, so HandleSpot has to be tapped a second time before
        // Cavinet02Picture can be reached.
        Play(ToCabinet + "\n" + """
            press HikidasiUpClick
            idle
            tap HandleSpot
            expect visible Cavinet02
            tap PushSpot
            expect hidden Cavinet02
            tap HandleSpot
            tap Cavinet02Picture
            idle
            expect BlueScript.BlueBasho == 41
            expect visible Hikidasi01
            """);
    }

    [Fact]
    public void The_lever_drawing_seen_through_the_monocular_is_left_by_the_back_arrow_only()
    {
        // The value 2 is what pressing the item's button gives, that is, the monocular in hand;
        // with it the view opens as HintImage rather than as the card that is too far to read.
        Play(ToCabinet + "\n" + """
            press BlueBack
            idle
            press BedClick01
            idle
            press NekorubiClick
            idle
            set ItemScript.TanganToru02 2
            press SofaHintMitaClcik02
            idle
            expect visible HintImage
            tap HintImagePicture
            expect visible HintImage
            tap HintReturnSpot
            idle
            expect hidden HintImage
            expect visible MiageImage
            """);
    }

    [Fact]
    public void Dials_and_judge_pressed_while_the_lock_view_still_fades_in_open_the_door()
    {
        // A quick player sets the dials and judges before the view's fade has cleared, then, with the
        // dials kept, comes back and judges at once: no press is swallowed by the fade.
        var dials = string.Join("\n", Enumerable.Repeat("press NButtonClcik", 4).Concat(Enumerable.Repeat("press EButtonClcik", 6))
            .Concat(Enumerable.Repeat("press SButtonClcik", 1)).Concat(Enumerable.Repeat("press WButtonClcik", 4)));
        // The door opens at N 4, E 6, S 1, W 5. The first round stops at W 4, so the first judging
        // must fail; after stepping back and returning, one more W press makes 5 and the second
        // judging succeeds, which also shows that the dials were kept.
        Play(ToCabinet + "\n" + $"""
            set ItemScript.CavinetHintMita 1
            set ItemScript.BlueKeyTukeru 1
            press CavinetUnderUpClick
            idle
            press CavinetUnderUpClick02
            {dials}
            press KeyHanteiClcick
            expect ItemScript.CavinetUnderOwari == 0
            press BlueBack
            idle
            press CavinetUnderUpClick02
            press WButtonClcik
            press KeyHanteiClcick
            expect ItemScript.CavinetUnderOwari == 1
            idle
            expect visible SitaTobira03
            """);
    }

    [Fact]
    public void Fitting_the_key_sounds_the_item_cue_and_not_the_success_chime()
    {
        // BlueKeyToru at 1 means owned but not in hand, so OnClickItem02 must come before
        // KeyHoleClick.
        Play(ToCabinet + "\n" + """
            set ItemScript.BlueKeyToru 1
            press CavinetUnderUpClick
            idle
            press CavinetUnderUpClick02
            idle
            press OnClickItem02
            press KeyHoleClick
            idle
            expect visible Tukeru02Button
            """);
        var sounds = _sound.Played;
        // Walking to the cabinet may add sounds of its own, so the cue is looked for at the end of
        // the list, while the chime must be absent from the whole run.
        Assert.Equal("cue", sounds[^1]);
        Assert.DoesNotContain("chime", sounds);
    }

    private void Play(string script)
    {
        // Game state lives in static fields that outlast a test, so it is cleared before the
        // runtime is built.
        StaticState.Reset();
        var log = new DeveloperLog(null, null);
        _runtime = new GameRuntime(new RuntimeOptions
        {
            Content = ContentLibrary.Open(),
            Log = log,
            OpenStore = () => FileSaveStore.Open(_saveDir, log),
            Sound = _sound,
        });
        _runtime.Start("OpeningScene");
        var output = new StringWriter();
        // The runner gets a reader on the same directory the runtime saves to, so a script can be
        // checked against what reached the disk.
        var code = new AutomationRunner(_runtime, new HeadlessHost(_runtime), () => FileSaveStore.ReadFromDisk(_saveDir), output)
            .Run(AutomationScript.Parse(script));
        // A non-zero code means the script failed; the runner's output becomes the assertion
        // message and is the place to look for the reason.
        Assert.True(code == 0, output.ToString());
    }
}

/*
 * Checks that StartPhases begins each phase on the thread its table names and only after the
 * phases it waits for. The first two tests build small tables of their own, and the last uses the
 * real Windowed table. Tasks returned by Begin are raced against delays: a short delay shows that
 * a phase is still held, and a long one keeps a broken wait from hanging the run.
 */
using FourDoors.Desktop.Startup;

namespace FourDoors.Tests.Desktop;

/// <summary>The start's phases run where their table puts them, and never before what they wait for.</summary>
public class StartPhasesTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_phase_begins_on_its_thread_once_what_it_waits_for_is_over()
    {
        var phases = new StartPhases(
        [
            new(StartPhase.Read, StartThread.Start, [], "read"),
            new(StartPhase.Proof, StartThread.Pool, [StartPhase.Read], "proof"),
            new(StartPhase.Play, StartThread.Main, [StartPhase.Proof], "play"),
        ]);
        // Holds Read open, so Proof can be caught waiting for it.
        var gate = new ManualResetEventSlim();
        var read = phases.Begin(StartPhase.Read, () =>
        {
            gate.Wait(Long);
            return Thread.CurrentThread.Name;
        });
        var proof = phases.Begin(StartPhase.Proof, () => $"pool {Thread.CurrentThread.IsThreadPoolThread}, read {read.IsCompleted}");

        Assert.NotSame(proof, await Task.WhenAny(proof, Task.Delay(100)));
        gate.Set();
        var main = Environment.CurrentManagedThreadId;
        // A Main phase blocks the calling thread until its waits are over, then runs there before
        // Begin returns. The gate must therefore be opened first.
        var play = phases.Begin(StartPhase.Play, () => $"thread {Environment.CurrentManagedThreadId}, proof {proof.IsCompleted}");

        Assert.True(play.IsCompleted);
        Assert.Equal($"thread {main}, proof True", await play);
        Assert.Equal("start", await read);
        Assert.Equal("pool True, read True", await proof);
    }

    [Fact]
    public async Task A_failed_phase_fails_those_waiting_for_it_with_its_error_and_their_work_never_runs()
    {
        var phases = new StartPhases(
        [
            new(StartPhase.Proof, StartThread.Pool, [], "proof"),
            new(StartPhase.Save, StartThread.Pool, [StartPhase.Proof], "save"),
            new(StartPhase.Refusal, StartThread.Main, [StartPhase.Save], "refusal"),
        ]);
        // Shared by both dependent phases, so one check at the end covers them.
        var ran = false;
        _ = phases.Begin(StartPhase.Proof, () => throw new InvalidDataException("no font"));
        var save = phases.Begin(StartPhase.Save, () =>
        {
            ran = true;
        });

        Assert.Equal("no font", (await Assert.ThrowsAsync<InvalidDataException>(() => save)).Message);
        // On the main thread the wait itself throws, before the work.
        Assert.IsType<InvalidDataException>(Record.Exception(() =>
        {
            _ = phases.Begin(StartPhase.Refusal, () =>
            {
                ran = true;
            });
        }));
        Assert.False(ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_wait_for_a_proven_start_only_holds_a_proven_one(bool proven)
    {
        var phases = new StartPhases(StartPhases.Windowed);
        var firstFrame = new TaskCompletionSource();
        // The first frame is no work for Begin to run; its end is whatever task is handed in here.
        phases.Over(StartPhase.FirstFrame, firstFrame.Task);
        _ = phases.Begin(StartPhase.Read, () => { });
        // The verdict is given inside Proof, before that phase ends.
        _ = phases.Begin(StartPhase.Proof, () => phases.Proven(proven));
        var check = phases.Begin(StartPhase.Check, () => { });

        // A proven start checks its content once the title is on screen; another checks it at once.
        Assert.Equal(!proven, check == await Task.WhenAny(check, Task.Delay(proven ? TimeSpan.FromMilliseconds(200) : Long)));
        firstFrame.SetResult();
        Assert.Same(check, await Task.WhenAny(check, Task.Delay(Long)));
    }
}

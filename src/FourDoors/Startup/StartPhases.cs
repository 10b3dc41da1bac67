namespace FourDoors.Desktop.Startup;

/// <summary>Where a phase of the start runs.</summary>
internal enum StartThread
{
    /// <summary>The thread that called the launcher: the process's main thread, the window's own.</summary>
    Main,

    /// <summary>A thread of its own, named "start": the thread pool's own start would hold up the window.</summary>
    Start,

    /// <summary>A thread-pool worker.</summary>
    Pool,
}

/// <summary>The phases of a start. Before the first, <c>Main</c> has tuned the native heap (before any
/// worker thread, which would take an arena of its own) and parsed the command line.</summary>
internal enum StartPhase
{
    Display,
    Read,
    Window,
    Pictures,
    Audio,
    Proof,
    Save,
    Declaration,
    Check,
    Runtime,
    Host,
    Refusal,
    Play,

    // Last: the phases' arrays are sized by it.
    FirstFrame,
}

/// <summary>One phase: the thread it runs on, the phases it waits for, and those it waits for only on a
/// start whose content an earlier start proved sound, or only on one it did not.</summary>
internal sealed record StartStep(StartPhase Phase, StartThread On, StartPhase[] After, string Does)
{
    public StartPhase[] AfterIfProven { get; init; } = [];

    public StartPhase[] AfterIfNotProven { get; init; } = [];
}

/// <summary>
/// The start, phase by phase, in the order the phases begin: on which thread each runs and what it waits
/// for, for a start in a window and for one without. Every phase but the first frame is begun through
/// <see cref="Begin"/>, which puts it on its thread once what it waits for is over, so the tables are
/// the order itself.
/// </summary>
internal sealed class StartPhases
{
    public static readonly StartStep[] Windowed =
    [
        new(StartPhase.Display, StartThread.Main, [], "the display probed; raylib's chatter quieted"),
        new(StartPhase.Read, StartThread.Start, [], "the script, the content and its first scene, the user folders, the log"),
        new(StartPhase.Window, StartThread.Main, [StartPhase.Display], "the bare window (InitWindow), the longest wait of all"),
        new(StartPhase.Pictures, StartThread.Pool, [StartPhase.Read], "the picture cache, the last first frame read back"),
        new(StartPhase.Audio, StartThread.Pool, [StartPhase.Read], "the audio device and the sounds"),
        new(StartPhase.Proof, StartThread.Pool, [StartPhase.Read], "the fonts checked, the content proof looked for"),
        new(StartPhase.Check, StartThread.Pool, [StartPhase.Proof], "every scene read and checked, the proof left for the next start")
        {
            // Nothing waits for it then, and reading every scene beside the window's opening slowed it.
            AfterIfProven = [StartPhase.FirstFrame],
        },
        new(StartPhase.Save, StartThread.Pool, [StartPhase.Proof], "the save folder locked and its save read"),
        new(StartPhase.Declaration, StartThread.Pool, [StartPhase.Read], "the scene format's declaration read from the model, while the save is, not in the title's first load"),
        new(StartPhase.Runtime, StartThread.Pool, [StartPhase.Save, StartPhase.Audio, StartPhase.Declaration], "the title's runtime made and started, so the first frame only draws it")
        {
            AfterIfNotProven = [StartPhase.Check],
        },
        new(StartPhase.Host, StartThread.Main, [StartPhase.Window, StartPhase.Pictures, StartPhase.Audio], "the game's host in the window"),
        new(StartPhase.Refusal, StartThread.Main, [StartPhase.Host, StartPhase.Save], "what keeps the game from starting, said and shown in the window"),
        new(StartPhase.Play, StartThread.Main, [StartPhase.Refusal, StartPhase.Runtime], "the runtime attached to the window's host, the first frame drawn and presented, then its loop or the script"),
        new(StartPhase.FirstFrame, StartThread.Main, [], "word from the host: its first frame is out, or none will come"),
    ];

    /// <summary>The same start with the window, its drawing, its input and its clock taken out: time moves
    /// as the script says, and the content is always checked before play.</summary>
    public static readonly StartStep[] Headless =
    [
        new(StartPhase.Read, StartThread.Main, [], "the script, the content and its first scene, the user folders, the log"),
        new(StartPhase.Proof, StartThread.Pool, [StartPhase.Read], "the fonts checked, the content proof looked for"),
        new(StartPhase.Check, StartThread.Pool, [StartPhase.Proof], "every scene read and checked, the proof left for the next start"),
        new(StartPhase.Save, StartThread.Pool, [StartPhase.Proof], "the save folder locked and its save read"),
        new(StartPhase.Runtime, StartThread.Pool, [StartPhase.Save, StartPhase.Check], "the runtime made and started at its first scene"),
        new(StartPhase.Refusal, StartThread.Main, [StartPhase.Save, StartPhase.Check], "what keeps the game from starting, said"),
        new(StartPhase.Play, StartThread.Main, [StartPhase.Refusal, StartPhase.Runtime], "the script, on the same host without a window"),
    ];

    // Indexed by phase. Plain arrays, reference-typed results and no LINQ: the main thread begins its
    // phases before the window opens, and code generic over values would be compiled there, at start.
    private readonly StartStep?[] _steps = new StartStep?[(int)StartPhase.FirstFrame + 1];
    private readonly TaskCompletionSource?[] _done;
    private volatile bool _proven;

    public StartPhases(StartStep[] steps)
    {
        _done = new TaskCompletionSource?[_steps.Length];
        foreach (var step in steps)
        {
            _steps[(int)step.Phase] = step;
            _done[(int)step.Phase] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    public bool Has(StartPhase phase) => _steps[(int)phase] != null;

    /// <summary>Said by the preparation: whether the phases waiting only on a start proved sound wait.</summary>
    public void Proven(bool proven) => _proven = proven;

    /// <summary>
    /// Runs <paramref name="work"/> on the phase's thread once the phases it waits for are over: here, after
    /// waiting, on the main thread; else at once, and the task tells when it is done. A phase waited for
    /// that failed fails this one with its error.
    /// </summary>
    public Task<T> Begin<T>(StartPhase phase, Func<T> work)
        where T : class?
    {
        // Told before the phase's end, so whatever waits for the phase finds its result there.
        var typed = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        T? result = null;
        var begun = Begin(phase, () => result = work(), failed =>
        {
            if (failed == null)
            {
                typed.TrySetResult(result!);
            }
            else
            {
                typed.TrySetException(failed);
            }
        });
        // Its error is told through the typed task; this one is only looked at.
        _ = begun.ContinueWith(t => t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return typed.Task;
    }

    /// <inheritdoc cref="Begin{T}"/>
    public Task Begin(StartPhase phase, Action work) => Begin(phase, work, null);

    private Task Begin(StartPhase phase, Action work, Action<Exception?>? ended)
    {
        var step = _steps[(int)phase] ?? throw new InvalidOperationException($"this start has no {phase} phase");
        var done = _done[(int)phase]!;
        var waits = Done(step.After);

        // What waits for this phase hears of its end however it ends, its own waits failing included.
        void Run(Action wait)
        {
            try
            {
                wait();
                work();
                ended?.Invoke(null);
                done.TrySetResult();
            }
            catch (Exception e)
            {
                ended?.Invoke(e);
                done.TrySetException(e);
                throw;
            }
        }

        void WaitHere()
        {
            WaitAll(waits);
            WaitAll(Conditional(step));
        }

        switch (step.On)
        {
            case StartThread.Main:
                Run(WaitHere);
                return Task.CompletedTask;
            case StartThread.Start:
                new Thread(() =>
                {
                    try
                    {
                        Run(WaitHere);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // Told through the phase's end, which the caller waits for.
                    }
                })
                { IsBackground = true, Name = "start" }.Start();
                return done.Task;
            default:
                var conditional = step.AfterIfProven.Length + step.AfterIfNotProven.Length > 0;
                if (waits.Length == 0 && !conditional)
                {
                    return Task.Run(() => Run(() => { }));
                }

                // One wait is a phase's own end, whose continuations always run on the pool.
                var after = waits.Length == 1 ? waits[0] : Task.WhenAll(waits);
                if (conditional)
                {
                    after = after.ContinueWith(all =>
                    {
                        all.GetAwaiter().GetResult();
                        return Task.WhenAll(Conditional(step));
                    }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();
                }

                return after.ContinueWith(all => Run(all.GetAwaiter().GetResult), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>The one phase not begun here: word from the host that its first frame is out, or that none will come.</summary>
    public void Over(StartPhase phase, Task word) =>
        word.ContinueWith(t => _done[(int)phase]!.TrySetFromTask(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>Each phase's end, done at once for a phase this start does not have.</summary>
    private Task[] Done(StartPhase[] phases)
    {
        var tasks = new Task[phases.Length];
        for (var i = 0; i < phases.Length; i++)
        {
            tasks[i] = _done[(int)phases[i]]?.Task ?? Task.CompletedTask;
        }

        return tasks;
    }

    private Task[] Conditional(StartStep step) => Done(_proven ? step.AfterIfProven : step.AfterIfNotProven);

    private static void WaitAll(Task[] tasks)
    {
        foreach (var task in tasks)
        {
            task.GetAwaiter().GetResult();
        }
    }
}

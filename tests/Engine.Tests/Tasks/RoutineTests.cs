/*
 * Checks how coroutine-like routines started on a component wait, resume, nest, stop and fail. A
 * test starts one of the small iterators at the bottom of the class on the shared host, moves
 * engine time forward with Step or StepFor, then compares the step list with the labels it
 * expects. An iterator adds its label only after its yield returns control, so a missing label
 * means the wait has not ended. The host is created in the constructor, after the field
 * initializer has built the engine, and disposing the test disposes that engine.
 */
using System.Collections;
using Engine.Core;
using Engine.Services;
using Engine.Tasks;
using Engine.Tests.Core;

namespace Engine.Tests.Tasks;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly Host _host;
    private readonly List<string> _steps = [];

    public RoutineTests() => _host = new GameObject("host").AddComponent<Host>();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The string "null" stands for a null instruction, because the column is typed as a non-null
    /// object; the test turns it back into null before yielding it.
    /// </summary>
    public static TheoryData<string, object, double, double> Waits => new()
    {
        // name, instruction, seconds after which it must not yet have resumed, seconds after which it has
        { "next frame", "null", 0, 1.0 / 60 },
        { "scaled seconds", new WaitSeconds(2), 1.9, 2.1 },
        { "real seconds", new WaitRealSeconds(2), 1.9, 2.1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachTimedWaitResumesWhenItsTimeHasCome(string name, object instruction, double notYet, double done)
    {
        var yielded = instruction is "null" ? null : instruction;
        _host.StartRoutine(Sequence(yielded));
        Assert.Equal(["before"], _steps);

        // A one-frame wait has no moment before its end to look at, so its row gives 0 and skips
        // this check. The two-second rows step 1.9 s here and expect only "before".
        if (notYet > 0)
        {
            _engine.StepFor(notYet);
            Assert.True(_steps.Count == 1, name);
        }

        // Steps only the remainder, so the total equals the row's last column: 1.9 + 0.2 = 2.1 s.
        _engine.StepFor(done - notYet);
        Assert.Equal(["before", "after"], _steps);
    }

    [Fact]
    public void ScaledWaitsStandStillAtTimeScaleZeroWhileRealWaitsGoOn()
    {
        // Must be set before stepping: at scale 0 the scaled clock gains nothing over the 3 s,
        // while the real clock passes 1 s.
        _engine.Runtime.Time.TimeScale = 0;
        _host.StartRoutine(Labelled(new WaitSeconds(1), "scaled"));
        _host.StartRoutine(Labelled(new WaitRealSeconds(1), "real"));

        _engine.StepFor(3);

        Assert.Equal(["real"], _steps);
    }

    [Fact]
    public void APredicateIsTestedOncePerFrameUntilItHolds()
    {
        var tests = 0;
        var open = false;
        _host.StartRoutine(Labelled(new WaitUntil(() => { tests++; return open; }), "passed"));

        _engine.Step();
        _engine.Step();
        open = true;
        _engine.Step();

        // Three frames give exactly three tests, so the start call itself does not evaluate the
        // predicate; it would otherwise count 4.
        Assert.Equal(3, tests);
        Assert.Equal(["passed"], _steps);
    }

    [Fact]
    public void APendingTaskIsWaitedForUntilItCompletesOrFaults()
    {
        var completes = new TaskCompletionSource();
        var faults = new TaskCompletionSource();
        _host.StartRoutine(Labelled(completes.Task, "completed"));
        _host.StartRoutine(Labelled(faults.Task, "faulted"));
        _engine.Step();
        Assert.Empty(_steps);

        completes.SetResult();
        // A fault ends the wait just as a result does: the routine goes on past its yield and
        // still adds its label, instead of being ended by the exception.
        faults.SetException(new InvalidOperationException("no"));
        _engine.Step();

        Assert.Equal(["completed", "faulted"], _steps);
    }

    [Fact]
    public void WaitingForAnotherRoutineOrANestedOneResumesWhenItEnds()
    {
        // The started routine's handle is itself yielded by the next one, whereas the third passes
        // a bare iterator that its parent runs as a nested step. The waits of 1 s and 2 s fix the
        // expected order within 2.1 s.
        var inner = _host.StartRoutine(Labelled(new WaitSeconds(1), "inner"));
        _host.StartRoutine(Labelled(inner, "after inner"));
        _host.StartRoutine(Labelled(Labelled(new WaitSeconds(2), "nested"), "after nested"));

        _engine.StepFor(2.1);

        Assert.Equal(["inner", "after inner", "nested", "after nested"], _steps);
    }

    [Fact]
    public void AStoppedRoutineNeverResumes()
    {
        var routine = _host.StartRoutine(Labelled(new WaitSeconds(1), "resumed"));
        _host.StopRoutine(routine);
        _engine.StepFor(2);

        Assert.Empty(_steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void StoppingARoutineRunsTheFinallyBlocksOfItsNestedSteps()
    {
        // No frame is stepped before Stop, so the start call must already have descended through
        // both guards: an iterator that was never entered would not run its finally block.
        // Unwinding goes from the innermost outwards.
        var routine = _host.StartRoutine(Guarded("outer", Guarded("inner", Labelled(new WaitSeconds(10), "never"))));
        routine.Stop();

        Assert.Equal(["inner released", "outer released"], _steps);
    }

    [Fact]
    public void DeactivatingTheOwnerStopsItsRoutines()
    {
        var routine = _host.StartRoutine(Labelled(new WaitSeconds(1), "resumed"));
        _host.GameObject.SetActive(false);
        // Reactivating before time passes shows that deactivation ends the routine rather than
        // pausing it; a paused one would add its label within the 2 s.
        _host.GameObject.SetActive(true);
        _engine.StepFor(2);

        Assert.Empty(_steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AnExceptionEndsOnlyItsOwnRoutineAndIsLogged()
    {
        _host.StartRoutine(Throwing());
        _host.StartRoutine(Labelled(new WaitSeconds(1), "other"));

        _engine.StepFor(1.5);

        Assert.Equal(["other"], _steps);
        Assert.Contains(_engine.LogSink.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void TheFirstStepRunsInsideTheStartCall()
    {
        _host.StartRoutine(Sequence(null));
        Assert.Equal(["before"], _steps);
    }

    private IEnumerator Sequence(object? wait)
    {
        _steps.Add("before");
        yield return wait;
        _steps.Add("after");
    }

    private IEnumerator Labelled(object wait, string label)
    {
        yield return wait;
        _steps.Add(label);
    }

    private IEnumerator Guarded(string name, IEnumerator body)
    {
        try
        {
            yield return body;
        }
        finally
        {
            _steps.Add($"{name} released");
        }
    }

    private IEnumerator Throwing()
    {
        // Yielding first puts the throw in a later frame, so it surfaces while the engine is
        // stepping the routines and not inside StartRoutine.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private sealed class Host : Component;
}

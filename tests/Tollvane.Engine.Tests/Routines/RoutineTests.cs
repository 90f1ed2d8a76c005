/*
 * Checks when routines resume, nest and stop. Start gives a host and a runner that has lived
 * through frame 1; a test then starts routines, advances the host and compares the runner's log,
 * whose entries carry the frame number. Steps is a finite routine that logs its progress, Repeat
 * an endless one that counts its resumes. StartRoutine runs the body up to its first yield at
 * once, which is why first entries bear the frame in which the routine was started.
 */
using System.Collections;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;

namespace Tollvane.Engine.Tests.Routines;

/// <summary>
/// Time, the scheduler and the world are static, and xunit runs classes of one collection one after
/// another, so they cannot disturb each other's frames.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Log { get; } = [];

        public void Mark(string entry) => Log.Add($"{Time.frameCount}:{entry}");
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The frame stepped here makes frameCount 1
    /// before the test body begins.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Start()
    {
        var host = new HeadlessHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        host.StepFrame();
        return (host, runner);
    }

    /// <summary>
    /// The wait is a function so that each pass yields a fresh one. A count of n gives n waits,
    /// then "done" in the frame of the last resume.
    /// </summary>
    private static IEnumerator Steps(Runner runner, Func<object?> wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            runner.Mark($"step{i}");
            yield return wait();
        }

        runner.Mark("done");
    }

    [Fact]
    public void Yielding_null_resumes_once_per_following_frame()
    {
        var (host, runner) = Start();
        using var _ = host;

        runner.StartRoutine(Steps(runner, () => null, 2));
        host.RunFrames(3);

        Assert.Equal(["1:step0", "2:step1", "3:done"], runner.Log);
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0f, 0)]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_time_waits_do_not(float timeScale, int expectedResumes)
    {
        var (host, runner) = Start();
        using var _ = host;
        Time.timeScale = timeScale;
        var scaled = 0;
        var real = 0;
        runner.StartRoutine(Repeat(() => Wait.Seconds(0.5f), () => scaled++));
        runner.StartRoutine(Repeat(() => Wait.Realtime(0.3f), () => real++));

        host.RunFor(1.6);

        // Waits of 0.5 end near 0.5, 1.0 and 1.5 within 1.6 seconds. At scale 0 game time stands
        // still, so none ends.
        Assert.Equal(expectedResumes, scaled);
        // Waits of 0.3 end five times by about 1.5 whatever the scale; the sixth would need 1.8.
        Assert.Equal(5, real);
    }

    [Fact]
    public void A_seconds_wait_resumes_in_the_first_frame_at_or_past_its_deadline()
    {
        var (host, runner) = Start();
        using var _ = host;
        runner.StartRoutine(Steps(runner, () => Wait.Seconds(0.25f), 1));

        host.Step(0.1);
        host.Step(0.1);
        Assert.Equal(["1:step0"], runner.Log);
        // The clock reads 0.1, 0.2 and 0.3 since the start, so the 0.25 deadline is first passed
        // here, in frame 4.
        host.Step(0.1);

        Assert.Equal(["1:step0", "4:done"], runner.Log);
    }

    [Fact]
    public void End_of_frame_resumes_after_LateUpdate_of_the_same_frame()
    {
        var (host, runner) = Start();
        using var _ = host;
        var late = new GameObject("late").AddComponent<LateMarker>();
        late.Runner = runner;
        host.StepFrame();
        // Drops the "late" entry of frame 2, which was only run to get the marker going.
        runner.Log.Clear();

        late.StartRoutine(Steps(runner, () => Wait.EndOfFrame, 2));
        host.RunFrames(2);

        // The routine starts after frame 2 is over, so its first wait ends with frame 3, behind
        // that frame's LateUpdate.
        Assert.Equal(["2:step0", "3:late", "3:step1", "4:late", "4:done"], runner.Log);
    }

    private sealed class LateMarker : Behaviour
    {
        /// <summary>
        /// Must be set before the next frame, since LateUpdate relies on it.
        /// </summary>
        public Runner? Runner { get; set; }

        protected override void LateUpdate() => Runner!.Mark("late");
    }

    [Fact]
    public void Wait_until_checks_from_the_next_frame_and_resumes_when_true()
    {
        var (host, runner) = Start();
        using var _ = host;
        var open = false;
        runner.StartRoutine(Steps(runner, () => Wait.Until(() => open), 1));

        host.RunFrames(3);
        // Frames 2 to 4 saw the condition false, so the routine goes on in frame 5.
        open = true;
        host.StepFrame();

        Assert.Equal(["1:step0", "5:done"], runner.Log);
    }

    [Fact]
    public void Nested_enumerators_and_routines_started_by_routines_run_to_their_end_before_the_parent_goes_on()
    {
        var (host, runner) = Start();
        using var _ = host;

        IEnumerator Outer()
        {
            runner.Mark("outer");
            yield return Steps(runner, () => null, 1);
            runner.Mark("after-nested");
            yield return runner.StartRoutine(Steps(runner, () => Wait.Seconds(0.02f), 1));
            runner.Mark("after-child");
        }

        runner.StartRoutine(Outer());
        host.RunFrames(4);

        // Nested and child routines take their first step in the frame they are yielded, and the
        // parent goes on in the frame they end. The 0.02 second wait outlasts one default frame
        // but not two, hence the gap from 2 to 4.
        Assert.Equal(["1:outer", "1:step0", "2:done", "2:after-nested", "2:step0", "4:done", "4:after-child"], runner.Log[..7]);
    }

    [Fact]
    public void Stopping_by_handle_or_by_tag_ends_only_those_routines_and_a_stale_handle_stops_nothing()
    {
        var (host, runner) = Start();
        using var _ = host;
        var counts = new int[3];
        var byHandle = runner.StartRoutine(Repeat(() => null, () => counts[0]++));
        runner.StartRoutine("hud", Repeat(() => null, () => counts[1]++));
        runner.StartRoutine(Repeat(() => null, () => counts[2]++));

        host.StepFrame();
        byHandle.Stop();
        runner.StopRoutines("hud");
        host.StepFrame();
        // The first two were resumed in one frame and stopped before the second; the third ran in
        // both.
        Assert.Equal([1, 1, 2], counts);

        // The stopped routine's pooled object now serves a new routine; the old handle must not reach it.
        var reused = runner.StartRoutine(Repeat(() => null, () => { }));
        runner.StopRoutine(byHandle);
        host.StepFrame();
        Assert.True(reused.IsRunning);
        Assert.False(byHandle.IsRunning);

        runner.StopAllRoutines();
        host.StepFrame();
        Assert.False(reused.IsRunning);
        Assert.Equal(0, RoutineScheduler.RunningCount);
    }

    [Fact]
    public void A_routine_stops_with_its_behaviour_and_runs_its_finally_block()
    {
        var (host, runner) = Start();
        using var _ = host;
        var cleaned = false;

        IEnumerator Guarded()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                // A loop that never ends reaches this only if the scheduler disposes the
                // enumerator; merely dropping it would leave the flag false.
                cleaned = true;
            }
        }

        var handle = runner.StartRoutine(Guarded());
        host.StepFrame();
        Object.Destroy(runner.gameObject);
        host.RunFrames(2);

        Assert.False(handle.IsRunning);
        Assert.True(cleaned);
        // A destroyed behaviour refuses new routines.
        Assert.Throws<InvalidOperationException>(() => runner.StartRoutine(Guarded()));
    }

    /// <summary>
    /// Calls onResume after a wait has ended and not at the start, so a counter in it equals the
    /// number of resumes.
    /// </summary>
    private static IEnumerator Repeat(Func<object?> wait, Action onResume)
    {
        while (true)
        {
            yield return wait();
            onResume();
        }
    }
}

/*
 * Drives a headless host through quitting, pausing and changed settings, and checks what
 * behaviours hear and what the platform is given. The Listener logs its callbacks and one routine
 * in the order they arrive; tests step a first frame and clear the log, so start-up entries do not
 * count. Application and Screen are static, which is why the class sits in a shared xUnit
 * collection, whose tests do not run in parallel.
 */
using System.Collections;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Core;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Core;

[Collection(StaticStateCollection.Name)]
public sealed class ApplicationEventsTests
{
    private sealed class Listener : Behaviour
    {
        public List<string> Log { get; } = [];

        protected override void Awake() => StartRoutine(Count());

        protected override void Update() => Log.Add("Update");

        protected internal override void OnApplicationFocus(bool hasFocus) => Log.Add($"Focus {hasFocus}");

        protected internal override void OnApplicationPause(bool pauseStatus) => Log.Add($"Pause {pauseStatus}");

        protected internal override void OnApplicationQuit() => Log.Add("Quit");

        private IEnumerator Count()
        {
            // Yielding null hands control back until a later frame, so this endless loop logs once
            // a frame.
            while (true)
            {
                yield return null;
                Log.Add("Routine");
            }
        }
    }

    [Fact]
    public void Closing_the_window_lets_the_frame_finish_then_every_behaviour_hears_quit_once()
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("listener").AddComponent<Listener>();
        host.StepFrame();
        listener.Log.Clear();

        host.RequestQuit();
        host.StepFrame();
        // A step after the quit must add nothing: neither a second Quit nor another Update.
        host.StepFrame();

        Assert.Equal(["Update", "Routine", "Quit"], listener.Log);
        Assert.False(host.Loop.IsRunning);
    }

    // A game part-way through a change holds a requested quit for a few frames; the hold is bounded, and one that
    // throws is reported and lets the quit go on.
    [Theory]
    [InlineData(3, false)]
    [InlineData(int.MaxValue, false)]
    [InlineData(0, true)]
    public void A_quit_hold_runs_frames_until_it_lets_go_at_most_the_bound_then_every_behaviour_hears_quit(int busyFrames, bool throws)
    {
        // With this off, the exception from a throwing hold can be counted in host.Errors below.
        using var host = new HeadlessHost { FailOnEngineError = false };
        var listener = new GameObject("listener").AddComponent<Listener>();
        host.StepFrame();
        listener.Log.Clear();
        var asked = 0;
        // Answers true for the first busyFrames calls and false from then on; in the throwing case
        // the counter is not touched.
        Application.quitHold = () => throws ? throw new InvalidOperationException("hold") : asked++ < busyFrames;

        host.RequestQuit();
        // Runs QuitHoldFrames + 3 steps, enough for the longest hold, the frame that quits and
        // some in which nothing more may be logged.
        for (var i = 0; i <= GameLoop.QuitHoldFrames + 2; i++)
        {
            host.StepFrame();
        }

        // Each held frame has an Update and the quitting frame has one too: 3 busy frames give 4,
        // int.MaxValue gives QuitHoldFrames + 1, and a throwing hold gives 1.
        var held = Math.Min(busyFrames, GameLoop.QuitHoldFrames);
        Assert.Equal(held + 1, listener.Log.Count(e => e == "Update"));
        Assert.Equal("Quit", listener.Log[^1]);
        Assert.Single(listener.Log, e => e == "Quit");
        Assert.Equal(throws ? 1 : 0, host.Errors.Count);
        Assert.False(host.Loop.IsRunning);
    }

    [Fact]
    public void Going_to_the_background_loses_focus_then_pauses_runs_no_frames_and_comes_back_in_reverse()
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("listener").AddComponent<Listener>();
        host.StepFrame();
        listener.Log.Clear();

        host.SetPaused(true);
        // These three frames must log nothing. The single Update and Routine expected at the end
        // follow Focus True, so they come from a frame run by SetPaused(false) itself.
        host.RunFrames(3);
        host.SetPaused(false);

        Assert.Equal(["Focus False", "Pause True", "Pause False", "Focus True", "Update", "Routine"], listener.Log);
        Assert.False(Application.isPaused);
    }

    [Fact]
    public void Settings_reach_the_backend_before_the_next_frame()
    {
        using var host = new HeadlessHost();
        Application.targetFrameRate = 30;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;

        host.StepFrame();

        Assert.Equal(new PlatformSettings(30, KeepScreenOn: true, FullScreen: false), host.Platform.AppliedSettings);
    }
}

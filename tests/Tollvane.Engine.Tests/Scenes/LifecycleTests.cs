/*
 * Checks the order and number of lifecycle calls a behaviour receives from creation to
 * destruction, and what happens when one throws. A Probe appends the name of each call to a list;
 * the tests create it, step the host's frames, change active or enabled flags or destroy things,
 * and compare the list. Calls made directly by AddComponent, SetActive or enabled show up at once,
 * while Start, Update and the effects of Destroy need a frame. The fault tests read the host's
 * errors and log instead.
 */
using System.Collections;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Counts passes of the routine, apart from the call list, so a stopped routine shows as a
        /// number that no longer grows.
        /// </summary>
        public int Ticks { get; private set; }

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start() => Calls.Add("Start");

        protected override void Update() => Calls.Add("Update");

        protected override void OnDisable() => Calls.Add("OnDisable");

        protected override void OnDestroy() => Calls.Add("OnDestroy");

        /// <summary>
        /// Counts before its first yield, so starting it already gives one tick.
        /// </summary>
        public IEnumerator Ticker()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Awake_and_OnEnable_run_at_creation_Start_once_before_the_first_Update()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<Probe>();
        // Both calls happen inside AddComponent, before any frame, because the object is active.
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);

        host.RunFrames(3);

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "Update"], probe.Calls);
    }

    [Fact]
    public void Activation_changes_call_OnEnable_and_OnDisable_and_an_inactive_object_gets_no_Update()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        host.StepFrame();
        // Drops the calls of the first frame, so the list below holds only what activation causes.
        probe.Calls.Clear();

        // The child's own flag is untouched; it turns inactive through its parent, and its
        // components are told so.
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        host.RunFrames(2);
        parent.SetActive(true);
        host.StepFrame();

        // No second Awake or Start: these belong to the first activation only.
        Assert.Equal(["OnDisable", "OnEnable", "Update"], probe.Calls);
    }

    [Fact]
    public void A_behaviour_added_to_an_inactive_object_wakes_when_the_object_is_first_activated()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sleeper");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        host.StepFrame();
        // Not even Awake may run while the object has never been active, although a frame has
        // passed.
        Assert.Empty(probe.Calls);

        go.SetActive(true);
        host.StepFrame();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Calls);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_Update_and_its_routines_stop()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<Probe>();
        host.StepFrame();
        var handle = probe.StartRoutine(probe.Ticker());
        host.RunFrames(2);
        // One tick from starting the routine and one from each of the two frames.
        Assert.Equal(3, probe.Ticks);
        probe.Calls.Clear();

        probe.enabled = false;
        host.RunFrames(3);

        Assert.Equal(["OnDisable"], probe.Calls);
        Assert.Equal(3, probe.Ticks);
        Assert.False(handle.IsRunning);

        probe.enabled = true;
        host.StepFrame();
        Assert.Equal(["OnDisable", "OnEnable", "Update"], probe.Calls);
        // Enabling the behaviour again brings back Update but not the routine, which has to be
        // started anew.
        Assert.Equal(3, probe.Ticks);
    }

    [Fact]
    public void OnDestroy_runs_once_for_the_object_and_its_children_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var parentProbe = parent.AddComponent<Probe>();
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var childProbe = child.AddComponent<Probe>();
        host.StepFrame();

        Object.Destroy(parent);
        // Repeated requests, and one for a child that goes with its parent anyway, must not lead
        // to a second OnDestroy.
        Object.Destroy(parent);
        Object.Destroy(child);
        Assert.False(parent.IsDestroyed);
        host.StepFrame();
        // A further frame, so that a request left in the queue would show up as an extra call.
        host.StepFrame();

        Assert.Equal(1, parentProbe.Calls.Count(c => c == "OnDestroy"));
        Assert.Equal(1, childProbe.Calls.Count(c => c == "OnDestroy"));
        Assert.Equal("OnDestroy", parentProbe.Calls[^1]);
        // An enabled behaviour is disabled before it is destroyed.
        Assert.Equal("OnDisable", parentProbe.Calls[^2]);
        // The variable still holds the managed object; the engine's own == operator makes a
        // destroyed one equal to null, which Assert.Null on the reference would not show.
        Assert.True(parent == null);
        Assert.True(childProbe == null);
        Assert.Null(Object.FindObjectOfType<Probe>());
    }

    [Fact]
    public void A_delayed_destroy_waits_for_scaled_game_time_and_a_transform_cannot_be_destroyed_alone()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1 };
        var go = new GameObject("effect");

        Object.Destroy(go, 0.5f);
        // 0.4 seconds pass here and 0.6 after the next two frames, so neither check sits on the
        // 0.5 second mark, where rounding could decide.
        host.RunFrames(4);
        Assert.False(go.IsDestroyed);
        host.RunFrames(2);
        Assert.True(go.IsDestroyed);

        var other = new GameObject("other");
        // An object cannot exist without its transform, so both ways of destroying it alone are
        // refused.
        Assert.Throws<InvalidOperationException>(() => Object.Destroy(other.transform));
        Assert.Throws<InvalidOperationException>(() => Object.DestroyImmediate(other.transform));
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object_and_its_other_components()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("holder");
        var first = go.AddComponent<Probe>();
        var second = go.AddComponent<Probe>();

        Object.Destroy(first);
        host.StepFrame();

        // The destroyed component's managed fields can still be read, which lets the test see its
        // last call.
        Assert.Contains("OnDestroy", first.Calls);
        // GetComponent now passes over the first probe and finds the one added after it.
        Assert.Same(second, go.GetComponent<Probe>());
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void An_exception_in_one_Update_is_reported_and_the_other_behaviours_still_run()
    {
        // The fault is deliberate, so the host is told to collect engine errors without failing on
        // them.
        using var host = new HeadlessHost { FailOnEngineError = false };
        // Created before the probe and so updated before it: the exception must not cut the walk
        // short.
        new GameObject("faulty").AddComponent<Faulty>();
        var probe = new GameObject("probe").AddComponent<Probe>();

        host.RunFrames(2);

        Assert.Equal(2, probe.Calls.Count(c => c == "Update"));
        Assert.Equal(2, host.Errors.Count);
        Assert.True(host.LogSink.Contains("Faulty.Update on 'faulty' threw InvalidOperationException: boom"));
    }

    [Fact]
    public void A_fault_repeated_every_frame_is_logged_once_in_full_then_only_as_a_count()
    {
        using var host = new HeadlessHost { FailOnEngineError = false };
        new GameObject("faulty").AddComponent<Faulty>();

        host.RunFrames(150);

        // The host collects each occurrence, even those that the log leaves out.
        Assert.Equal(150, host.Errors.Count);
        // After the full first message only the 10th and the 100th occurrence are logged, so 150
        // faults leave three entries.
        Assert.Equal(
            [
                "Faulty.Update on 'faulty' threw InvalidOperationException: boom (the same fault 10 times now)",
                "Faulty.Update on 'faulty' threw InvalidOperationException: boom (the same fault 100 times now)",
            ],
            host.LogSink.Messages(LogLevel.Error).Skip(1));
        // The line break after the message shows that the first entry carries further detail,
        // unlike the counting ones.
        Assert.StartsWith("Faulty.Update on 'faulty' threw InvalidOperationException: boom\n", host.LogSink.Messages(LogLevel.Error)[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Its class name is part of the expected log text, so renaming it breaks both fault tests.
    /// </summary>
    private sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

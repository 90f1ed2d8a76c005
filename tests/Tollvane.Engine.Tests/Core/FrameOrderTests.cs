/*
 * Pins the order of callbacks within a frame, and the moment a destroyed object goes. A Recorder
 * logs its own callbacks and two endless routines, one resumed each frame and one at each frame's
 * end, and the tests compare the whole log with an expected list. The host is created before the
 * objects, which are never handed to it.
 */
using System.Collections;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Core;

[Collection(StaticStateCollection.Name)]
public sealed class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Log { get; } = [];

        /// <summary>
        /// Lets every entry through by default; a test narrows it to the callbacks it compares.
        /// </summary>
        public Func<string, bool> Filter { get; set; } = _ => true;

        private void Add(string entry)
        {
            if (Filter(entry))
            {
                Log.Add(entry);
            }
        }

        protected override void Start()
        {
            Add("Start");
            // Both routines start in the first frame, but only the end-of-frame one logs in it.
            // The other waits for the next frame, so Routine is missing from the first expected
            // row.
            StartRoutine(NextFrame());
            StartRoutine(EndOfFrame());
        }

        protected override void Update() => Add("Update");

        protected override void LateUpdate() => Add("LateUpdate");

        protected internal override void OnTriggerEnter2D(Collider2D other) => Add("Trigger");

        protected override void OnDestroy() => Add("OnDestroy");

        private IEnumerator NextFrame()
        {
            while (true)
            {
                yield return null;
                Add("Routine");
            }
        }

        private IEnumerator EndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Add("EndOfFrame");
            }
        }
    }

    private sealed class Destroyer(Recorder target) : Behaviour
    {
        /// <summary>
        /// AddComponent has no argument to pass, so Target begins as null and must be set before
        /// the first step, as Update uses it unchecked.
        /// </summary>
        public Destroyer() : this(null!)
        {
        }

        public Recorder Target { get; set; } = target;

        /// <summary>
        /// Runs every frame, so the test's last step asks again for the same victim; OnDestroy is
        /// still expected once.
        /// </summary>
        protected override void Update() => Destroy(Target.gameObject);
    }

    [Fact]
    public void Frames_run_triggers_start_update_routines_late_update_end_of_frame_in_that_order()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("recorder");
        var recorder = go.AddComponent<Recorder>();
        go.AddComponent<CircleCollider2D>().isTrigger = true;

        host.StepFrame();
        // Neither object is moved, so the two colliders overlap. Adding this one after the first
        // step puts Trigger at the head of the second frame, and the third has none because the
        // overlap is no longer new.
        var other = new GameObject("intruder");
        other.AddComponent<BoxCollider2D>();
        host.StepFrame();
        host.StepFrame();

        Assert.Equal(
            [
                "Start", "Update", "LateUpdate", "EndOfFrame",
                "Trigger", "Update", "Routine", "LateUpdate", "EndOfFrame",
                "Update", "Routine", "LateUpdate", "EndOfFrame",
            ],
            recorder.Log);
    }

    [Fact]
    public void A_destroyed_object_is_there_for_the_rest_of_the_frame_and_gone_after_it()
    {
        using var host = new HeadlessHost();
        var victim = new GameObject("victim");
        var recorder = victim.AddComponent<Recorder>();
        recorder.Filter = entry => entry is "LateUpdate" or "EndOfFrame" or "OnDestroy";
        host.StepFrame();
        recorder.Log.Clear();

        new GameObject("destroyer").AddComponent<Destroyer>().Target = recorder;
        host.StepFrame();
        host.StepFrame();

        // The destroyer starts and destroys in the second frame: the victim still finishes that frame.
        Assert.Equal(["LateUpdate", "EndOfFrame", "OnDestroy"], recorder.Log);
        Assert.True(victim.IsDestroyed);
        // The variable still refers to an object, as the line above reads a property from it; the
        // engine's own == makes a destroyed one equal null.
        Assert.True(victim == null);
    }
}

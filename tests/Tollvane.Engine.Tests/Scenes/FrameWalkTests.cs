/*
 * Checks which behaviours the frame loop visits and in what order, and that transforms keep their
 * cached world placement current. The walk tests build named tickers that write to one static log,
 * change their state between or during frames, and compare the log with creation order.
 * UpdateListCount shows separately how many entries the Update and LateUpdate lists hold. The
 * placement test alternates reads and changes, because a stale cache can only show after a read
 * has filled it.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class FrameWalkTests
{
    /// <summary>
    /// Shared by the tests in this class, so each one that reads it clears it first, after any
    /// warm-up frames.
    /// </summary>
    private static readonly List<string> s_log = [];

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Runs inside the walk, after the name is logged, so it can change the list while it is
        /// being walked.
        /// </summary>
        public Action? OnTick { get; set; }

        protected override void Update()
        {
            s_log.Add(name);
            OnTick?.Invoke();
        }
    }

    private sealed class LateTicker : Behaviour
    {
        protected override void LateUpdate() => s_log.Add("late " + name);
    }

    /// <summary>
    /// Overrides no callback, so it must appear in neither list.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
    }

    private static T Make<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void Only_active_behaviours_that_take_the_callback_are_walked_and_a_re_enabled_one_keeps_its_creation_place()
    {
        using var host = new HeadlessHost();
        s_log.Clear();
        var a = Make<Ticker>("a");
        var b = Make<Ticker>("b");
        Make<Quiet>("quiet");
        var c = Make<Ticker>("c");
        Make<LateTicker>("d");
        host.StepFrame();
        Assert.Equal(3, World.UpdateListCount(late: false));
        Assert.Equal(1, World.UpdateListCount(late: true));

        // Off and on again, with and without the marked entry being dropped in between.
        b.gameObject.SetActive(false);
        a.enabled = false;
        // The count falls at once, before any frame has run: only "c" remains.
        Assert.Equal(1, World.UpdateListCount(late: false));
        host.StepFrame();
        b.gameObject.SetActive(true);
        a.enabled = true;
        var e = Make<Ticker>("e");
        s_log.Clear();
        host.RunFrames(2);

        // "b" and "a" return to their creation places ahead of "c", and within each frame the late
        // calls follow the whole Update walk.
        Assert.Equal(["a", "b", "c", "e", "late d", "a", "b", "c", "e", "late d"], s_log);
        Assert.Equal(4, World.UpdateListCount(late: false));
        Assert.True(c.isActiveAndEnabled && e.isActiveAndEnabled);
    }

    [Fact]
    public void Many_pooled_objects_switched_off_and_on_keep_creation_order_through_compaction()
    {
        using var host = new HeadlessHost();
        // ToList matters: without it each enumeration would create 200 more objects.
        var tickers = Enumerable.Range(0, 200).Select(i => Make<Ticker>($"t{i:000}")).ToList();
        host.StepFrame();

        // Most leave, the list is compacted, then they come back in a shuffled order.
        foreach (var t in tickers.Skip(10))
        {
            t.gameObject.SetActive(false);
        }

        host.RunFrames(2);
        // Switching on from the last to the tenth means that order of activation would give a
        // wrong log; only creation order gives the right one.
        foreach (var t in tickers.Skip(10).Reverse())
        {
            t.gameObject.SetActive(true);
        }

        s_log.Clear();
        host.StepFrame();

        Assert.Equal(tickers.Select(t => t.name), s_log);
    }

    [Fact]
    public void Changes_during_the_walk_match_the_walk_of_every_behaviour()
    {
        using var host = new HeadlessHost();
        var a = Make<Ticker>("a");
        var b = Make<Ticker>("b");
        var c = Make<Ticker>("c");
        var d = Make<Ticker>("d");
        // Lets the four run their Start, so that the later frames show only the effect of
        // switching.
        host.StepFrame();
        b.enabled = false;
        d.enabled = false;
        host.StepFrame();

        // "a" switches a later one on (it runs this frame) and "c" switches an earlier one on (next frame),
        // then switches itself off; a behaviour made during the walk waits for its Start.
        a.OnTick = () => d.enabled = true;
        c.OnTick = () =>
        {
            b.enabled = true;
            c.enabled = false;
            Make<Ticker>("new");
        };
        s_log.Clear();
        host.StepFrame();
        a.OnTick = null;
        s_log.Add("|");
        host.StepFrame();

        // "d" lies ahead of the walk when "a" enables it and runs at once; "b" lies behind "c" and
        // waits a frame. "c" has already logged when it switches itself off.
        Assert.Equal(["a", "c", "d", "|", "a", "b", "d", "new"], s_log);
    }

    [Fact]
    public void Destroyed_behaviours_leave_the_walk()
    {
        using var host = new HeadlessHost();
        var a = Make<Ticker>("a");
        var b = Make<Ticker>("b");
        host.StepFrame();
        a.OnTick = () => Object.Destroy(b.gameObject);
        s_log.Clear();
        host.RunFrames(2);

        // The destruction is carried out at the end of the frame, so "b" still gets its Update in
        // the frame where "a" asks for it.
        Assert.Equal(["a", "b", "a"], s_log);
        Assert.Equal(1, World.UpdateListCount(late: false));
    }

    [Fact]
    public void World_placement_is_cached_and_follows_every_change_up_the_chain()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var middle = new GameObject("middle").transform;
        var leaf = new GameObject("leaf").transform;
        middle.SetParent(root, worldPositionStays: false);
        leaf.SetParent(middle, worldPositionStays: false);
        leaf.localPosition = new Vector3(1f, 0f, 0f);
        // This read fills the cache that the following changes must invalidate.
        Assert.Equal(new Vector3(1f, 0f, 0f), leaf.position);

        root.localPosition = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(11f, 0f, 0f), leaf.position);

        middle.localEulerAngles = new Vector3(0f, 0f, 90f);
        // The quarter turn carries the leaf's offset from (1, 0) to (0, 1), added to the root at
        // 10.
        AssertNear(new Vector3(10f, 1f, 0f), leaf.position);
        Assert.Equal(90f, leaf.eulerAngles.Z);

        root.localScale = new Vector3(2f, 3f, 1f);
        // The root's scale applies after the middle's turn, so the offset (0, 1) is stretched by
        // the y factor 3.
        AssertNear(new Vector3(10f, 3f, 0f), leaf.position);
        // Scales multiply along the chain axis by axis; the turn in between does not swap 2 and 3.
        Assert.Equal(new Vector3(2f, 3f, 1f), leaf.lossyScale);

        // Read the leaf, then move only the root again: the cached leaf must not go stale.
        _ = leaf.position;
        root.localPosition = Vector3.Zero;
        AssertNear(new Vector3(0f, 3f, 0f), leaf.position);

        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(-5f, 0f, 0f);
        leaf.SetParent(other, worldPositionStays: false);
        // The local offset 1 is kept and added to -5; the old chain's turn and scale no longer
        // count.
        Assert.Equal(new Vector3(-4f, 0f, 0f), leaf.position);
        Assert.Equal(Vector3.One, leaf.lossyScale);
        Assert.Equal(0f, leaf.eulerAngles.Z);

        Object.Destroy(other.gameObject);
        host.StepFrame();
    }

    /// <summary>
    /// Turns go through rounded trigonometry, so positions after one are compared within a
    /// tolerance, while plain shifts are compared exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

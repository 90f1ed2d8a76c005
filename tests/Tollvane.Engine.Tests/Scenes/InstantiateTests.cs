/*
 * Checks what Object.Instantiate copies, shares or resets, and how templates stay out of the
 * running world. The tests build an object with references, lists or routine handles, copy it, and
 * compare the copy's fields with the source's. Copies are live objects: they wake when active and
 * take part in frames, while a template does neither. The last test covers the transform
 * arithmetic that placing a copy under a parent relies on.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class InstantiateTests
{
    /// <summary>
    /// The fields cover the different cases: a reference into the copied tree, a list of such
    /// references, a reference outside the tree, an array and a plain number.
    /// </summary>
    private sealed class Turret : Behaviour
    {
        public Transform? muzzle;
        public List<Transform> barrels = [];
        public GameObject? outside;
        public int[] levels = [1, 2];
        public int awakes;

        protected override void Awake() => awakes++;
    }

    [Fact]
    public void A_copy_points_at_its_own_children_keeps_outside_references_and_owns_its_lists()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("turret");
        var muzzle = new GameObject("muzzle");
        muzzle.transform.SetParent(template.transform);
        muzzle.transform.localPosition = new Vector3(0f, 1f, 0f);
        var turret = template.AddComponent<Turret>();
        turret.muzzle = muzzle.transform;
        turret.barrels.Add(muzzle.transform);
        turret.outside = outside;
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);

        // Given a component, Instantiate copies the whole object with its children and returns the
        // matching component of the copy.
        var copy = Object.Instantiate(turret, parent.transform);

        Assert.NotSame(turret, copy);
        Assert.Same(copy.transform.GetChild(0), copy.muzzle);
        // The list entry and the field lead to the same new child, so both are redirected alike.
        Assert.Same(copy.muzzle, copy.barrels[0]);
        Assert.NotSame(turret.barrels, copy.barrels);
        Assert.NotSame(turret.levels, copy.levels);
        Assert.Same(outside, copy.outside);
        // The muzzle keeps its local (0, 1, 0) and is now carried by the parent at x 10.
        Assert.Equal(new Vector3(10f, 1f, 0f), copy.muzzle!.position);
        Assert.Same(parent.transform, copy.transform.parent);
        // The counter is copied as 0, because the template never woke, and the copy's own Awake
        // makes it 1.
        Assert.Equal(1, copy.awakes);
        Assert.Equal(0, turret.awakes);
    }

    private sealed class Timer : Behaviour
    {
        /// <summary>
        /// The handle is held both as a field and in a list, since a copy must lose it in both
        /// places.
        /// </summary>
        public Tollvane.Engine.Routines.RoutineHandle pending;
        public List<Tollvane.Engine.Routines.RoutineHandle> cycles = [];

        protected override void Start()
        {
            pending = StartRoutine(Forever());
            cycles.Add(pending);
        }

        private static System.Collections.IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void A_copy_of_a_live_object_does_not_hold_the_handles_of_the_originals_routines()
    {
        using var host = new HeadlessHost();
        var original = new GameObject("timer").AddComponent<Timer>();
        host.StepFrame();

        var copy = Object.Instantiate(original);
        // The copy's Start has not run yet, so these two calls can only act on what was copied;
        // the original's routine must survive them.
        copy.StopRoutine(copy.pending);
        copy.cycles[0].Stop();
        host.StepFrame();

        Assert.True(original.pending.IsRunning);
        Assert.False(copy.cycles[0].IsRunning);
        // One entry came with the copied list, holding a handle to nothing, and the copy's own
        // Start added the second.
        Assert.Equal(2, copy.cycles.Count);
        Assert.True(copy.pending.IsRunning);
    }

    [Fact]
    public void Templates_take_no_part_in_frames_or_searches_and_copies_keep_their_active_flag()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("pooled");
        var turret = template.AddComponent<Turret>();
        template.SetActive(false);

        host.StepFrame();
        // Even a search that includes inactive objects passes over the template.
        Assert.Null(Object.FindObjectOfType<Turret>(includeInactive: true));

        var copy = Object.Instantiate(template);
        Assert.False(copy.activeSelf);
        // The copy takes over the inactive flag, so its Awake waits for the activation below.
        Assert.Equal(0, copy.GetComponent<Turret>()!.awakes);
        Assert.Same(copy.GetComponent<Turret>(), Object.FindObjectOfType<Turret>(includeInactive: true));

        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Turret>()!.awakes);
        Assert.Equal(0, turret.awakes);
    }

    [Fact]
    public void World_position_rotation_and_scale_carry_through_the_parent_chain_and_survive_reparenting()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(2f, 3f, 0f);
        parent.localScale = new Vector3(2f, 2f, 1f);
        parent.localEulerAngles = new Vector3(0f, 0f, 90f);
        var child = new GameObject("child").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(1f, 0f, 0f);

        // Scale, then turn, then shift: (1, 0) becomes (2, 0), then (0, 2), then (2, 5).
        AssertClose(new Vector3(2f, 5f, 0f), child.position);
        Assert.Equal(90f, child.eulerAngles.Z, 3);

        // Without the flag the world placement is kept, so the parent's scale of 2 moves into the
        // child's own localScale.
        child.SetParent(null);
        AssertClose(new Vector3(2f, 5f, 0f), child.position);
        AssertClose(new Vector3(2f, 2f, 1f), child.localScale);
        Assert.Equal(1, parent.root == parent ? 1 : 0);
        // A transform as its own parent would make the chain endless.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

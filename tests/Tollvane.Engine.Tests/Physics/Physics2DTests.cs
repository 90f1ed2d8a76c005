/*
 * Checks 2D shape queries and trigger events against small scenes of boxes and circles. The
 * helpers place colliders in a HeadlessHost; most tests then query Physics2D directly, while the
 * trigger test lets the host run frames so that a body moves and events fire. The queries are
 * static and take no world, so each test disposes its own host and the class belongs to the
 * static-state collection.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class Physics2DTests
{
    /// <summary>
    /// The position is the centre of the box: size 1 at y = 3 spans 2.5 to 3.5. The size is set
    /// after the component is added, so queries must honour later changes to it.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector2 at, Vector2 size, string tag = GameObject.UntaggedTag)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }

    private static CircleCollider2D Circle(string name, Vector2 at, float radius, string tag = GameObject.UntaggedTag)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(at, 0f);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        return circle;
    }

    /// <summary>
    /// The cast box reaches 0.1 above its centre, so the face at 2.5 is met after 2.4 and the
    /// wall's face at 1.5 after 1.4. A null tag accepts any collider, and a distance of 2 stops
    /// short of the enemy. For the boss, the corner at x = 0.1 is 0.25 from the circle's centre
    /// line, so contact is sqrt(0.09 - 0.0625) = 0.1658 below y = 6, and 6 - 0.1658 - 0.1 = 5.7342;
    /// a flat face would meet it at 5.6.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 10f, "near-enemy", 2.4f)]
    [InlineData(null, 10f, "wall", 1.4f)]
    [InlineData("Enemy", 2f, null, 0f)]
    [InlineData("Boss", 10f, "boss", 5.7342f)] // meets the circle with its corner, later than a flat face would
    public void A_box_cast_hits_the_first_collider_with_the_tag_along_its_path(string? tag, float distance, string? expected, float expectedDistance)
    {
        using var host = new HeadlessHost();
        //   y=6  ( boss )          circle r 0.3
        //   y=5  [far-enemy]
        //   y=3  [near-enemy]           [beside] at x=2
        //   y=2  [wall]  (untagged)
        //   y=0    ^ cast 0.2 x 0.2 going up
        Box("far-enemy", new Vector2(0f, 5f), Vector2.One, "Enemy");
        Box("near-enemy", new Vector2(0f, 3f), Vector2.One, "Enemy");
        // It spans x from 1.5 to 2.5 while the cast reaches only x = 0.1, so it must be missed
        // although it is the lowest enemy.
        Box("beside", new Vector2(2f, 1f), Vector2.One, "Enemy");
        Box("wall", new Vector2(0f, 2f), Vector2.One);
        Circle("boss", new Vector2(0.35f, 6f), 0.3f, "Boss");

        var hit = Physics2D.BoxCast(Vector2.Zero, new Vector2(0.2f), 0f, Vector2.UnitY, distance, tag);

        Assert.Equal(expected, hit.collider?.name);
        if (expected is not null)
        {
            Assert.True(hit);
            Assert.Equal(expectedDistance, hit.distance, 3);
            Assert.True(hit.normal.Y < 0f, $"normal {hit.normal} should point back down the cast");
        }
    }

    [Fact]
    public void A_cast_that_starts_inside_a_collider_hits_it_at_distance_zero_and_disabled_colliders_are_not_seen()
    {
        using var host = new HeadlessHost();
        var box = Box("under", Vector2.Zero, Vector2.One, "Enemy");

        Assert.Equal(0f, Physics2D.BoxCast(Vector2.Zero, new Vector2(0.2f), 0f, Vector2.UnitY, 5f, "Enemy").distance);

        box.enabled = false;
        Assert.False(Physics2D.BoxCast(Vector2.Zero, new Vector2(0.2f), 0f, Vector2.UnitY, 5f, "Enemy"));
        // Enabled again first, so that the next miss is due to the inactive object alone.
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.False(Physics2D.BoxCast(Vector2.Zero, new Vector2(0.2f), 0f, Vector2.UnitY, 5f, "Enemy"));
    }

    [Fact]
    public void Circle_overlap_fills_the_callers_buffer_with_the_colliders_it_touches()
    {
        using var host = new HeadlessHost();
        // The box's left face is at x = 0.9, inside the radius of 1.5. The circle's centre is 1.9
        // away, less than the two radii together, 1.5 + 0.5 = 2.
        Box("touching-box", new Vector2(1.4f, 0f), Vector2.One);
        Circle("touching-circle", new Vector2(0f, -1.9f), 0.5f);
        Box("far", new Vector2(5f, 5f), Vector2.One);
        Circle("other-tag", new Vector2(0f, 0.5f), 0.5f, "Player");
        var results = new Collider2D[8];

        var all = Physics2D.OverlapCircleAll(Vector2.Zero, 1.5f, results);
        // Only the first slots, as many as the returned count, hold results, so the array is cut
        // to that length before it is compared.
        Assert.Equal(["touching-box", "touching-circle", "other-tag"], results[..all].Select(c => c.name));

        Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 1.5f, results, "Player"));
        // Three colliders match but the buffer has two slots, so the count stops at the buffer's
        // length and nothing is thrown.
        Assert.Equal(2, Physics2D.OverlapCircleAll(Vector2.Zero, 1.5f, new Collider2D[2]));
    }

    [Fact]
    public void Queries_follow_a_collider_when_it_or_a_parent_moves_scales_or_is_reparented()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        var child = Box("child", Vector2.Zero, Vector2.One);
        child.transform.SetParent(parent);
        bool At(float x, float y) => Physics2D.OverlapPoint(new Vector2(x, y)) is not null;

        Assert.True(At(0f, 0f));
        parent.position = new Vector3(5f, 0f, 0f);
        Assert.False(At(0f, 0f));
        Assert.True(At(5f, 0f));
        // The child's width becomes 4 about x = 5, so it spans 3 to 7 and holds 6.9. Halving its
        // size below gives 4 to 6, which doesn't.
        parent.localScale = new Vector3(4f, 1f, 1f);
        Assert.True(At(6.9f, 0f));
        child.size = new Vector2(0.5f, 1f);
        Assert.False(At(6.9f, 0f));
        // Without keeping its world position the child keeps its local one, zero, and so lands
        // back at the origin.
        child.transform.SetParent(null, worldPositionStays: false);
        Assert.True(At(0f, 0f));
    }

    [Fact]
    public void A_copy_of_a_live_collider_is_seen_on_its_own_and_leaves_the_original_registered()
    {
        using var host = new HeadlessHost();
        var original = Box("enemy", Vector2.Zero, Vector2.One, "Enemy");
        // Instantiating a component copies its whole object, so two colliders now share one place.
        var copy = Object.Instantiate(original);
        var results = new Collider2D[4];

        Assert.Equal(2, Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f, results, "Enemy"));
        copy.gameObject.SetActive(false);
        Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f, results, "Enemy"));
        Assert.Same(original, results[0]);
    }

    /// <summary>
    /// Records the callback on the component, while the test's event list records the
    /// TriggerEntered event; both routes are checked.
    /// </summary>
    private sealed class TriggerProbe : Behaviour
    {
        public List<string> Entered { get; } = [];

        protected internal override void OnTriggerEnter2D(Collider2D other) => Entered.Add(other.name);
    }

    [Fact]
    public void A_trigger_reports_each_new_overlap_once_to_both_sides()
    {
        using var host = new HeadlessHost();
        var area = Box("death-box", Vector2.Zero, new Vector2(4f, 1f));
        area.isTrigger = true;
        var areaProbe = area.gameObject.AddComponent<TriggerProbe>();
        var events = new List<string>();
        area.TriggerEntered += other => events.Add(other.tag);
        var enemy = Circle("enemy", new Vector2(0f, 3f), 0.25f, "Enemy");
        var enemyProbe = enemy.gameObject.AddComponent<TriggerProbe>();
        var body = enemy.gameObject.AddComponent<Rigidbody2D>();
        body.isKinematic = true;
        body.velocity = new Vector2(0f, -1f);

        // At 0.25 s a frame the enemy falls from y = 3 to about 0 in 3 s. It touches the area once
        // its centre is below 0.5 + 0.25 = 0.75, so several frames overlap but one event is
        // expected.
        host.FrameSeconds = 0.25;
        host.RunFor(3.0);
        Assert.Equal(["Enemy"], events);
        Assert.Equal(["enemy"], areaProbe.Entered);
        Assert.Equal(["death-box"], enemyProbe.Entered);

        // Parked in a pool and taken out again while still inside: a new overlap.
        body.velocity = Vector2.Zero;
        enemy.gameObject.SetActive(false);
        // A frame passes while the enemy is inactive. Its return then counts as a new overlap, and
        // the three frames after it add a single event.
        host.StepFrame();
        enemy.gameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(["Enemy", "Enemy"], events);
    }
}

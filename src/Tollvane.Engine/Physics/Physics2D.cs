/*
 * Holds the registered colliders and bodies and answers casts and overlap queries by walking the
 * collider list. A collider counts as a circle or an upright box, and a cast becomes a ray against
 * the collider grown by the cast box's half extents. Step integrates the bodies, collects the
 * trigger overlaps that the previous step did not have, and only then raises callbacks. The lists
 * and overlap sets are static and have no lock, so calls must not run concurrently.
 */
using System.Numerics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Physics;

/// <summary>
/// Queries over the enabled colliders and the per-frame trigger test. Brute force over every collider: the game
/// has a few hundred at most. Queries fill the caller's buffer; nothing here allocates once warmed up.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// Smallest usable direction length or component. BoxCast also compares it with a squared
    /// length, where 1e-6 stands for a distance of 0.001.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Each collider's PhysicsIndex equals its position here and is -1 once it is out; Register,
    /// Unregister and Reset keep the two in step.
    /// </summary>
    private static readonly List<Collider2D> s_colliders = new(256);
    private static readonly List<Rigidbody2D> s_bodies = new(64);
    private static readonly List<(Collider2D Trigger, Collider2D Other)> s_entered = new(16);

    private static HashSet<long> s_overlaps = new(64);
    private static HashSet<long> s_lastOverlaps = new(64);

    /// <summary>Whether casts and overlap queries also report trigger areas.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>How many colliders the queries see.</summary>
    public static int ColliderCount => s_colliders.Count;

    /// <summary>
    /// Sweeps a box of <paramref name="size"/> (turned by <paramref name="angle"/> degrees) from <paramref name="origin"/>
    /// along <paramref name="direction"/> for <paramref name="distance"/> and returns the first collider it touches whose
    /// object has <paramref name="tag"/> (any collider when the tag is null). A box that starts inside a collider hits
    /// it at distance 0.
    /// </summary>
    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction,
        float distance = float.PositiveInfinity, string? tag = null)
    {
        var half = RotatedHalfExtents(Vector2.Abs(size) * 0.5f, angle);
        var length = direction.Length();
        var dir = length > Epsilon ? direction / length : Vector2.Zero;
        // Distances run along a unit direction. Without a direction, or with a negative distance,
        // maxT is 0 and only colliders touching the box at its start can hit.
        var maxT = length > Epsilon ? MathF.Max(distance, 0f) : 0f;

        // The box around the whole sweep rejects far colliders before the exact test.
        var bounded = !float.IsPositiveInfinity(maxT);
        // An endless sweep has no enclosing box, and infinity times a zero component of dir would
        // give NaN, so the end stays at the origin and the bounds test is skipped.
        var end = origin + dir * (bounded ? maxT : 0f);
        var sweepMin = Vector2.Min(origin, end) - half;
        var sweepMax = Vector2.Max(origin, end) + half;

        Collider2D? best = null;
        var bestT = float.PositiveInfinity;
        foreach (var collider in s_colliders)
        {
            if (bounded && !BoundsTouch(collider, sweepMin, sweepMax))
            {
                continue;
            }

            if (!Accepts(collider, tag))
            {
                continue;
            }

            // The strict comparison keeps the collider registered first when two are hit at the
            // same distance.
            if (SweepHits(collider, origin, dir, maxT, half, out var t) && t < bestT)
            {
                bestT = t;
                best = collider;
            }
        }

        if (best is null)
        {
            return default;
        }

        var centroid = origin + dir * bestT;
        var point = ClosestPoint(best, centroid);
        var toCentroid = centroid - point;
        // When the box centre at contact lies in the collider, the closest point is that centre
        // itself and gives no direction, so the normal faces back along the sweep.
        var normal = toCentroid.LengthSquared() > Epsilon ? Vector2.Normalize(toCentroid) : -dir;
        var fraction = float.IsPositiveInfinity(maxT) || maxT <= 0f ? 0f : bestT / maxT;
        return new RaycastHit2D(best, point, normal, bestT, fraction);
    }

    /// <summary>A box cast with a box of no size: the first collider crossed by the ray.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, string? tag = null)
        => BoxCast(origin, Vector2.Zero, 0f, direction, distance, tag);

    /// <summary>Fills <paramref name="results"/> with the colliders that touch the circle, in registration order; returns how many it holds.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, Collider2D[] results, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        var count = 0;
        var reach = new Vector2(radius);
        foreach (var collider in s_colliders)
        {
            // A full buffer ends the search; entries past the returned count keep what the caller
            // had there.
            if (count == results.Length)
            {
                break;
            }

            if (BoundsTouch(collider, center - reach, center + reach) && Accepts(collider, tag) && CircleTouches(collider, center, radius))
            {
                results[count++] = collider;
            }
        }

        return count;
    }

    /// <summary>The first collider that touches the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, string? tag = null)
    {
        foreach (var collider in s_colliders)
        {
            if (Accepts(collider, tag) && CircleTouches(collider, center, radius))
            {
                return collider;
            }
        }

        return null;
    }

    /// <summary>The first collider that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, string? tag = null) => OverlapCircle(point, 0f, tag);

    internal static void Register(Collider2D collider)
    {
        if (collider.PhysicsIndex >= 0)
        {
            return;
        }

        collider.PhysicsIndex = s_colliders.Count;
        s_colliders.Add(collider);
    }

    internal static void Unregister(Collider2D collider)
    {
        var index = collider.PhysicsIndex;
        if (index < 0)
        {
            return;
        }

        // Keep the registration order, so queries report colliders in the order they were enabled.
        s_colliders.RemoveAt(index);
        // Everything behind the removed entry moved down by one: taking out index 1 of 4 gives the
        // old 2 and 3 the indices 1 and 2.
        for (var i = index; i < s_colliders.Count; i++)
        {
            s_colliders[i].PhysicsIndex = i;
        }

        collider.PhysicsIndex = -1;
    }

    internal static void Register(Rigidbody2D body)
    {
        if (!s_bodies.Contains(body))
        {
            s_bodies.Add(body);
        }
    }

    internal static void Unregister(Rigidbody2D body) => s_bodies.Remove(body);

    /// <summary>Frame step: moves bodies by their velocity, then reports every overlap of a trigger that is new since the last frame.</summary>
    internal static void Step(float deltaTime)
    {
        for (var i = 0; i < s_bodies.Count; i++)
        {
            s_bodies[i].Integrate(deltaTime);
        }

        (s_overlaps, s_lastOverlaps) = (s_lastOverlaps, s_overlaps);
        // After the swap this set holds the keys from two steps ago, which can go. Clearing before
        // the swap would lose the previous step's pairs and report every standing overlap again.
        s_overlaps.Clear();
        s_entered.Clear();

        for (var i = 0; i < s_colliders.Count; i++)
        {
            var trigger = s_colliders[i];
            if (!trigger.isTrigger)
            {
                continue;
            }

            for (var j = 0; j < s_colliders.Count; j++)
            {
                var other = s_colliders[j];
                // Skips the trigger itself and other colliders on its object. Two triggers meet
                // twice in these loops, so only the round where the outer one has the lower index
                // counts.
                if (i == j || ReferenceEquals(other.gameObject, trigger.gameObject) || (other.isTrigger && j < i))
                {
                    continue;
                }

                if (!Overlaps(trigger, other))
                {
                    continue;
                }

                var key = PairKey(trigger, other);
                s_overlaps.Add(key);
                // A pair still overlapping from the last step stays silent; one that separates for
                // a step is reported again at the next touch.
                if (!s_lastOverlaps.Contains(key))
                {
                    s_entered.Add((trigger, other));
                }
            }
        }

        // Reported after the test so that callbacks which move, disable or destroy colliders cannot disturb it.
        foreach (var (trigger, other) in s_entered)
        {
            // An earlier callback of this same loop may have disabled or deactivated either side.
            if (!trigger.isActiveAndEnabled || !other.isActiveAndEnabled)
            {
                continue;
            }

            trigger.RaiseTriggerEntered(other);
            if (other.isTrigger)
            {
                other.RaiseTriggerEntered(trigger);
            }

            World.SendTriggerEnter(trigger.gameObject, other);
            World.SendTriggerEnter(other.gameObject, trigger);
        }

        s_entered.Clear();
    }

    /// <summary>
    /// Half size of the upright box around a turned one: on each axis the projections of both sides
    /// add up. Half (2, 1) gives about (1, 2) at 90 degrees and (2.12, 2.12) at 45.
    /// </summary>
    internal static Vector2 RotatedHalfExtents(Vector2 half, float degrees)
    {
        if (degrees % 360f == 0f)
        {
            return half;
        }

        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        sin = MathF.Abs(sin);
        cos = MathF.Abs(cos);
        return new Vector2(cos * half.X + sin * half.Y, sin * half.X + cos * half.Y);
    }

    /// <summary>Forgets every collider, body and overlap (between tests).</summary>
    internal static void Reset()
    {
        // Without the -1 a collider would still look registered, and Register would ignore it
        // after the reset.
        foreach (var collider in s_colliders)
        {
            collider.PhysicsIndex = -1;
        }

        s_colliders.Clear();
        s_bodies.Clear();
        s_entered.Clear();
        s_overlaps.Clear();
        s_lastOverlaps.Clear();
        queriesHitTriggers = true;
    }

    private static bool BoundsTouch(Collider2D collider, Vector2 min, Vector2 max)
    {
        var center = collider.WorldCenter;
        var half = collider.WorldHalfExtents;
        return center.X + half.X >= min.X && center.X - half.X <= max.X
            && center.Y + half.Y >= min.Y && center.Y - half.Y <= max.Y;
    }

    private static bool Accepts(Collider2D collider, string? tag)
        => (queriesHitTriggers || !collider.isTrigger) && (tag is null || collider.CompareTag(tag));

    /// <summary>
    /// The smaller instance ID goes in the high half, so both orders of a pair give one key: 7 and
    /// 3 make (3 &lt;&lt; 32) | 7. The uint cast keeps a negative ID's sign bits out of the high
    /// half.
    /// </summary>
    private static long PairKey(Collider2D a, Collider2D b)
    {
        var x = a.GetInstanceID();
        var y = b.GetInstanceID();
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>
    /// A circle on either side goes to CircleTouches, which also handles two circles. Two boxes
    /// overlap when their centres are no further apart on both axes than their summed half extents;
    /// touching edges count.
    /// </summary>
    private static bool Overlaps(Collider2D a, Collider2D b)
    {
        if (b is CircleCollider2D circle)
        {
            return CircleTouches(a, circle.WorldCenter, circle.WorldRadius);
        }

        if (a is CircleCollider2D aCircle)
        {
            return CircleTouches(b, aCircle.WorldCenter, aCircle.WorldRadius);
        }

        var delta = Vector2.Abs(a.WorldCenter - b.WorldCenter);
        var reach = a.WorldHalfExtents + b.WorldHalfExtents;
        return delta.X <= reach.X && delta.Y <= reach.Y;
    }

    private static bool CircleTouches(Collider2D collider, Vector2 center, float radius)
    {
        if (collider is CircleCollider2D circle)
        {
            var reach = circle.WorldRadius + radius;
            return Vector2.DistanceSquared(circle.WorldCenter, center) <= reach * reach;
        }

        var closest = ClosestPoint(collider, center);
        return Vector2.DistanceSquared(closest, center) <= radius * radius;
    }

    /// <summary>
    /// A point in the shape comes back unchanged, one outside moves to the border. For a circle of
    /// radius 1 at the origin, (3, 4) has length 5 and becomes (0.6, 0.8).
    /// </summary>
    private static Vector2 ClosestPoint(Collider2D collider, Vector2 point)
    {
        var center = collider.WorldCenter;
        if (collider is CircleCollider2D circle)
        {
            var offset = point - center;
            var length = offset.Length();
            var r = circle.WorldRadius;
            return length <= r ? point : center + offset / length * r;
        }

        var half = collider.WorldHalfExtents;
        return Vector2.Clamp(point, center - half, center + half);
    }

    /// <summary>
    /// Treats the swept box as a ray from its centre and grows the collider by the box's half
    /// extents instead. Use t only when the result is true.
    /// </summary>
    private static bool SweepHits(Collider2D collider, Vector2 origin, Vector2 dir, float maxT, Vector2 half, out float t)
    {
        var center = collider.WorldCenter;
        if (collider is not CircleCollider2D circle)
        {
            return RayBox(origin, dir, maxT, center, half + collider.WorldHalfExtents, out t);
        }

        // The box swept against a circle meets the circle's rounded rectangle: two crossed boxes and four corner circles.
        var r = circle.WorldRadius;
        var hit = false;
        t = float.PositiveInfinity;
        // With half (1, 1) and radius 0.5 the two boxes have half extents (1.5, 1) and (1, 1.5),
        // and the corner circles round off the gaps. The earliest contact wins.
        if (RayBox(origin, dir, maxT, center, half + new Vector2(r, 0f), out var t1)) { hit = true; t = MathF.Min(t, t1); }
        if (RayBox(origin, dir, maxT, center, half + new Vector2(0f, r), out var t2)) { hit = true; t = MathF.Min(t, t2); }
        for (var corner = 0; corner < 4; corner++)
        {
            var cornerCenter = center + new Vector2((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y);
            if (RayCircle(origin, dir, maxT, cornerCenter, r, out var t3)) { hit = true; t = MathF.Min(t, t3); }
        }

        return hit;
    }

    /// <summary>
    /// Intersects the distance ranges in which the ray is between the box's borders on x and on y.
    /// From (0, 0) along +x, a box at (5, 0) with half (1, 1) gives near 4 and far 6, so t is 4.
    /// Since tMin begins at 0, a start inside yields 0 and a box behind the ray is missed.
    /// </summary>
    private static bool RayBox(Vector2 origin, Vector2 dir, float maxT, Vector2 center, Vector2 half, out float t)
    {
        var tMin = 0f;
        var tMax = maxT;
        t = 0f;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? origin.X : origin.Y;
            var d = axis == 0 ? dir.X : dir.Y;
            var lo = (axis == 0 ? center.X - half.X : center.Y - half.Y);
            var hi = (axis == 0 ? center.X + half.X : center.Y + half.Y);
            if (MathF.Abs(d) < Epsilon)
            {
                // With no movement on this axis the ray must already lie between the borders; the
                // division below would have a divisor near zero.
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var near = (lo - o) / d;
            var far = (hi - o) / d;
            if (near > far)
            {
                (near, far) = (far, near);
            }

            tMin = MathF.Max(tMin, near);
            tMax = MathF.Min(tMax, far);
            if (tMin > tMax)
            {
                return false;
            }
        }

        t = tMin;
        return true;
    }

    /// <summary>
    /// Solves for the nearer crossing and relies on dir having length 1. From (0, 0) along +x to a
    /// circle of radius 1 at (5, 0), c is 24, b is -5 and the discriminant 1, so t is 4.
    /// </summary>
    private static bool RayCircle(Vector2 origin, Vector2 dir, float maxT, Vector2 center, float radius, out float t)
    {
        t = 0f;
        var m = origin - center;
        var c = Vector2.Dot(m, m) - radius * radius;
        if (c <= 0f)
        {
            return true;
        }

        var b = Vector2.Dot(m, dir);
        // The start is outside and the ray does not approach the centre, which includes a zero
        // direction.
        if (b >= 0f)
        {
            return false;
        }

        var discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(discriminant);
        return t <= maxT;
    }
}

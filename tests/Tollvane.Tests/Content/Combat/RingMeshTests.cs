/*
 * Compares the ring sprite's triangles with its texture, pixel by pixel. Points around each
 * visible texel must fall inside some triangle, while the total area and one point in the middle
 * keep the mesh from simply covering the whole square. Inside and Cross supply the geometry.
 */
using System.Numerics;
using Tollvane.Content.Combat;

namespace Tollvane.Tests.Content.Combat;

/// <summary>The hit ring is drawn as its band only; the band must still hold every pixel the ring shows.</summary>
public sealed class RingMeshTests
{
    [Fact]
    public void The_ring_mesh_covers_every_texel_that_filtering_can_reach_and_skips_the_hollow()
    {
        var ring = CombatArt.Ring();
        var texture = ring.texture;
        var vertices = ring.vertices;
        var triangles = ring.triangles;
        Assert.False(triangles.IsEmpty);

        var missed = new List<string>();
        var meshArea = 0f;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            // Half the cross product is a triangle's area, and the absolute value makes its
            // winding irrelevant. Overlapping triangles would be counted twice.
            meshArea += MathF.Abs(Cross(vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]])) * 0.5f;
        }

        for (var y = 0; y < texture.height; y++)
        {
            for (var x = 0; x < texture.width; x++)
            {
                if (texture.GetPixel(x, y).a <= 0f)
                {
                    continue;
                }

                // Bilinear filtering reads a texel anywhere within one texel of its centre.
                for (var dy = -1f; dy <= 1f; dy += 0.5f)
                {
                    for (var dx = -1f; dx <= 1f; dx += 0.5f)
                    {
                        // Offsets of -1 to 1 in half steps give 25 points per texel. Clamping
                        // keeps them on the texture: for x = 0 and dx = -1 the point moves from
                        // -0.5 to 0.
                        var point = new Vector2(Math.Clamp(x + 0.5f + dx, 0f, texture.width), Math.Clamp(y + 0.5f + dy, 0f, texture.height));
                        if (!Inside(point, vertices, triangles))
                        {
                            missed.Add($"{point}");
                        }
                    }
                }
            }
        }

        Assert.True(missed.Count == 0, $"the mesh leaves out {missed.Count} points the ring shows, e.g. {string.Join(", ", missed.Take(5))}");
        // A plain quad would give 1, so the upper limit proves that the hollow is really left out.
        Assert.InRange(meshArea / (texture.width * texture.height), 0.2f, 0.4f);
        Assert.False(Inside(new Vector2(64f, 64f), vertices, triangles), "the hollow middle is drawn");
    }

    private static bool Inside(Vector2 point, ReadOnlySpan<Vector2> vertices, ReadOnlySpan<ushort> triangles)
    {
        for (var t = 0; t < triangles.Length; t += 3)
        {
            Vector2 a = vertices[triangles[t]], b = vertices[triangles[t + 1]], c = vertices[triangles[t + 2]];
            float d1 = Cross(a, b, point), d2 = Cross(b, c, point), d3 = Cross(c, a, point);
            var negative = d1 < 0f || d2 < 0f || d3 < 0f;
            var positive = d1 > 0f || d2 > 0f || d3 > 0f;
            // A point is outside a triangle only when its three signs disagree. A zero counts as
            // neither sign, so points on an edge are inside, and either winding works.
            if (!(negative && positive))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Twice the signed area of the triangle: (0,0), (1,0), (0,1) gives 1, and swapping the last
    /// two points gives -1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
}

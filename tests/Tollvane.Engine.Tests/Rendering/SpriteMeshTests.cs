/*
 * Checks that a sprite with its own triangle mesh draws the same picture as the plain quad, covers
 * only its triangles, and refuses bad geometry. The first test renders one object both ways into a
 * RecordingBackend and compares them through WhereQuadDraws, which works out where the quad would
 * put a given texel. The coverage test measures frames with a NullBackend instead. Camera and
 * Place build the scene, so each needs a live HeadlessHost first.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Rendering;

[Collection(StaticStateCollection.Name)]
public sealed class SpriteMeshTests
{
    // A region off the texture's corner, so the uvs must carry the rect's offset.
    private static readonly Rect s_region = new(20f, 10f, 80f, 40f);

    [Theory]
    [InlineData(0f, false, false, 1f)]
    [InlineData(30f, false, false, 1f)]
    [InlineData(-75f, true, false, 1f)]
    [InlineData(120f, false, true, 1f)]
    [InlineData(45f, false, false, -1f)]
    public void A_mesh_puts_every_texel_where_the_whole_quad_would(float angle, bool flipX, bool flipY, float scaleX)
    {
        using var host = new HeadlessHost();
        Camera();
        var texture = new Texture(128, 64, "art");
        var quad = Place(Sprite.Create(texture, s_region, new Vector2(0.3f, 0.8f)), angle, flipX, flipY, scaleX);
        var meshed = Sprite.Create(texture, s_region, new Vector2(0.3f, 0.8f));
        // Vertices are in pixels from the region's corner, not the texture's, within 80 x 40. The
        // two triangles share the edge from 0 to 2, so six corners are drawn from four vertices.
        meshed.OverrideGeometry([new(0f, 0f), new(80f, 0f), new(80f, 40f), new(10f, 30f)], [0, 1, 2, 0, 2, 3]);
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);
        // Only the sprite changes between the frames, so both share one transform. The backend
        // keeps both frames, which leaves one quad and one triangle draw.
        quad.sprite = meshed;
        FrameRenderer.Draw(backend);

        var whole = Assert.Single(backend.Quads);
        var mesh = Assert.Single(backend.Draws, d => d.Kind == "triangles");
        Assert.Equal(6, mesh.Vertices.Length);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            // Uvs run from 0 to 1 over the whole texture, so multiplying by its size gives texels:
            // the region's left edge is 20 / 128 = 0.15625, back to 20.
            var onScreen = WhereQuadDraws(whole, mesh.Uvs[i] * new Vector2(texture.width, texture.height));
            Assert.True(Vector2.Distance(onScreen, mesh.Vertices[i]) < 1e-2f, $"corner {i}: the mesh drew {mesh.Vertices[i]}, the quad draws that texel at {onScreen}");
        }
    }

    [Fact]
    public void A_meshed_sprite_fills_only_its_triangles()
    {
        using var host = new HeadlessHost();
        Camera();
        var sprite = Sprite.Create(new Texture(100, 100, "ring"), 100f);
        var renderer = Place(sprite, 0f, false, false, 1f);
        var backend = new NullBackend();
        backend.BeginFrame();
        FrameRenderer.Draw(backend);
        var square = backend.FrameCoverage;
        // A frame without the sprite gives the coverage of everything else, which is subtracted
        // from both measurements below.
        renderer.enabled = false;
        backend.BeginFrame();
        FrameRenderer.Draw(backend);
        var clear = backend.FrameCoverage;
        renderer.enabled = true;

        sprite.OverrideGeometry([new(0f, 0f), new(100f, 0f), new(0f, 100f)], [0, 1, 2]);
        backend.BeginFrame();
        FrameRenderer.Draw(backend);

        // The triangle with two sides of 100 is half of the 100 x 100 square.
        Assert.Equal((square - clear) / 2f, backend.FrameCoverage - clear, 5);
    }

    /// <summary>
    /// In order: no indices, a count that isn't a multiple of three, an index past the last vertex,
    /// x = 81 beyond the width of 80, a negative y, and a NaN coordinate.
    /// </summary>
    public static TheoryData<Vector2[], ushort[]> BadMeshes => new()
    {
        { [new(0f, 0f), new(10f, 0f), new(0f, 10f)], [] },
        { [new(0f, 0f), new(10f, 0f), new(0f, 10f)], [0, 1] },
        { [new(0f, 0f), new(10f, 0f), new(0f, 10f)], [0, 1, 3] },
        { [new(0f, 0f), new(81f, 0f), new(0f, 10f)], [0, 1, 2] },
        { [new(0f, -1f), new(10f, 0f), new(0f, 10f)], [0, 1, 2] },
        { [new(float.NaN, 0f), new(10f, 0f), new(0f, 10f)], [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_mesh_off_its_rect_or_not_in_threes_is_refused_and_the_sprite_keeps_its_quad(Vector2[] vertices, ushort[] triangles)
    {
        var sprite = Sprite.Create(new Texture(128, 64, "art"), s_region, new Vector2(0.5f, 0.5f));

        // ThrowsAny also accepts subclasses of ArgumentException. The empty triangle list
        // afterwards shows that the refused mesh was not partly stored.
        Assert.ThrowsAny<ArgumentException>(() => sprite.OverrideGeometry(vertices, triangles));
        Assert.True(sprite.triangles.IsEmpty);
    }

    private static void Camera()
    {
        // Inside this class the plain name Camera finds the method in an expression, so the type
        // needs its qualified name here, though not as a type argument.
        var cameraObject = new GameObject("Main Camera") { tag = Engine.Rendering.Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().orthographicSize = 6.4f;
    }

    private static SpriteRenderer Place(Sprite sprite, float angle, bool flipX, bool flipY, float scaleX)
    {
        var gameObject = new GameObject("art");
        gameObject.transform.position = new Vector3(0.7f, -1.2f, 0f);
        // The two scales differ, so a mesh that mixed up its axes would land elsewhere; a negative
        // scaleX mirrors the object.
        gameObject.transform.localScale = new Vector3(scaleX * 1.5f, 0.8f, 1f);
        gameObject.transform.eulerAngles = new Vector3(0f, 0f, angle);
        var renderer = gameObject.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.flipX = flipX;
        renderer.flipY = flipY;
        return renderer;
    }

    // Where a quad draw puts a texel: the source maps onto the destination (a negative size flips), which turns
    // clockwise by its rotation about the origin.
    private static Vector2 WhereQuadDraws(RecordingBackend.Draw quad, Vector2 texel)
    {
        var source = quad.Source;
        // Gives the texel's place as a fraction of the source. The absolute width is used because
        // the sign only marks a flip, which is applied next: 0.25 becomes 0.75.
        var u = (texel.X - source.x) / MathF.Abs(source.width);
        var v = (texel.Y - source.y) / MathF.Abs(source.height);
        if (source.width < 0f)
        {
            u = 1f - u;
        }

        if (source.height < 0f)
        {
            v = 1f - v;
        }

        // Measured from the origin, so that the turn below leaves the origin fixed at the
        // destination's x and y.
        var x = (u * quad.Destination.width) - quad.Origin.X;
        var y = (v * quad.Destination.height) - quad.Origin.Y;
        var (sin, cos) = MathF.SinCos(quad.Rotation * MathF.PI / 180f);
        return new Vector2(quad.Destination.x + (x * cos) - (y * sin), quad.Destination.y + (x * sin) + (y * cos));
    }
}

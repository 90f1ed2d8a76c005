/*
 * Checks what FrameRenderer sends to a backend for a scene of sprites, text and a camera, and how
 * long particles live. Each test opens a HeadlessHost, builds the scene from game objects, calls
 * FrameRenderer.Draw with a RecordingBackend and inspects the recorded quads or texts. The
 * expected pixels rest on a screen centre of (360, 640) and a scale of 100 pixels a unit. World y
 * points up and screen y down, so vertical values change sign on the way. The particle test draws
 * nothing and only advances time.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Rendering;

[Collection(StaticStateCollection.Name)]
public sealed class WorldRenderingTests
{
    /// <summary>
    /// The default size of 6.4 is what gives 100 pixels a unit; passing another one changes every
    /// expected position and size.
    /// </summary>
    private static Camera MainCamera(Vector3 position, float orthographicSize = 6.4f)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = position;
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        return camera;
    }

    /// <summary>
    /// 100 by 50 pixels at 100 pixels a unit is 1 by 0.5 world units, which the default camera
    /// shows at 100 by 50 screen pixels again.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Vector3 position, int order, Vector2 pivot)
    {
        var texture = new Texture(100, 50, name);
        var gameObject = new GameObject(name);
        gameObject.transform.position = position;
        var renderer = gameObject.AddComponent<SpriteRenderer>();
        renderer.sprite = Engine.Rendering.Sprite.Create(texture, new Rect(0f, 0f, 100f, 50f), pivot, 100f);
        renderer.sortingOrder = order;
        return renderer;
    }

    [Fact]
    public void SpritesLandWhereTheCameraSeesThemInSortingOrder()
    {
        using var host = new HeadlessHost();
        MainCamera(new Vector3(1f, 0f, -10f));
        // The car is created first but has the higher order, so creation order alone would give
        // the wrong result.
        Sprite("car", new Vector3(1f, 0f, 0f), order: 5, pivot: new Vector2(0.5f, 0.5f));
        Sprite("road", new Vector3(2f, 1f, 0f), order: -1, pivot: new Vector2(0f, 0f));
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);

        var quads = backend.Quads.ToList();
        Assert.Equal(["road", "car"], quads.Select(q => q.Texture!.name));

        // 6.4 half-height over 640 px: 100 px a unit; the camera's x sits at the screen's centre.
        AssertClose(new Rect(360f, 640f, 100f, 50f), quads[1].Destination);
        // The origin is the pivot in pixels from the quad's top-left corner: half of 100 and half
        // of 50.
        Assert.Equal(50f, quads[1].Origin.X, 3);
        Assert.Equal(25f, quads[1].Origin.Y, 3);

        // A bottom-left pivot one unit right and up: the quad's anchor is its bottom-left corner.
        AssertClose(new Rect(460f, 540f, 100f, 50f), quads[0].Destination);
        Assert.Equal(0f, quads[0].Origin.X, 3);
        // Pivot y counts from the bottom and origin y from the top, so pivot 0 becomes the full
        // height of 50.
        Assert.Equal(50f, quads[0].Origin.Y, 3);
    }

    private static void AssertClose(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f
            && MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void FlipAndNegativeScaleMirrorTheSourceAndRotationTurnsClockwiseOnScreen()
    {
        using var host = new HeadlessHost();
        MainCamera(Vector3.Zero);
        var car = Sprite("car", Vector3.Zero, 0, new Vector2(0.25f, 0.5f));
        car.flipX = true;
        car.transform.localEulerAngles = new Vector3(0f, 0f, 30f);
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);
        var quad = Assert.Single(backend.Quads);
        // Mirroring is expressed as a negative source width, while the destination keeps its
        // positive size.
        Assert.True(quad.Source.width < 0f);
        // The pivot mirrors with the picture: 25 pixels from the left becomes 100 - 25 = 75.
        Assert.Equal(75f, quad.Origin.X, 3);
        Assert.Equal(-30f, quad.Rotation, 3);

        car.flipX = false;
        car.transform.localScale = new Vector3(-1f, 1f, 1f);
        // The backend keeps adding to its record, so without this Assert.Single would meet the
        // quads of both draws.
        backend.Draws.Clear();
        FrameRenderer.Draw(backend);
        quad = Assert.Single(backend.Quads);
        Assert.True(quad.Source.width < 0f);
        Assert.Equal(100f, quad.Destination.width, 3);
    }

    [Fact]
    public void DisabledOrDestroyedRenderersAreNotDrawn()
    {
        using var host = new HeadlessHost();
        MainCamera(Vector3.Zero);
        var hidden = Sprite("hidden", Vector3.Zero, 0, new Vector2(0.5f, 0.5f));
        var gone = Sprite("gone", Vector3.Zero, 0, new Vector2(0.5f, 0.5f));
        Sprite("shown", Vector3.Zero, 0, new Vector2(0.5f, 0.5f));
        hidden.enabled = false;
        Engine.Scenes.Object.Destroy(gone.gameObject);
        // Destroy only takes effect at the end of a frame, so one has to pass before drawing.
        host.StepFrame();
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);

        Assert.Equal(["shown"], backend.Quads.Select(q => q.Texture!.name));
    }

    [Fact]
    public void WorldTextIsCentredOnItsTransformAtItsWorldSize()
    {
        using var host = new HeadlessHost();
        MainCamera(Vector3.Zero);
        var label = new GameObject("Damage").AddComponent<TextMesh>();
        label.text = "1.5K";
        label.characterSize = 0.4f;
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);

        var text = Assert.Single(backend.Texts);
        Assert.Equal("1.5K", text.Text);
        // 0.4 units at 100 pixels a unit.
        Assert.Equal(40f, text.Destination.height, 3);

        // Four glyphs of half the size wide (the null backend's measure): 80 px, centred on x 360.
        Assert.Equal(320f, text.Destination.x, 3);
        // Centred vertically too: 640 minus half of the 40 pixel height.
        Assert.Equal(620f, text.Destination.y, 3);
    }

    [Fact]
    public void ParticlesLiveTheirLifetimeAndThePoolNeverOverflows()
    {
        using var host = new HeadlessHost();
        MainCamera(Vector3.Zero);
        var particles = new GameObject("Sparks").AddComponent<ParticleSystem>();
        particles.maxParticles = 10;
        // More than the pool holds, so the burst is cut to 10 and the other 15 are not emitted
        // later.
        particles.burstCount = 25;
        // Equal ends give the particles one common lifetime, so they expire together.
        particles.lifetime = new Vector2(0.5f, 0.5f);
        particles.Play();

        Assert.Equal(10, particles.particleCount);
        host.RunFor(0.3);
        Assert.Equal(10, particles.particleCount);
        // 0.6 seconds in total, past the 0.5 second lifetime; the first stretch ended at 0.3,
        // before it.
        host.RunFor(0.3);
        Assert.Equal(0, particles.particleCount);
        Assert.False(particles.isPlaying);
    }
}

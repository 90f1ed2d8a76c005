/*
 * Checks the mapping between window pixels, the 720 x 1280 logical screen and the world. Letterbox
 * converts between window and logical screen, and Camera between logical screen and world, so a
 * full trip chains the two. The last test sends a simulated press from a world position through
 * the input and back.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Rendering;

[Collection(StaticStateCollection.Name)]
public sealed class CameraTests
{
    private static Camera MainCamera(Vector3 position, float size = 6.4f)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        var camera = go.AddComponent<Camera>();
        // This is half the visible height: 6.4 shows 12.8 units vertically and 12.8 * 720 / 1280 =
        // 7.2 across.
        camera.orthographicSize = size;
        return camera;
    }

    /// <summary>
    /// For 1920 x 1080 the scale is 1080 / 1280 = 0.84375, so the view is 607.5 wide and each bar
    /// (1920 - 607.5) / 2 = 656.25. For 1000 x 3000 the width decides instead.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 0f)] // exact fit, no bars
    [InlineData(1920, 1080, 656.25f, 0f)] // wide window: bars left and right
    [InlineData(1000, 3000, 0f, 611.1111f)] // tall window: bars above and below
    public void The_logical_screen_is_scaled_to_fit_and_centred(int width, int height, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(width, height);

        Assert.Equal(offsetX, box.OffsetX, 2);
        Assert.Equal(offsetY, box.OffsetY, 2);
        Assert.Equal(720f / 1280f, box.ViewportWidth / box.ViewportHeight, 4);
        Assert.True(box.ViewportWidth <= width + 0.01f && box.ViewportHeight <= height + 0.01f);
    }

    [Fact]
    public void A_window_pixel_goes_to_the_world_and_back_through_a_letterboxed_window()
    {
        using var host = new HeadlessHost();
        var camera = MainCamera(new Vector3(1f, 2f, -10f));
        var box = Letterbox.Fit(1920, 1080);

        // The top left corner of the drawn area is the logical screen's (0, 1280): the world's top left.
        var corner = camera.ScreenToWorldPoint(new Vector3(box.WindowToScreen(new Vector2(box.OffsetX, 0f)), 10f));
        // Half the width is 3.6, so the corner is at x = 1 - 3.6 = -2.6; depth 10 from a camera at
        // z = -10 gives z = 0.
        Assert.Equal(1f - 6.4f * 720f / 1280f, corner.X, 3);
        Assert.Equal(2f + 6.4f, corner.Y, 3);
        Assert.Equal(0f, corner.Z, 3);

        var window = new Vector2(900f, 700f);
        var world = camera.ScreenToWorldPoint(new Vector3(box.WindowToScreen(window), 0f));
        var back = box.ScreenToWindow(AsVector2(camera.WorldToScreenPoint(world)));
        Assert.Equal(window.X, back.X, 2);
        Assert.Equal(window.Y, back.Y, 2);

        Assert.True(box.Contains(window));
        // x = 100 lies in the left bar, which ends at 656.25.
        Assert.False(box.Contains(new Vector2(100f, 500f)));
        Assert.Same(camera, Camera.main);
    }

    [Fact]
    public void A_press_at_a_world_position_reaches_the_input_at_the_matching_screen_position()
    {
        using var host = new HeadlessHost();
        var camera = MainCamera(Vector3.Zero);

        host.PressAt(new Vector3(-2f, 3f, 0f));
        // The press is read after a frame has run, and that same frame must report the button as
        // just pressed.
        host.StepFrame();

        var world = camera.ScreenToWorldPoint(Input.mousePosition);
        Assert.Equal(-2f, world.X, 3);
        Assert.Equal(3f, world.Y, 3);
        Assert.True(Input.GetMouseButtonDown(0));
    }

    private static Vector2 AsVector2(Vector3 v) => new(v.X, v.Y);
}

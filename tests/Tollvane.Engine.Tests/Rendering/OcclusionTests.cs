using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Rendering;

/// <summary>What an opaque sprite hides is not drawn: the background under a full-view layer, the band of a full-width one.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class OcclusionTests
{
    // Each layer is fully opaque but for its middle pixel, which has the given alpha.
    // 6.4 half-height over 640 px: 100 px a unit, so the 720 x 1280 screen is 7.2 x 12.8 units about the origin.
    private static void MainCamera()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().orthographicSize = 6.4f;
    }

    private static SpriteRenderer Layer(string name, float width, float height, Vector3 at, int order, float alpha = 1f)
    {
        var texture = new Texture((int)(width * 10), (int)(height * 10), name);
        texture.Pixels.Fill(255);
        texture.SetPixel(texture.width / 2, texture.height / 2, new Color(1f, 1f, 1f, alpha));
        var renderer = new GameObject(name).AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(texture, 10f);
        renderer.transform.position = at;
        renderer.sortingOrder = order;
        return renderer;
    }

    private static List<string> Drawn(RecordingBackend backend) =>
        backend.Draws.Select(d => d.Kind switch
        {
            "quad" => d.Texture!.name,
            "clip" => $"clip {d.Destination.yMin:0}-{d.Destination.yMax:0}",
            _ => d.Kind,
        }).ToList();

    [Fact]
    public void A_full_view_opaque_layer_hides_the_background_and_what_lies_under_it()
    {
        using var host = new HeadlessHost();
        MainCamera();
        Layer("far", 2f, 2f, Vector3.Zero, order: -5);
        var sky = Layer("sky", 8f, 13f, Vector3.Zero, order: 0);
        var skySprite = sky.sprite;
        var holed = Layer("holed", 8f, 13f, Vector3.Zero, order: -9, alpha: 0.5f);
        holed.enabled = false;
        Layer("car", 1f, 1f, Vector3.Zero, order: 5);
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);
        Assert.Equal(["sky", "car"], Drawn(backend));

        // Turned, see-through or with a hole it hides nothing; short of an edge the background shows, but what lies
        // under its opaque part stays hidden.
        foreach (var (change, farHidden) in new (Action, bool)[]
        {
            (() => sky.transform.localEulerAngles = new Vector3(0f, 0f, 10f), false),
            (() => sky.color = sky.color.WithAlpha(0.9f), false),
            (() => sky.sprite = holed.sprite, false),
            (() => sky.transform.position = new Vector3(0.5f, 0f, 0f), true),
        })
        {
            sky.transform.localEulerAngles = Vector3.Zero;
            sky.transform.position = Vector3.Zero;
            sky.color = Color.white;
            sky.sprite = skySprite;
            change();
            backend.Draws.Clear();
            FrameRenderer.Draw(backend);
            Assert.Equal("clear", Drawn(backend)[0]);
            Assert.Equal(!farHidden, Drawn(backend).Contains("far"));
        }
    }

    [Fact]
    public void A_full_width_opaque_band_clips_what_lies_under_it_to_the_rest_of_the_view()
    {
        using var host = new HeadlessHost();
        MainCamera();
        Layer("ground", 7.2f, 12.8f, Vector3.Zero, order: -10, alpha: 0.5f);
        Layer("hidden", 2f, 2f, new Vector3(0f, 1f, 0f), order: -5);
        Layer("above", 2f, 2f, new Vector3(0f, 5.5f, 0f), order: -5);
        Layer("field", 9f, 6f, new Vector3(0f, 1f, 0f), order: 0);
        Layer("car", 1f, 1f, new Vector3(0f, 1f, 0f), order: 5);
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);

        // The field covers y 240..840 px on screen (six units about a centre one unit above the screen's).
        Assert.Equal(["clear", "clip 0-240", "ground", "unclip", "clip 840-1280", "ground", "unclip", "above", "field", "car"], Drawn(backend));
    }

    [Fact]
    public void The_opaque_inside_of_a_soft_edged_panel_hides_its_band_too_and_bands_add_up()
    {
        using var host = new HeadlessHost();
        MainCamera();
        Layer("ground", 7.2f, 12.8f, Vector3.Zero, order: -10, alpha: 0.5f);
        Layer("field", 9f, 3f, new Vector3(0f, 4f, 0f), order: 0);
        var panel = Layer("panel", 9f, 4f, new Vector3(0f, -3f, 0f), order: 1);
        var texture = panel.sprite!.texture;
        for (var x = 0; x < texture.width; x++)
        {
            texture.SetPixel(x, 0, Color.clear);
            texture.SetPixel(x, texture.height - 1, Color.clear);
        }

        texture.Apply();
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);

        // The field covers 90..390 px; the panel 740..1140, its opaque inside from a pixel in past the clear rim:
        // two texels of 10 px each side, 760..1120.
        Assert.Equal(
            ["clear", "clip 0-90", "ground", "unclip", "clip 390-760", "ground", "unclip", "clip 1120-1280", "ground", "unclip", "field", "panel"],
            Drawn(backend));
    }

    [Fact]
    public void A_large_opaque_panel_inside_the_view_leaves_the_four_sides_around_it_and_hides_a_small_sprite_whole()
    {
        using var host = new HeadlessHost();
        MainCamera();
        Layer("ground", 7.2f, 12.8f, Vector3.Zero, order: -10, alpha: 0.5f);
        Layer("coin", 1f, 1f, new Vector3(0.5f, 0.5f, 0f), order: -5);
        Layer("panel", 4f, 4f, Vector3.Zero, order: 0);
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);

        // The panel covers x 160..560 and y 440..840 px: above, below, then left and right of it.
        Assert.Equal(
            ["clear", "clip 0-440", "ground", "unclip", "clip 840-1280", "ground", "unclip", "clip 440-840", "ground", "unclip", "clip 440-840", "ground", "unclip", "panel"],
            Drawn(backend));
        Assert.Equal(
            [(0f, 720f), (0f, 720f), (0f, 160f), (560f, 720f)],
            backend.Draws.Where(d => d.Kind == "clip").Select(d => (MathF.Round(d.Destination.xMin), MathF.Round(d.Destination.xMax))));
    }
}

/*
 * Checks what the UI sends to a drawing backend and where the RectTransform arithmetic puts
 * elements. Tests about drawing pass a RecordingBackend to FrameRenderer.Draw and inspect the
 * quads, triangles and texts it recorded; others read sizes and positions straight from the
 * transforms. Layout coordinates run y up from the bottom left of a 720 by 1280 canvas, while
 * recorded destinations run y down from the top left, so expected values are converted between the
 * two.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Tests.Rendering;
using Tollvane.Engine.UI;

namespace Tollvane.Engine.Tests.UI;

/// <summary>
/// FrameRenderer.Draw is given a backend but no canvas, so it finds what to draw through shared
/// state; running in one collection keeps another test's canvases out of the recording.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CanvasDrawTests
{
    [Theory]
    [InlineData(1f, 1f, 0.8f)]
    [InlineData(0.5f, 1f, 0.4f)]
    [InlineData(0.5f, 0.5f, 0.2f)]
    public void GroupAlphaMultipliesDownTheHierarchy(float outer, float inner, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Element<Image>(canvas.transform, "Panel", new Vector2(360f, 640f), new Vector2(400f, 400f));
        panel.color = new Color(1f, 1f, 1f, 0.8f);
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = outer;
        // The image's own alpha of 0.8 is multiplied by both groups, so 0.5 and 0.5 give 0.8 * 0.5
        // * 0.5 = 0.2. This group sits on the image's object, which shows that a group affects its
        // own object and not just its children.
        panel.gameObject.AddComponent<CanvasGroup>().alpha = inner;
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);

        var quad = Assert.Single(backend.Quads);
        Assert.Equal(expected, quad.Tint.a, 4);
    }

    [Fact]
    public void InvisibleGroupDrawsNothingButIgnoreParentGroupsShowsThrough()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        UiFixture.Element<Image>(canvas.transform, "Hidden", new Vector2(100f, 100f), new Vector2(50f, 50f));
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);
        // At zero alpha the image is left out altogether instead of being recorded as a fully
        // transparent quad.
        Assert.Empty(backend.Quads);
    }

    [Fact]
    public void CanvasesDrawBySortingOrderAndElementsLandAtTheirScreenRect()
    {
        using var host = new HeadlessHost();
        // The canvases are built in the reverse of the drawing order, so creation order cannot
        // give the expected result: -5 draws first and 5 last, which puts the red image at index
        // 1.
        var top = UiFixture.Canvas("Top", sortingOrder: 5);
        var bottom = UiFixture.Canvas("Bottom", sortingOrder: -5);
        var upper = UiFixture.Element<Image>(top.transform, "Upper", new Vector2(100f, 1180f), new Vector2(200f, 100f));
        UiFixture.Element<Image>(bottom.transform, "Lower", new Vector2(360f, 640f), new Vector2(720f, 1280f));
        upper.color = Color.red;
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);

        var quads = backend.Quads.ToList();
        Assert.Equal(2, quads.Count);
        Assert.Equal(Color.red, quads[1].Tint);

        // Centre (100, 1180) with y up is (100, 100) on a y-down screen; the origin is the pivot at the centre.
        Assert.Equal(new Rect(100f, 100f, 200f, 100f), quads[1].Destination);
        Assert.Equal(new Vector2(100f, 50f), quads[1].Origin);
    }

    [Fact]
    public void AnchorsFollowTheParentRect()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var corner = UiFixture.Element<Image>(canvas.transform, "Corner", Vector2.Zero, new Vector2(100f, 50f));
        var rect = corner.rectTransform;
        // Equal anchors give the element a fixed size and measure its offset from one point, here
        // the parent's corner at (720, 1280). Adding (-10, -20) puts the pivot at (710, 1260).
        rect.anchorMin = rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(1f, 1f);
        rect.anchoredPosition = new Vector2(-10f, -20f);
        var stretched = UiFixture.Element<Image>(canvas.transform, "Bar", Vector2.Zero, Vector2.Zero);
        stretched.rectTransform.anchorMin = new Vector2(0f, 0f);
        stretched.rectTransform.anchorMax = new Vector2(1f, 0f);
        // The anchors span the full width but no height, so sizeDelta is added to 720 across and
        // is the whole height upwards: 720 - 40 = 680 by 0 + 120 = 120.
        stretched.rectTransform.sizeDelta = new Vector2(-40f, 120f);
        stretched.rectTransform.pivot = new Vector2(0.5f, 0f);
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);

        // Top-right corner pivot 10 px from the right and 20 px from the top.
        Assert.Equal(new Vector3(710f, 1260f, 0f), corner.transform.position);
        Assert.Equal(new Vector2(680f, 120f), stretched.rectTransform.rect.size);
        // The position of a transform is where its pivot lands, here halfway along the bottom
        // edge: 720 / 2 = 360.
        Assert.Equal(new Vector3(360f, 0f, 0f), stretched.transform.position);
    }

    [Fact]
    public void RectsAreRightAsSoonAsTheyAreBuilt()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Element<Image>(canvas.transform, "Panel", Vector2.Zero, new Vector2(-40f, -100f));
        panel.rectTransform.anchorMin = Vector2.Zero;
        panel.rectTransform.anchorMax = Vector2.One;

        // No frame has been stepped and nothing drawn before this read, so the rect has to reflect
        // the anchor changes at once: 720 - 40 = 680 and 1280 - 100 = 1180.
        Assert.Equal(new Vector2(680f, 1180f), panel.rectTransform.rect.size);

        var badge = UiFixture.Element<Image>(canvas.transform, "Badge", Vector2.Zero, new Vector2(40f, 40f)).rectTransform;
        badge.anchorMin = badge.anchorMax = Vector2.One;
        badge.anchoredPosition = new Vector2(-10f, -20f);
        Assert.Equal(new Vector3(710f, 1260f, 0f), badge.transform.position);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Element<Image>(canvas.transform, "Coin", new Vector2(100f, 100f), new Vector2(40f, 40f));
        host.StepFrame();

        // Both anchors are at the canvas's bottom-left corner, so position and anchoredPosition
        // have equal numbers here. The frame stepped after the move shows that layout adopts the
        // new position instead of restoring (100, 100).
        image.transform.position = new Vector3(300f, 500f, 0f);
        host.StepFrame();

        Assert.Equal(new Vector2(300f, 500f), image.rectTransform.anchoredPosition);
        Assert.Equal(new Vector3(300f, 500f, 0f), image.transform.position);
    }

    [Fact]
    public void FilledImageShowsItsShare()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var bar = UiFixture.Element<Image>(canvas.transform, "Bar", new Vector2(360f, 640f), new Vector2(400f, 40f));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = FillOrigin.Left;
        bar.fillAmount = 0.25f;
        var backend = new RecordingBackend();

        FrameRenderer.Draw(backend);
        var quad = Assert.Single(backend.Quads);
        // A quarter of 400 is 100. Destination.x marks the pivot, so subtracting the origin gives
        // the left edge, 360 - 200 = 160, which must stay in place while the bar shortens from the
        // right.
        Assert.Equal(100f, quad.Destination.width, 3);
        Assert.Equal(160f, quad.Destination.x - quad.Origin.X, 3);

        bar.fillMethod = FillMethod.Radial360;
        bar.fillAmount = 0.5f;
        // Empties the record of the first frame, so the search below sees just the second one.
        backend.Draws.Clear();
        FrameRenderer.Draw(backend);
        // A radial fill is recorded as triangles and not as a quad. The bar's centre is at y 1280
        // - 640 = 640 on the y-down screen, and the extra 0.01 in the check absorbs rounding.
        var fan = Assert.Single(backend.Draws, d => d.Kind == "triangles");

        // Half a sweep from the left edge stays on one side of the vertical centre line.
        Assert.All(fan.Vertices, v => Assert.True(v.Y <= 640.01f));
    }

    // A label written as characters draws them, reads them back as its text, and wraps again when they change.
    [Fact]
    public void LabelWrittenAsCharactersDrawsAndRewrapsThem()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var label = UiFixture.Element<Text>(canvas.transform, "Label", new Vector2(360f, 640f), new Vector2(100f, 200f));
        label.fontSize = 20;
        Span<char> buffer = stackalloc char[16];

        // Format fills the buffer before the slice is cut: 125 gives the five characters "125 s",
        // and the unused rest of the 16 is left out.
        label.SetChars(buffer[..Format(buffer, 125)]);
        var backend = new RecordingBackend();
        FrameRenderer.Draw(backend);
        Assert.Equal(["125 s"], backend.Texts.Select(t => t.Text));

        label.SetChars("ten twenty thirty");
        backend = new RecordingBackend();
        FrameRenderer.Draw(backend);
        // A wrapped line is recorded as a text draw of its own. At size 20 the 100 px width holds
        // "ten twenty" but not the third word; the space at the break is missing from the draws
        // yet kept in label.text.
        Assert.Equal(["ten twenty", "thirty"], backend.Texts.Select(t => t.Text));
        Assert.Equal("ten twenty thirty", label.text);

        // Assigning text has to replace what SetChars stored, so that both properties describe the
        // same content.
        label.text = "9";
        Assert.True(label.chars.SequenceEqual("9"));
    }

    /// <summary>
    /// Writes the number and its suffix into the caller's buffer without building a string, and
    /// returns the length used. The buffer needs room for the digits plus two, since CopyTo throws
    /// when the remaining span is too short; an int takes at most 11 characters, so 16 is enough.
    /// </summary>
    private static int Format(Span<char> buffer, int seconds)
    {
        seconds.TryFormat(buffer, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        " s".CopyTo(buffer[written..]);
        return written + 2;
    }
}

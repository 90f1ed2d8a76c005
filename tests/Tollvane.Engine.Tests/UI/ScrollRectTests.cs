/*
 * Checks that a ScrollRect moves its content by drag, wheel and normalized position, and stops at
 * the ends. List builds a view with taller content and a button row at its top; one test drives
 * the pointer through the host, the other calls OnScroll directly. Offsets are read from
 * content.anchoredPosition.Y, which is 0 at the top and grows as the content moves up, to 1000 -
 * 400 = 600 at the end.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Engine.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class ScrollRectTests
{
    // A 400 px tall view over a 1000 px list whose top is pinned to the view's top.
    private static (ScrollRect Scroll, RectTransform Content, Button Row) List(Canvas canvas)
    {
        var view = UiFixture.Element<Image>(canvas.transform, "Shop", new Vector2(360f, 640f), new Vector2(400f, 400f));
        var contentObject = new GameObject("Content");
        contentObject.transform.SetParent(view.transform, false);
        var content = contentObject.AddComponent<RectTransform>();
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 1000f);
        var row = UiFixture.Button(contentObject.transform, "Row", Vector2.Zero, new Vector2(400f, 100f));
        var rowRect = row.GetComponent<RectTransform>()!;
        rowRect.anchorMin = rowRect.anchorMax = new Vector2(0.5f, 1f);
        rowRect.anchoredPosition = new Vector2(0f, -50f);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        // Clamping without inertia makes the offsets exact: the content halts at its edge and does
        // not drift on after the release.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        return (scroll, content, row);
    }

    [Fact]
    public void DraggingScrollsWithinTheEdgesAndDoesNotClickTheRowUnderTheFinger()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var (scroll, content, row) = List(canvas);
        var clicks = 0;
        row.onClick.AddListener(() => clicks++);
        host.StepFrame();

        // The view spans y 440 to 840 and the 100 px row hangs from its top, so the row's centre
        // is at 840 - 50 = 790.
        var rowOnScreen = new Vector2(360f, 790f);
        host.Press(rowOnScreen);
        host.MovePointer(rowOnScreen + new Vector2(0f, 150f));
        host.Lift(rowOnScreen + new Vector2(0f, 150f));
        Assert.Equal(0, clicks);
        Assert.Equal(150f, content.anchoredPosition.Y, 2);

        host.Press(new Vector2(360f, 500f));
        host.MovePointer(new Vector2(360f, 1200f));
        host.Lift(new Vector2(360f, 1200f));
        // This drag adds 700 px to the 150 already scrolled, which would reach 850, so the content
        // is held at 600. Normalized position 0 stands for this end and 1 for the top.
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        host.Click(rowOnScreen);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WheelDownScrollsTheContentUpToItsEnd()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var (scroll, content, _) = List(canvas);
        scroll.scrollSensitivity = 50f;
        host.StepFrame();

        scroll.OnScroll(new PointerEventData { scrollDelta = new Vector2(0f, -2f) });
        Assert.Equal(100f, content.anchoredPosition.Y, 2);

        // The first call moved 2 * 50 = 100; this one asks for 50 * 50 = 2500 more and is stopped
        // at 600.
        scroll.OnScroll(new PointerEventData { scrollDelta = new Vector2(0f, -50f) });
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
    }
}

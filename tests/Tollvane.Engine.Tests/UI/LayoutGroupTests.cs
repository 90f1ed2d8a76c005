/*
 * Checks how vertical and horizontal layout groups place their children and how a
 * ContentSizeFitter resizes the container. Row makes bare RectTransforms of a known size, which
 * the tests parent to an image carrying the group. After stepping the host they compare sizes and
 * positions in canvas pixels, with y up.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Engine.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class LayoutGroupTests
{
    private static RectTransform Row(Transform parent, string name, Vector2 size)
    {
        var row = new GameObject(name);
        row.transform.SetParent(parent, false);
        var rect = row.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        return rect;
    }

    [Fact]
    public void VerticalGroupStacksActiveRowsAndTheFitterGrowsTheContentDownwards()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var list = UiFixture.Element<Image>(canvas.transform, "Missions", new Vector2(360f, 1000f), new Vector2(400f, 10f));
        // anchoredPosition places the pivot, so with the pivot on the top edge that edge stays at
        // y 1000 and a change of height extends downwards.
        list.rectTransform.pivot = new Vector2(0.5f, 1f);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(0f, 0f, 20f, 0f);
        group.spacing = 10f;
        group.childAlignment = TextAnchor.UpperCenter;
        list.gameObject.AddComponent<ContentSizeFitter>();
        var first = Row(list.transform, "First", new Vector2(400f, 100f));
        var hidden = Row(list.transform, "Hidden", new Vector2(400f, 500f));
        hidden.gameObject.SetActive(false);
        var second = Row(list.transform, "Second", new Vector2(200f, 50f));
        var third = Row(list.transform, "Third", new Vector2(400f, 100f));

        host.StepFrame();
        host.StepFrame();

        // Padding of 20, rows of 100 + 50 + 100 and two gaps of 10 make 290; the inactive 500 px
        // row adds neither height nor a gap.
        Assert.Equal(290f, list.rectTransform.rect.height, 2);

        // Each row's top-left corner, in canvas pixels: the list's top edge is at y 1000.
        Assert.Equal(new Vector3(160f, 980f, 0f), first.transform.position);
        // 870 is 980 less the first row's 100 and the gap of 10; a 200 px width centred on x 360
        // starts at 260.
        Assert.Equal(new Vector3(260f, 870f, 0f), second.transform.position);
        Assert.Equal(new Vector3(160f, 810f, 0f), third.transform.position);
    }

    [Fact]
    public void HorizontalGroupCentresItsRunAndCanStretchItemsToItsHeight()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var bar = UiFixture.Element<Image>(canvas.transform, "Bar", new Vector2(360f, 100f), new Vector2(600f, 80f));
        var group = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 20f;
        group.childAlignment = TextAnchor.MiddleCenter;
        group.childForceExpand = true;
        var a = Row(bar.transform, "A", new Vector2(100f, 10f));
        var b = Row(bar.transform, "B", new Vector2(100f, 10f));

        host.StepFrame();

        Assert.Equal(80f, a.rect.height, 2);
        // The run is 100 + 20 + 100 = 220 wide, so centred on x 360 it starts at 250, and B
        // follows at 250 + 100 + 20 = 370. The bar's top edge is at y 100 + 40 = 140.
        Assert.Equal(new Vector3(250f, 140f, 0f), a.transform.position);
        Assert.Equal(new Vector3(370f, 140f, 0f), b.transform.position);
    }
}

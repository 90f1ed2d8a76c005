/*
 * Checks that objects instantiated from a template are independent of it and of each other. The
 * test builds a dialog template with a close button, puts two copies under a canvas and clicks the
 * first, then compares the Closed counters of all three. Last, it changes one copy's label and
 * reads the other's.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Engine.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class TemplateCopyTests
{
    private sealed class Dialog : Behaviour
    {
        public int Closed { get; private set; }

        public void OnClickClose() => Closed++;
    }

    [Fact]
    public void CopyOfATemplateCallsItsOwnComponentsAndKeepsItsOwnText()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var template = GameObject.CreateTemplate("GiftCode");
        template.AddComponent<RectTransform>().Stretch();
        var dialog = template.AddComponent<Dialog>();
        var closeObject = new GameObject("Close");
        closeObject.transform.SetParent(template.transform, false);
        var closeRect = closeObject.AddComponent<RectTransform>();
        closeRect.anchorMin = closeRect.anchorMax = Vector2.Zero;
        closeRect.sizeDelta = new Vector2(100f, 100f);
        closeRect.anchoredPosition = new Vector2(360f, 640f);
        closeObject.AddComponent<Image>();
        var label = closeObject.AddComponent<Text>();
        label.text = "Close";
        // The listener's target is passed separately and the lambda captures nothing, so a copy
        // can call its own Dialog; a captured variable would keep pointing at the template's.
        closeObject.AddComponent<Button>().onClick.AddPersistentListener(dialog, d => d.OnClickClose());

        var first = Engine.Scenes.Object.Instantiate(template, canvas.transform);
        var second = Engine.Scenes.Object.Instantiate(template, canvas.transform);
        // Both copies cover the same spot and the later sibling is on top, so the second must be
        // inactive for the click to reach the first.
        second.SetActive(false);
        host.StepFrame();
        host.Click(new Vector2(360f, 640f));

        Assert.Equal(0, dialog.Closed);
        Assert.Equal(1, first.GetComponent<Dialog>()!.Closed);
        Assert.Equal(0, second.GetComponent<Dialog>()!.Closed);

        first.GetComponentInChildren<Text>()!.text = "Claim";
        Assert.Equal("Close", second.GetComponentInChildren<Text>(includeInactive: true)!.text);
    }
}

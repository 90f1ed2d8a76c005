/*
 * Checks when a UI button counts a click, which element receives a press where several overlap,
 * and what EventSystem.IsPointerOverUI reports. A test opens a HeadlessHost, builds canvases
 * through UiFixture, steps one frame and then drives the pointer with Press, Lift, MovePointer and
 * Click. Those helpers step frames themselves, so results can be asserted straight after them.
 * Clicks are counted by listeners on onClick.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.UI;

namespace Tollvane.Engine.Tests.UI;

/// <summary>
/// IsPointerOverUI is static, so these tests must not overlap with others that drive the UI; xUnit
/// runs the tests of one collection one after another.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ButtonTests
{
    /// <summary>
    /// With the 200 by 100 size used below, a button centred here covers x 260 to 460 and y 590 to
    /// 690, so s_outside misses it.
    /// </summary>
    private static readonly Vector2 s_center = new(360f, 640f);
    private static readonly Vector2 s_outside = new(100f, 100f);

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 0)] // dragged off before release: a cancelled press
    [InlineData(false, true, 0)] // a press that began elsewhere never clicks
    public void ClicksOnlyWhenPressAndReleaseLandOnIt(bool pressInside, bool releaseInside, int expected)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas.transform, "Play", s_center, new Vector2(200f, 100f));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.StepFrame();

        host.Press(pressInside ? s_center : s_outside);
        host.Lift(releaseInside ? s_center : s_outside);

        Assert.Equal(expected, clicks);
        // Holds in all four cases: the release ends the pressed state even when the pointer has
        // left the button and no click is raised.
        Assert.False(button.isPressed);
    }

    [Fact]
    public void NotInteractableButtonOrGroupDoesNotClickButStillTakesThePointer()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas.transform, "Buy", s_center, new Vector2(200f, 100f));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.StepFrame();

        button.interactable = false;
        host.Click(s_center);
        Assert.Equal(0, clicks);

        button.interactable = true;
        // The button itself is interactable again by now, so the missing click that follows comes
        // from the group on its parent canvas.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        host.Press(s_center);
        Assert.True(EventSystem.IsPointerOverUI);
        host.Lift(s_center);
        Assert.Equal(0, clicks);

        group.interactable = true;
        host.Click(s_center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ModalOnAHigherCanvasBlocksWhatIsUnderIt()
    {
        using var host = new HeadlessHost();
        var hud = UiFixture.Canvas("Hud", sortingOrder: 0);
        var button = UiFixture.Button(hud.transform, "Shop", s_center, new Vector2(200f, 100f));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        var dialogCanvas = UiFixture.Canvas("Dialog", sortingOrder: 10);
        UiFixture.Backdrop(dialogCanvas.transform);
        var close = UiFixture.Button(dialogCanvas.transform, "Close", new Vector2(600f, 1100f), new Vector2(80f, 80f));
        var closes = 0;
        close.onClick.AddListener(() =>
        {
            closes++;
            // Deactivating the canvas takes the backdrop away too, which lets the last click of
            // the test reach the Shop button.
            dialogCanvas.gameObject.SetActive(false);
        });
        host.StepFrame();

        // This point lies on the Shop button but also under the backdrop, whose canvas has sorting
        // order 10 against 0, so the press stops there.
        host.Click(s_center);
        Assert.Equal(0, clicks);

        host.Click(new Vector2(600f, 1100f));
        Assert.Equal(1, closes);

        host.Click(s_center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void LaterSiblingIsOnTopAndAGroupThatDoesNotBlockLetsPressesThrough()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var below = UiFixture.Button(canvas.transform, "Below", s_center, new Vector2(200f, 100f));
        var above = UiFixture.Button(canvas.transform, "Above", s_center, new Vector2(200f, 100f));
        var hits = new List<string>();
        below.onClick.AddListener(() => hits.Add("below"));
        above.onClick.AddListener(() => hits.Add("above"));
        host.StepFrame();

        host.Click(s_center);
        // The group sits on the upper button alone, so its sibling keeps receiving pointers and
        // the same click point now yields "below".
        above.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.Click(s_center);

        Assert.Equal(["above", "below"], hits);
    }

    [Fact]
    public void PointerOverUiIsTrueOverAnElementAndWhileAPressThatBeganThereIsHeld()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        UiFixture.Button(canvas.transform, "Play", s_center, new Vector2(200f, 100f));
        host.StepFrame();

        host.MovePointer(s_outside);
        Assert.False(EventSystem.IsPointerOverUI);
        host.Press(s_center);
        Assert.True(EventSystem.IsPointerOverUI);
        // Nothing lies under the pointer now, but the press began on the button and is still held,
        // so the flag stays true until the release.
        host.MovePointer(s_outside);
        Assert.True(EventSystem.IsPointerOverUI);
        host.Lift(s_outside);
        Assert.False(EventSystem.IsPointerOverUI);
    }
}

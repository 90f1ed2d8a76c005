/*
 * Checks how a text field gains and loses focus and how its content is limited. The Field helper
 * builds a field on a background image with a stretched child label, and the tests feed it clicks,
 * typed text and keys through the HeadlessHost. They then compare field.text and the focus flag,
 * and in one test the label and the onEndEdit calls. Typing needs focus, while text assigned from
 * code does not.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Engine.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class InputFieldTests
{
    private static readonly Vector2 s_fieldCenter = new(360f, 640f);

    /// <summary>
    /// The InputField shares its object with the background image, so a click on that 400 by 80
    /// area reaches it, while the Text it writes to lives on a child.
    /// </summary>
    private static (InputField Field, Text Label) Field(Canvas canvas, int limit)
    {
        var background = UiFixture.Element<Image>(canvas.transform, "GiftCodeInput", s_fieldCenter, new Vector2(400f, 80f));
        var labelObject = new GameObject("GiftCodeText");
        labelObject.transform.SetParent(background.transform, false);
        labelObject.AddComponent<RectTransform>().Stretch();
        var label = labelObject.AddComponent<Text>();
        var field = background.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = limit;
        return (field, label);
    }

    [Fact]
    public void TakesTypingOnlyWhileFocusedAndStopsAtTheLimit()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var (field, label) = Field(canvas, limit: 5);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        host.StepFrame();

        host.TypeText("ignored");
        Assert.Equal(string.Empty, field.text);

        host.Click(s_fieldCenter);
        Assert.True(field.isFocused);
        // Eight characters meet a limit of 5, so the surplus "026" is dropped and the first five
        // stay.
        host.TypeText("GIFT2026");
        Assert.Equal("GIFT2", field.text);
        Assert.Equal("GIFT2", label.text);

        host.PressKey(KeyCode.Backspace);
        Assert.Equal("GIFT", field.text);

        // The field covers x 160 to 560 and y 600 to 680, so this click misses it, ends the edit
        // and raises onEndEdit once with the final text.
        host.Click(new Vector2(50f, 50f));
        Assert.False(field.isFocused);
        Assert.Equal(["GIFT"], ended);
        host.TypeText("X");
        Assert.Equal("GIFT", field.text);
    }

    [Fact]
    public void ActivateFocusesFromCodeAndReturnEndsTheEdit()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var (field, _) = Field(canvas, limit: 64);
        host.StepFrame();

        field.ActivateInputField();
        host.TypeText("abc");
        host.PressKey(KeyCode.Return);

        Assert.Equal("abc", field.text);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void TextSetFromCodeIsCutToTheLimitAndKeptOnOneLine()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var (field, _) = Field(canvas, limit: 6);

        field.text = "ab\ncdefgh";

        // The newline becomes a space and counts towards the limit: "ab cdefgh" cut to 6
        // characters is "ab cde".
        Assert.Equal("ab cde", field.text);
    }

    [Fact]
    public void DisabledFieldDoesNotTakeTheFocus()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var (field, _) = Field(canvas, limit: 10);
        field.interactable = false;
        host.StepFrame();

        // Tries both routes to the focus, pointer and code; the typed text would show up in
        // field.text if either had worked.
        host.Click(s_fieldCenter);
        field.ActivateInputField();
        host.TypeText("no");

        Assert.False(field.isFocused);
        Assert.Equal(string.Empty, field.text);
    }
}

using Tollvane.Engine.Rendering;

namespace Tollvane.Engine.Tests.Rendering;

public sealed class TextLayoutTests
{
    private static readonly Font s_anyFont = new("unused.ttf", "test");

    // The null backend measures every glyph at half the size: at size 10 a glyph is 5 wide.
    [Theory]
    [InlineData("Daily reward", 0f, new[] { "Daily reward" })]
    [InlineData("Daily reward", 60f, new[] { "Daily reward" })]
    [InlineData("Daily reward", 59f, new[] { "Daily", "reward" })]
    [InlineData("one two three four", 45f, new[] { "one two", "three", "four" })]
    [InlineData("Unbelievably tiny", 20f, new[] { "Unbelievably", "tiny" })]
    [InlineData("line\nbreak kept", 0f, new[] { "line", "break kept" })]
    [InlineData("", 50f, new[] { "" })]
    public void WrapsBetweenWordsAtTheWidthAndKeepsLineBreaks(string text, float width, string[] expected)
    {
        var layout = new TextLayout();

        layout.Update(new NullBackend(), s_anyFont, text, 10f, width);

        Assert.Equal(expected, Enumerable.Range(0, layout.LineCount).Select(i => layout.Line(i).Value));
    }

    [Fact]
    public void UnchangedTextKeepsItsBytes()
    {
        var layout = new TextLayout();
        var backend = new NullBackend();
        layout.Update(backend, s_anyFont, "Coins", 10f, 0f);
        var line = layout.Line(0);
        var version = line.Version;

        layout.Update(backend, s_anyFont, new string("Coins".AsSpan()), 10f, 0f);

        Assert.Same(line, layout.Line(0));
        Assert.Equal(version, line.Version);
        Assert.True(line.ZeroTerminated[^1] == 0 && line.Bytes.SequenceEqual("Coins"u8));
    }

    [Fact]
    public void Utf8TextEncodesBeyondAscii()
    {
        var text = new Utf8Text { Value = "×2 €" };

        Assert.True(text.Bytes.SequenceEqual("×2 €"u8));
        Assert.Equal(0, text.ZeroTerminated[^1]);
    }
}

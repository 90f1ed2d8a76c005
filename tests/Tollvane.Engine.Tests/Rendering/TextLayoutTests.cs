/*
 * Checks how text is split into lines and held as zero-terminated UTF-8. The layout tests call
 * Update with a NullBackend, whose fixed glyph width makes each break computable by hand, then
 * read the lines back through LineCount and Line. The later tests reuse one layout or one Utf8Text
 * across calls, because what survives between calls is the point.
 */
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
        // With 5 per glyph, "Daily reward" is 12 glyphs or 60 wide, so it fits at 60 and breaks at
        // 59. A word wider than the limit stays whole, width 0 turns wrapping off, and empty text
        // still gives one empty line.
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

        // A new string instance with equal content, so the match has to come from comparing
        // characters and not references.
        layout.Update(backend, s_anyFont, new string("Coins".AsSpan()), 10f, 0f);

        Assert.Same(line, layout.Line(0));
        Assert.Equal(version, line.Version);
        Assert.True(line.ZeroTerminated[^1] == 0 && line.Bytes.SequenceEqual("Coins"u8));
    }

    // A label that changes is laid out again into the lines it already has: no line may keep a piece of the old text.
    [Fact]
    public void ChangedTextIsLaidOutAgainInPlace()
    {
        var layout = new TextLayout();
        var backend = new NullBackend();
        layout.Update(backend, s_anyFont, "one two three four", 10f, 45f);
        var first = layout.Line(0);

        layout.Update(backend, s_anyFont, "09:59".AsSpan(), 10f, 45f);
        Assert.Equal(["09:59"], Lines(layout));
        Assert.Same(first, layout.Line(0));
        // Five glyphs of 5. The earlier widest line, "one two" at 35, must not linger in the
        // width.
        Assert.Equal(25f, layout.Width);

        // "a bb ccc" takes 40 of the 45; "dddd eeeee" would take 50, so it splits.
        layout.Update(backend, s_anyFont, "a bb ccc dddd eeeee".AsSpan(), 10f, 45f);
        Assert.Equal(["a bb ccc", "dddd", "eeeee"], Lines(layout));
    }

    [Fact]
    public void Utf8TextSetFromCharactersKeepsEqualTextAndGrowsWhenLonger()
    {
        var text = new Utf8Text { Value = "12" };
        var version = text.Version;

        Assert.False(text.Set("12"));
        Assert.Equal(version, text.Version);
        Assert.True(text.Set("12 345 €"));
        Assert.Equal("12 345 €", text.Value);
        Assert.True(text.Bytes.SequenceEqual("12 345 €"u8) && text.ZeroTerminated[^1] == 0);
        // Going shorter must also shrink the visible span: only the digit and its terminator may
        // remain.
        Assert.True(text.Set("7"));
        Assert.True(text.ZeroTerminated.SequenceEqual("7\0"u8));
    }

    [Fact]
    public void Utf8TextEncodesBeyondAscii()
    {
        var text = new Utf8Text { Value = "×2 €" };

        Assert.True(text.Bytes.SequenceEqual("×2 €"u8));
        Assert.Equal(0, text.ZeroTerminated[^1]);
    }

    private static string[] Lines(TextLayout layout) => [.. Enumerable.Range(0, layout.LineCount).Select(i => layout.Line(i).Value)];
}

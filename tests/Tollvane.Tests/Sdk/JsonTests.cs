/*
 * Pins the exact text of the SDK's JSON writer. Json.Object takes names and values in turn and
 * writes them without blanks, and Json.Escape prepares text for use between quotes. Most tests
 * compare literal output; one reads it back with the platform's parser to show that it is valid
 * JSON.
 */
using Tollvane.Game.State;
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

public sealed class JsonTests
{
    [Fact]
    public void The_init_failure_payload_is_written_without_blanks()
    {
        var text = Json.Object("ok", false, "errorCode", "CONFIG_INVALID");

        Assert.Equal("{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}", text);
        Assert.Equal(41, text.Length);
    }

    [Fact]
    public void Values_are_written_by_kind_in_invariant_form()
    {
        // NaN has no JSON form and becomes null, a char becomes a one-letter string, and 1E+21 is
        // still a valid JSON number.
        var text = Json.Object("s", "a\"b", "n", null, "t", true, "i", -3, "d", 1.5, "big", 1e21, "nan", double.NaN, "c", 'x');

        Assert.Equal("{\"s\":\"a\\\"b\",\"n\":null,\"t\":true,\"i\":-3,\"d\":1.5,\"big\":1E+21,\"nan\":null,\"c\":\"x\"}", text);
        Assert.Equal("{}", Json.Object());
    }

    [Fact]
    public void Written_objects_read_back_with_a_standard_reader()
    {
        // U+0001 matters here: a strict reader refuses raw control characters, so parsing succeeds
        // only if it was escaped.
        var text = Json.Object("message", "line1\nline2\r\t\"quoted\" \\ \u0001end", "value", 0.1);

        using var document = System.Text.Json.JsonDocument.Parse(text);

        Assert.Equal("line1\nline2\r\t\"quoted\" \\ \u0001end", document.RootElement.GetProperty("message").GetString());
        Assert.Equal(0.1, document.RootElement.GetProperty("value").GetDouble());
    }

    [Fact]
    public void An_odd_number_of_items_is_refused()
    {
        // Three items leave the second name without a value.
        var error = Assert.Throws<ArgumentException>(() => Json.Object("ok", false, "errorCode"));

        Assert.Contains("in pairs, but 3 items were passed", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("plain", "plain")]
    [InlineData("a\\b", "a\\\\b")]
    [InlineData("say \"hi\"", "say \\\"hi\\\"")]
    [InlineData("a\nb\rc", "a\\nb\\rc")]
    [InlineData("\\\"", "\\\\\\\"")] // the backslash is doubled before the quote gains its own
    [InlineData("tab\there", "tab\\u0009here")]
    public void Escape_replaces_what_a_json_string_cannot_hold(string? input, string expected)
    {
        Assert.Equal(expected, Json.Escape(input));
    }
}

/*
 * Checks that SdkEventPayload reads members leniently: unreadable payloads act as empty ones, and
 * a value of the wrong kind gives the fallback or plain text instead of an exception.
 */
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

public sealed class SdkEventPayloadTests
{
    [Theory]
    [InlineData("{\"ok\":true}", true)]
    [InlineData("{\"ok\":false}", false)]
    [InlineData("{\"ok\":\"TRUE\"}", true)]
    [InlineData("{\"ok\":\" False \"}", false)]
    [InlineData("{\"ok\":\"yes\"}", null)]
    [InlineData("{\"ok\":1}", null)]
    [InlineData("{}", null)]
    [InlineData("oops", null)]
    public void Boolean_members_fall_back_when_they_are_not_true_or_false(string payload, bool? expected)
    {
        var parsed = SdkEventPayload.Parse(payload);

        // Both fallbacks are tried because a null expectation means the result must follow the
        // fallback: "yes" gives true here and false below, while " False " gives false both times.
        Assert.Equal(expected ?? true, parsed.GetBool("ok", fallback: true));
        Assert.Equal(expected ?? false, parsed.GetBool("ok", fallback: false));
    }

    [Fact]
    public void Members_read_as_text_and_absent_ones_as_empty()
    {
        var parsed = SdkEventPayload.Parse("{\"state\":\" dirty \",\"queuedCount\":3,\"errorCode\":null,\"data\":[1,{\"a\":2}]}");

        Assert.Equal(" dirty ", parsed.GetText("state"));
        Assert.Equal("3", parsed.GetText("queuedCount"));
        Assert.Equal(string.Empty, parsed.GetText("errorCode"));
        Assert.Null(parsed.Find("errorCode"));
        Assert.Equal("[1,{\"a\":2}]", parsed.GetText("data"));
        // Member names are case-sensitive, so "State" does not find "state".
        Assert.Equal(string.Empty, parsed.GetText("State"));
    }

    [Fact]
    public void A_payload_with_a_lone_surrogate_reads_as_empty_instead_of_throwing()
    {
        // The C# escape puts an unpaired surrogate into the string itself, which is not valid
        // Unicode text.
        var parsed = SdkEventPayload.Parse("{\"transactionKey\":\"txn_\uD800\"}");

        Assert.Null(parsed.Find("transactionKey"));
    }
}

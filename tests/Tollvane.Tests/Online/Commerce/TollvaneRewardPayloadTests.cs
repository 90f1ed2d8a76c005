/*
 * Tests the reading of reward JSON into a diamond amount and its addition to a product's base
 * amount. TryParse gives either a payload or one error code, and TryBuildPurchaseGrant takes that
 * payload, or null for no extra, and returns the sum if it fits in 32 bits. Tables cover accepted
 * shapes, bad ids, bad amounts and overflow; separate tests cover very large or deeply nested
 * texts and a lone surrogate. Nothing here uses the shared static state, so the class belongs to
 * no collection.
 */
using System.Text;
using System.Text.Json;
using Tollvane.Online.Commerce;

namespace Tollvane.Tests.Online.Commerce;

public sealed class TollvaneRewardPayloadTests
{
    /// <summary>
    /// Columns are the text, the expected code and the diamonds. An object under a wrapper hides
    /// its siblings, so item 2 beside items does no harm. The first of two rewards members counts.
    /// A non-object item_map is passed over for rewards, but a non-object rewards is not rescued by
    /// itemMap. In the last rows 2147483647 + 1 overflows even though the second amount would
    /// replace the first, while 10 and 20 give 20.
    /// </summary>
    public static TheoryData<string?, string?, int> Payloads => new()
    {
        // Shapes that give 100 diamonds.
        { "{\"1\":100}", null, 100 },
        { "{\"1\":\"100\"}", null, 100 },
        { "{\"1\":\" +100 \"}", null, 100 },
        { "{\"rewards\":{\"1\":100}}", null, 100 },
        { "{\"items\":{\"1\":100},\"2\":5}", null, 100 },
        { "{\"item_map\":5,\"rewards\":{\"1\":100}}", null, 100 },
        { "{\"rewards\":{\"1\":100},\"rewards\":{\"1\":9000}}", null, 100 },
        // Empty payloads.
        { null, null, 0 },
        { "", null, 0 },
        { "  \n ", null, 0 },
        { "{}", null, 0 },
        { "{\"rewards\":{}}", null, 0 },
        // Wrappers and roots that are not objects.
        { "{\"items\":[{\"1\":100}]}", "REWARD_MALFORMED", 0 },
        { "{\"rewards\":5,\"itemMap\":{\"1\":100}}", "REWARD_MALFORMED", 0 },
        { "[{\"1\":100}]", "REWARD_MALFORMED", 0 },
        { "\"{\\\"1\\\":100}\"", "REWARD_MALFORMED", 0 },
        { "{\"1\":100", "REWARD_MALFORMED", 0 },
        { "{\"1\":100} trailing", "REWARD_MALFORMED", 0 },
        // Item ids.
        { "{\"2\":5}", "REWARD_UNSUPPORTED_ITEM", 0 },
        { "{\"0\":5}", "REWARD_MALFORMED", 0 },
        { "{\"x\":5}", "REWARD_MALFORMED", 0 },
        { "{\"-1\":5}", "REWARD_MALFORMED", 0 },
        { "{\"99999999999\":5}", "REWARD_MALFORMED", 0 },
        // Amounts.
        { "{\"1\":0}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":-5}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":2.0}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":1e2}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":1e400}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":99999999999999999999}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":2147483648}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":\"2147483648\"}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":true}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":null}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":\"7.5\"}", "REWARD_AMOUNT_INVALID", 0 },
        { "{\"1\":{\"n\":1}}", "REWARD_AMOUNT_INVALID", 0 },
        // Sums: a second spelling of item 1 replaces the amount, the total counts both.
        { "{\"1\":2147483647}", null, 2147483647 },
        { "{\"1\":2147483647,\"01\":1}", "REWARD_OVERFLOW", 0 },
        { "{\"1\":10,\"01\":20}", null, 20 },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Reward_texts_give_their_diamonds_or_one_code(string? rewardJson, string? expectedError, int expectedDiamonds)
    {
        var ok = TollvaneRewardPayload.TryParse(rewardJson, out var payload, out var error);

        Assert.Equal(expectedError, error);
        // Success and a null error must go together, so a caller can rely on either.
        Assert.Equal(expectedError is null, ok);
        if (ok)
        {
            Assert.Equal(expectedDiamonds, payload!.DiamondAmount);
            // An empty payload is a success with 0 diamonds, not an error.
            Assert.Equal(expectedDiamonds == 0, payload.IsEmpty);
        }
        else
        {
            Assert.Null(payload);
        }
    }

    /// <summary>
    /// The nested texts are balanced, with 10,001 closing braces for 10,000 inner objects and the
    /// outer one, so they are not refused for being cut off. 1 &lt;&lt; 20 gives 1,048,576 digits.
    /// </summary>
    public static TheoryData<string> HostileTexts => new()
    {
        new string('[', 10_000) + new string(']', 10_000),
        "{\"rewards\":" + string.Concat(Enumerable.Repeat("{\"1\":", 10_000)) + "1" + new string('}', 10_001),
        "{\"1\":\"" + new string('9', 1 << 20) + "\"}",
        "{\"1\":" + new string('9', 1 << 20) + "}",
        BigObject(),
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void Hostile_texts_are_refused_with_a_code_and_never_throw(string rewardJson)
    {
        Assert.False(TollvaneRewardPayload.TryParse(rewardJson, out var payload, out var error));
        Assert.Null(payload);
        // Which code comes back depends on the limit met first, so any of the three will do.
        Assert.Contains(error, new[] { "REWARD_MALFORMED", "REWARD_AMOUNT_INVALID", "REWARD_OVERFLOW" });
    }

    /// <summary>
    /// The total may reach the limit but not pass it: 2147483000 + 647 = 2147483647 is granted,
    /// while adding 1000 is refused. A base of 0 is refused even with a valid extra, and a refusal
    /// sets the total to 0.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"1\":50}", true, 550, null)]
    [InlineData(500, null, true, 500, null)]
    [InlineData(0, "{\"1\":50}", false, 0, "REWARD_AMOUNT_INVALID")]
    [InlineData(-1, null, false, 0, "REWARD_AMOUNT_INVALID")]
    [InlineData(2147483000, "{\"1\":1000}", false, 0, "REWARD_OVERFLOW")]
    [InlineData(2147483000, "{\"1\":647}", true, 2147483647, null)]
    public void A_purchase_grants_the_base_plus_the_server_extra_within_32_bits(int baseDiamonds, string? reward, bool ok, int total, string? code)
    {
        // Stays null for rows without a reward, which tests the grant of the base alone.
        TollvaneRewardPayload? payload = null;
        if (reward is not null)
        {
            Assert.True(TollvaneRewardPayload.TryParse(reward, out payload, out _));
        }

        Assert.Equal(ok, TollvaneRewardPayload.TryBuildPurchaseGrant(baseDiamonds, payload, out var granted, out var error));
        Assert.Equal(total, granted);
        Assert.Equal(code, error);
    }

    // Not in the table: its runner would swap the lone surrogate for U+FFFD before the test sees it.
    [Fact]
    public void A_lone_surrogate_the_reader_cannot_transcode_is_malformed()
    {
        // The C# escape puts the surrogate itself into the string, not a JSON escape sequence. It
        // has no valid UTF-8 form, and TryParse must answer with a code instead of an exception.
        Assert.False(TollvaneRewardPayload.TryParse("{\"1\":\"\uD800\"}", out var payload, out var error));
        Assert.Null(payload);
        Assert.Equal("REWARD_MALFORMED", error);
    }

    [Fact]
    public void An_absent_token_is_no_amount()
    {
        // A null token is refused with an amount of 0, so the caller needs no check of its own.
        Assert.False(TollvaneRewardPayload.TryReadStrictPositiveAmount(null, out var amount));
        Assert.Equal(0, amount);
        // The JSON value is a string with blanks around the digits; they are ignored and 12 is
        // read.
        using var document = JsonDocument.Parse("\" 12 \"");
        Assert.True(TollvaneRewardPayload.TryReadStrictPositiveAmount(document.RootElement, out amount));
        Assert.Equal(12, amount);
    }

    // One megabyte of distinct diamond members whose total passes 32 bits only near the end.
    private static string BigObject()
    {
        var text = new StringBuilder("{");
        // The length is tested before each member, so the text ends slightly above 1,048,576
        // characters.
        for (var i = 0; text.Length < 1 << 20; i++)
        {
            // Names are 1 with 0 to 39 leading zeros, repeating every 40 members, and all of them
            // mean item 1. Each amount is valid alone, but 22 of them make 2199999978, above
            // 2147483647.
            text.Append(i == 0 ? "" : ",").Append("\"").Append(new string('0', i % 40)).Append("1\":99999999");
        }

        return text.Append('}').ToString();
    }
}

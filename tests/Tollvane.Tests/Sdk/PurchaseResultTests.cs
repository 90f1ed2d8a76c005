/*
 * Pins down how a purchase payload in JSON becomes a PurchaseResult: which members are read, what
 * stands in for missing ones, and how values that are not strings turn into text. Parse is the
 * only entry point, and bad input must give a default result rather than an exception.
 */
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

public sealed class PurchaseResultTests
{
    [Fact]
    public void Every_member_of_a_verified_purchase_is_read()
    {
        var result = PurchaseResult.Parse("""
            {"transactionKey":"tx-1","source":"recovery","authorityMode":"DIRECT_GAMECENTER","productId":"gems_100",
             "rewardJson":"{\"diamonds\":100}","grantId":"g-7","projection":{"wallet": {"diamonds":100}},"extra":1}
            """);

        Assert.Equal("tx-1", result.TransactionKey);
        Assert.Equal("recovery", result.Source);
        Assert.Equal("DIRECT_GAMECENTER", result.AuthorityMode);
        Assert.Equal("gems_100", result.ProductId);
        Assert.Equal("{\"diamonds\":100}", result.RewardJson);
        Assert.Equal("g-7", result.GrantId);
        // The space after the colon survives, so the nested object is passed on as its raw text
        // and not serialized again.
        Assert.Equal("{\"wallet\": {\"diamonds\":100}}", result.ProjectionJson);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"transactionKey\":null,\"source\":null,\"rewardJson\":null,\"projection\":null}")]
    public void Absent_or_unreadable_members_take_their_defaults(string? payload)
    {
        var result = PurchaseResult.Parse(payload);

        // Comparing with a new instance covers the members not asserted below, and relies on
        // PurchaseResult comparing by value.
        Assert.Equal(new PurchaseResult(), result);
        Assert.Equal("purchase", result.Source);
        Assert.Equal(string.Empty, result.TransactionKey);
        Assert.Null(result.RewardJson);
        Assert.Null(result.ProjectionJson);
    }

    [Fact]
    public void Scalar_members_of_any_type_are_read_as_text()
    {
        var result = PurchaseResult.Parse("{\"transactionKey\":12345,\"productId\":true,\"grantId\":1.50,\"source\":\"\"}");

        Assert.Equal("12345", result.TransactionKey);
        // A boolean takes the .NET spelling "True", not JSON's "true", whereas the number below
        // keeps its trailing zero as written.
        Assert.Equal("True", result.ProductId);
        Assert.Equal("1.50", result.GrantId);
        // An empty source is kept as it is; only a null or absent one becomes "purchase".
        Assert.Equal(string.Empty, result.Source);
    }
}

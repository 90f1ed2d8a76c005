namespace Tollvane.Sdk;

/// <summary>The members of a purchase event payload.</summary>
public sealed record PurchaseResult
{
    public string TransactionKey { get; init; } = string.Empty;

    public string Source { get; init; } = "purchase";

    public string AuthorityMode { get; init; } = string.Empty;

    public string ProductId { get; init; } = string.Empty;

    /// <summary>The reward JSON text; null when the payload carries none.</summary>
    public string? RewardJson { get; init; }

    public string? GrantId { get; init; }

    /// <summary>The projection object written back out as JSON text; null when absent.</summary>
    public string? ProjectionJson { get; init; }

    /// <summary>Reads a purchase payload; a payload that is empty or not a JSON object gives every default.</summary>
    public static PurchaseResult Parse(string? payloadJson)
    {
        var payload = SdkEventPayload.Parse(payloadJson);
        return new PurchaseResult
        {
            TransactionKey = payload.GetText("transactionKey"),
            Source = payload.Find("source") ?? "purchase",
            AuthorityMode = payload.GetText("authorityMode"),
            ProductId = payload.GetText("productId"),
            RewardJson = payload.Find("rewardJson"),
            GrantId = payload.Find("grantId"),
            ProjectionJson = payload.Find("projection"),
        };
    }
}

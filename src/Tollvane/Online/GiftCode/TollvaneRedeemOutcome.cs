namespace Tollvane.Online.GiftCode;

/// <summary>How one gift-code redeem ended, with the sentence the player is shown.</summary>
public sealed record TollvaneRedeemOutcome
{
    public const string GeneralMessage = "Gift code service is temporarily unavailable. Please try again later.";

    public bool Success { get; init; }

    public string Message { get; init; } = string.Empty;

    /// <summary>"Diamonds x" + amount on success.</summary>
    public string RewardSummary { get; init; } = string.Empty;

    public string ErrorCode { get; init; } = string.Empty;

    /// <summary>The code had already been granted on this account.</summary>
    public bool IdempotentHit { get; init; }

    /// <summary>A failure with the code (empty when absent) and the message, or the general message when absent.</summary>
    public static TollvaneRedeemOutcome Fail(string? errorCode, string? message = null) => new()
    {
        ErrorCode = errorCode ?? string.Empty,
        Message = string.IsNullOrEmpty(message) ? GeneralMessage : message,
    };
}

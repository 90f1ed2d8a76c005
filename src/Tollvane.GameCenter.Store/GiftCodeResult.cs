namespace Tollvane.GameCenter.Store;

/// <summary>How the game center answered a redeem.</summary>
public enum GiftCodeResult
{
    Granted,
    NotFound,
    Expired,
    Ended,
    AlreadyRedeemed,
    UsageLimitReached,

    /// <summary>Too many unknown codes lately: the account may not redeem for a while.</summary>
    RateLimited,
}

namespace Tollvane.GameCenter.Store;

/// <summary>
/// One verified purchase: stored before the game hears of it and open until the game finishes it as handled.
/// <see cref="RewardJson"/> is the server's extra grant ("{}" for none); <see cref="GrantId"/> names the grant.
/// </summary>
public sealed record GameCenterPurchase(
    string TransactionKey,
    string UserId,
    string ProductId,
    string RewardJson,
    string GrantId,
    DateTimeOffset VerifiedAt,
    bool Finished);

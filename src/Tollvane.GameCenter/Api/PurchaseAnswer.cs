/*
 * Shows a recorded purchase, copied field by field from the store's GameCenterPurchase.
 */
namespace Tollvane.GameCenter.Api;

public sealed record PurchaseAnswer(string TransactionKey, string ProductId, string RewardJson, string GrantId, DateTimeOffset VerifiedAt, bool Finished);

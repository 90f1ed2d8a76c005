/*
 * Pairs the product with the store's purchase count for the account.
 */
namespace Tollvane.GameCenter.Api;

public sealed record PurchaseStarted(string ProductId, int EarlierPurchases);

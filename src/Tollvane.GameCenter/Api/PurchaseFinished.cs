/*
 * Passes on the store's yes or no to finishing a purchase.
 */
namespace Tollvane.GameCenter.Api;

public sealed record PurchaseFinished(bool Finished);

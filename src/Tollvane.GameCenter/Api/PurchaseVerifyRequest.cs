/*
 * Asks to record a purchase; PendingMs runs from 0 to 86,400,000.
 */
namespace Tollvane.GameCenter.Api;

public sealed record PurchaseVerifyRequest(string? ProductId, int FirstPurchaseExtra, long PendingMs);

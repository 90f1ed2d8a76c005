/*
 * Names the product to count; null or empty is answered with 400.
 */
namespace Tollvane.GameCenter.Api;

public sealed record PurchaseStartRequest(string? ProductId);

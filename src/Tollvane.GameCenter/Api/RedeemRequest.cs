/*
 * Carries a gift code; null or over 256 characters is refused.
 */
namespace Tollvane.GameCenter.Api;

public sealed record RedeemRequest(string? Code);

/*
 * Returns a new gift code in full, where the log masks it.
 */
namespace Tollvane.GameCenter.Api;

public sealed record IssuedCode(string Code, int Diamonds, int? MaxUses, DateTimeOffset? ExpiresAt);

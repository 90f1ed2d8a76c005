/*
 * Orders a gift code; a null MaxUses passes the endpoint's check.
 */
namespace Tollvane.GameCenter.Api;

public sealed record IssueCodeRequest(int Diamonds, int? MaxUses, DateTimeOffset? ExpiresAt);

/*
 * Carries the fields of the caller's own account for GET /v1/account.
 */
namespace Tollvane.GameCenter.Api;

public sealed record AccountAnswer(string UserId, string DisplayName, DateTimeOffset CreatedAt);

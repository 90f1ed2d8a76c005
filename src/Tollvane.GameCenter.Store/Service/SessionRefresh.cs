namespace Tollvane.GameCenter.Store.Service;

/// <summary>What a refresh did: <see cref="SessionRefreshOutcome.Renewed"/> carries the account and the new expiry.</summary>
public sealed record SessionRefresh(SessionRefreshOutcome Outcome, string? UserId, DateTimeOffset ExpiresAt);

/*
 * Gives the client a session's two raw tokens and its expiry.
 */
namespace Tollvane.GameCenter.Api;

public sealed record SessionTokens(string AccessToken, string RefreshToken, DateTimeOffset ExpiresAt);

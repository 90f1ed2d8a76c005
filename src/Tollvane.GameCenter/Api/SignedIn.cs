/*
 * Answers a sign-in; DeviceToken is filled after a sign-in by code.
 */
namespace Tollvane.GameCenter.Api;

public sealed record SignedIn(string UserId, string DisplayName, string? DeviceToken, SessionTokens Session);

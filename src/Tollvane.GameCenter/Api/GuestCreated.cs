/*
 * Answers a guest's creation, the one time this device token is sent.
 */
namespace Tollvane.GameCenter.Api;

public sealed record GuestCreated(string UserId, string DisplayName, string AccountCode, string DeviceToken, SessionTokens Session);

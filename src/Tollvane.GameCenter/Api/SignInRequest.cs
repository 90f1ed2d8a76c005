/*
 * Signs in by device token or, when that is null, account code.
 */
namespace Tollvane.GameCenter.Api;

public sealed record SignInRequest(string? DeviceToken, string? AccountCode);

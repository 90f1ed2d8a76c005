/*
 * Carries the refresh token that POST /v1/sessions/refresh trades for new tokens.
 */
namespace Tollvane.GameCenter.Api;

public sealed record RefreshRequest(string? RefreshToken);

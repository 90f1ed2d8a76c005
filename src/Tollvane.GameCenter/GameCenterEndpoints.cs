/*
 * Maps every route of the service and handles accounts and sessions itself, leaving cloud saves,
 * purchases and gift codes to the other Map methods. Handlers that need a session go through
 * Authorized or AuthorizedAsync, which turn the bearer token into a user id and hand it to the
 * handler's delegate. Raw tokens are made here or in GameCenterService, and the store is given
 * their hashes. State lives in the store, so handlers share nothing else between requests.
 */
using Tollvane.GameCenter.Api;
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter;

/// <summary>The /v1 endpoints. Every answer is about the caller's own account: no route takes another account's id.</summary>
public static partial class GameCenterEndpoints
{
    public static void Map(WebApplication app)
    {
        // Does not touch the store, so it answers even while the database is down.
        app.MapGet("/healthz", () => Results.Text("ok"));
        app.MapGet("/readyz", (GameCenterService service) =>
        {
            try
            {
                // The result is ignored: finding no such account still proves that the store
                // answered. Only GameCenterUnavailableException becomes a 503; other exceptions
                // pass through.
                service.Store.FindAccount("gc_ready_check");
                return Results.Text("ready");
            }
            catch (GameCenterUnavailableException)
            {
                return GameCenterService.Problem(503, "NETWORK_ERROR", "The database cannot be reached.");
            }
        });

        var v1 = app.MapGroup("/v1");
        v1.MapPost("/accounts/guest", CreateGuest);
        v1.MapPost("/sessions", SignIn);
        v1.MapPost("/sessions/refresh", Refresh);
        v1.MapDelete("/sessions/current", SignOut);
        // A valid session whose account is gone gets the same 401 as a missing session.
        v1.MapGet("/account", (HttpRequest request, GameCenterService service) => Authorized(request, service, userId =>
            service.Store.FindAccount(userId) is { } account
                ? Results.Json(new AccountAnswer(account.UserId, account.DisplayName, account.CreatedAt), GameCenterJsonContext.Default.AccountAnswer)
                : GameCenterService.Unauthorized()));
        MapSnapshots(v1);
        MapPurchases(v1);
        MapGiftCodes(v1);
    }

    /// <summary>
    /// Needs no session or body. The raw device token appears only in this answer, so a client that
    /// loses it must sign in by account code.
    /// </summary>
    private static IResult CreateGuest(GameCenterService service)
    {
        var device = GameCenterTokens.NewToken();
        var account = service.Store.CreateGuestAccount(DateTimeOffset.UtcNow, GameCenterTokens.Hash(device));
        var session = service.OpenSession(account.UserId);
        service.Logger.LogInformation("Guest {UserId} created.", account.UserId);
        return Results.Json(new GuestCreated(account.UserId, account.DisplayName, account.AccountCode, device, session), GameCenterJsonContext.Default.GuestCreated, statusCode: 201);
    }

    private static async Task<IResult> SignIn(HttpContext context, GameCenterService service)
    {
        var (request, refusal) = await GameCenterService.ReadAsync(context.Request, GameCenterJsonContext.Default.SignInRequest);
        if (refusal is not null)
        {
            return refusal;
        }

        // The device token wins when both are sent: a wrong one is refused without trying the
        // account code.
        if (request!.DeviceToken is { } deviceToken)
        {
            // A string that does not have a token's shape is refused without a store look-up.
            var account = GameCenterTokens.LooksLikeToken(deviceToken) ? service.Store.FindAccountByDevice(GameCenterTokens.Hash(deviceToken)) : null;
            return account is null
                ? GameCenterService.Problem(401, "AUTH_FAILED", "This device is not known to the game center.")
                : Results.Json(new SignedIn(account.UserId, account.DisplayName, null, service.OpenSession(account.UserId)), GameCenterJsonContext.Default.SignedIn);
        }

        if (request.AccountCode is not { } typed)
        {
            return GameCenterService.Problem(400, "INVALID_REQUEST", "Name a device token or an account code.");
        }

        // Guessing codes is limited by address before any look-up, and each account's sign-ins by code after it.
        var byAddress = service.Store.CountRequest("code-address:" + GameCenterService.AddressOf(context), service.Settings.CodeSignInsPerMinute, GameCenterLimits.LimitWindow);
        if (!byAddress.Allowed)
        {
            return GameCenterService.Limited(context, byAddress);
        }

        // The code goes to the store as typed; Normalize below is used only for the log line.
        var found = service.Store.FindAccountByCode(typed);
        if (found is null)
        {
            service.Logger.LogInformation("Sign-in by code {Code} refused: no such account.", GameCenterService.Masked(AccountCodes.Normalize(typed) ?? string.Empty));
            return GameCenterService.Problem(401, "AUTH_FAILED", "No account with this code.");
        }

        // Counted by user id, so attempts on one account from many addresses add up in one
        // counter. It must follow the look-up, which supplies that id.
        var byAccount = service.Store.CountRequest("code-account:" + found.UserId, service.Settings.CodeSignInsPerMinute, GameCenterLimits.LimitWindow);
        if (!byAccount.Allowed)
        {
            return GameCenterService.Limited(context, byAccount);
        }

        // A sign-in by code registers a new device, so the client can use the returned token next
        // time instead of the code.
        var device = GameCenterTokens.NewToken();
        service.Store.AddDevice(found.UserId, GameCenterTokens.Hash(device));
        return Results.Json(new SignedIn(found.UserId, found.DisplayName, device, service.OpenSession(found.UserId)), GameCenterJsonContext.Default.SignedIn);
    }

    private static async Task<IResult> Refresh(HttpContext context, GameCenterService service)
    {
        var (request, refusal) = await GameCenterService.ReadAsync(context.Request, GameCenterJsonContext.Default.RefreshRequest);
        if (refusal is not null)
        {
            return refusal;
        }

        // The null-forgiving use of RefreshToken below relies on LooksLikeToken turning null away
        // here.
        if (!GameCenterTokens.LooksLikeToken(request!.RefreshToken))
        {
            return GameCenterService.Unauthorized();
        }

        // Both new tokens are made before the store decides, since it needs their hashes to renew
        // the session. They reach the client only on Renewed and are dropped otherwise.
        var access = GameCenterTokens.NewToken();
        var refresh = GameCenterTokens.NewToken();
        var result = service.Store.RefreshSession(GameCenterTokens.Hash(request.RefreshToken!),
            new SessionKeys(GameCenterTokens.Hash(access), GameCenterTokens.Hash(refresh), Guid.Empty, GameCenterLimits.SessionLifetime));
        switch (result.Outcome)
        {
            case SessionRefreshOutcome.Renewed:
                return Results.Json(new SessionTokens(access, refresh, result.ExpiresAt), GameCenterJsonContext.Default.SessionTokens);
            // Replay has its own problem code, so a client can tell it from the plain 401 of an
            // unknown token.
            case SessionRefreshOutcome.Replayed:
                service.Logger.LogWarning("A used refresh token came again: its session family is ended.");
                return GameCenterService.Problem(401, "AUTH_TOKEN_EXPIRED", "This refresh token was used before; sign in again.");
            default:
                return GameCenterService.Unauthorized();
        }
    }

    /// <summary>
    /// Uses the token's hash rather than CallerOf, because the store ends a session by hash and no
    /// user id is needed. If the store ends nothing, the answer is 401, not 204.
    /// </summary>
    private static IResult SignOut(HttpRequest request, GameCenterService service) =>
        GameCenterService.BearerHash(request) is { } hash && service.Store.EndSession(hash) ? Results.NoContent() : GameCenterService.Unauthorized();

    /// <summary>
    /// The delegate runs only with a user id taken from the session, so handlers need no check of
    /// their own.
    /// </summary>
    private static IResult Authorized(HttpRequest request, GameCenterService service, Func<string, IResult> answer) =>
        service.CallerOf(request) is { } userId ? answer(userId) : GameCenterService.Unauthorized();

    /// <summary>
    /// The session is checked before the body is read, so a caller without one gets a 401 even if
    /// the body is malformed, and no upload is buffered for it.
    /// </summary>
    private static async Task<IResult> AuthorizedAsync<T>(HttpContext context, GameCenterService service, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, Func<string, T, IResult> answer)
        where T : class
    {
        if (service.CallerOf(context.Request) is not { } userId)
        {
            return GameCenterService.Unauthorized();
        }

        var (body, refusal) = await GameCenterService.ReadAsync(context.Request, type);
        // ReadAsync returns either a value or a refusal, so the body is not null once there is no
        // refusal.
        return refusal ?? answer(userId, body!);
    }
}

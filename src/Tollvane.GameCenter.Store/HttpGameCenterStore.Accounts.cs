/*
 * Signs the device in to accounts over HTTP and keeps the tokens this takes in _credentials.
 * Creating a guest or signing in by account code stores a whole set of tokens; later calls by user
 * id go through Authorized, which sends the stored access token. On a 401 it has Renew write new
 * tokens to _credentials, then reads them back for the next round. So an account must be created
 * or signed in to here before its id is of any use.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tollvane.GameCenter.Store.Http;

namespace Tollvane.GameCenter.Store;

public sealed partial class HttpGameCenterStore
{
    public GameCenterAccount CreateGuestAccount(DateTimeOffset now)
    {
        var response = Send(() => Request(HttpMethod.Post, "v1/accounts/guest"));
        var body = Read(response);
        if (response.StatusCode != HttpStatusCode.Created)
        {
            throw Unexpected(response, body);
        }

        var credentials = new HttpAccountCredentials(Text(body, "userId"), Text(body, "displayName"), Text(body, "accountCode"), now, Text(body, "deviceToken"),
            Text(body?["session"], "accessToken"), Text(body?["session"], "refreshToken"));
        _credentials.Put(credentials);
        return credentials.Account;
    }

    // Only an account this device has signed in to before can be found by id: the device token proves it.
    public GameCenterAccount? FindAccount(string userId)
    {
        if (_credentials.Find(userId) is not { } credentials)
        {
            return null;
        }

        var response = Authorized(userId, token => Request(HttpMethod.Get, "v1/account", token: token), refuseQuietly: true);
        if (response is null)
        {
            return null;
        }

        var body = Read(response);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw Unexpected(response, body);
        }

        // Looked up again, not taken from credentials: Authorized may have renewed the tokens
        // meanwhile, and writing the older record back would restore the spent ones.
        var found = _credentials.Find(userId)! with { DisplayName = Text(body, "displayName") };
        _credentials.Put(found);
        return found.Account with { CreatedAt = (DateTimeOffset?)body?["createdAt"] ?? credentials.CreatedAt };
    }

    /// <summary>
    /// A code that does not normalize gives null without a request, and so does a 401, the
    /// service's answer to a code it refuses.
    /// </summary>
    public GameCenterAccount? FindAccountByCode(string accountCode)
    {
        if (AccountCodes.Normalize(accountCode) is not { } code)
        {
            return null;
        }

        var response = Send(() => Request(HttpMethod.Post, "v1/sessions", new JsonObject { ["accountCode"] = code }));
        var body = Read(response);
        if (response.StatusCode == HttpStatusCode.Unauthorized)
        {
            return null;
        }

        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw Unexpected(response, body);
        }

        // The creation time is not read from this answer, so the Unix epoch fills in. FindAccount
        // below takes the real one from the account's own answer; the epoch is returned only if
        // that has none or finds no account.
        var credentials = new HttpAccountCredentials(Text(body, "userId"), Text(body, "displayName"), code, DateTimeOffset.UnixEpoch, Text(body, "deviceToken"),
            Text(body?["session"], "accessToken"), Text(body?["session"], "refreshToken"));
        _credentials.Put(credentials);
        return FindAccount(credentials.UserId) ?? credentials.Account;
    }

    /// <summary>
    /// Sends a request with the account's session: renews it with its refresh token, or signs in by device token, when
    /// the service says it ended. Null (with <paramref name="refuseQuietly"/>) or <see cref="UnknownAccountException"/>
    /// when the device can no longer sign in to the account.
    /// </summary>
    private HttpResponseMessage? Authorized(string userId, Func<string, HttpRequestMessage> build, bool refuseQuietly = false)
    {
        // With a stored access token the request goes out at most three times, with a renewal
        // after each 401. With none stored, round one only renews, which leaves two sends.
        for (var round = 0; round < 3; round++)
        {
            if (_credentials.Find(userId) is not { } credentials)
            {
                break;
            }

            if (credentials.AccessToken is { } token)
            {
                // The request is built anew for each try, because an HttpRequestMessage can be
                // sent only once.
                var response = Send(() => build(token));
                if (response.StatusCode != HttpStatusCode.Unauthorized)
                {
                    return response;
                }

                response.Dispose();
            }

            if (!Renew(credentials))
            {
                break;
            }
        }

        return refuseQuietly ? null : throw new UnknownAccountException(userId);
    }

    // A refresh first; a refused one (ended, replayed, expired) falls back to the device token.
    private bool Renew(HttpAccountCredentials credentials)
    {
        if (credentials.RefreshToken is { } refresh)
        {
            var renewed = Send(() => Request(HttpMethod.Post, "v1/sessions/refresh", new JsonObject { ["refreshToken"] = refresh }));
            var tokens = Read(renewed);
            if (renewed.StatusCode == HttpStatusCode.OK)
            {
                _credentials.Put(credentials with { AccessToken = Text(tokens, "accessToken"), RefreshToken = Text(tokens, "refreshToken") });
                return true;
            }
        }

        var signIn = Send(() => Request(HttpMethod.Post, "v1/sessions", new JsonObject { ["deviceToken"] = credentials.DeviceToken }));
        var body = Read(signIn);
        if (signIn.StatusCode != HttpStatusCode.OK)
        {
            // The device token stays in the record, so the next call skips both the send and the
            // refresh and goes straight to a device sign-in.
            _credentials.Put(credentials with { AccessToken = null, RefreshToken = null });
            return false;
        }

        _credentials.Put(credentials with { AccessToken = Text(body?["session"], "accessToken"), RefreshToken = Text(body?["session"], "refreshToken") });
        return true;
    }
}

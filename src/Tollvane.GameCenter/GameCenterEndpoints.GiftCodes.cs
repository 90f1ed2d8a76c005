/*
 * Redeems gift codes for signed-in players and issues them for the holder of the admin key. A
 * redeem first claims its idempotency key in the store, then replays a saved answer or counts the
 * attempt, redeems the code and saves the answer under that key. That order lets a client repeat a
 * request without redeeming twice or spending its limit on a replay. Issuing uses no session: the
 * admin key header stands in for it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tollvane.GameCenter.Api;
using Tollvane.GameCenter.Store;

namespace Tollvane.GameCenter;

public static partial class GameCenterEndpoints
{
    /// <summary>The header that carries the service's admin key for issuing codes.</summary>
    public const string AdminKeyHeader = "X-Admin-Key";

    private static void MapGiftCodes(RouteGroupBuilder v1)
    {
        v1.MapPost("/redeem", (HttpContext context, GameCenterService service) => AuthorizedAsync(context, service, GameCenterJsonContext.Default.RedeemRequest, (userId, redeem) =>
        {
            // The code itself is never logged; an over-long one is simply not a code.
            if (redeem.Code is null || redeem.Code.Length > 256)
            {
                return GameCenterService.Problem(400, "INVALID_REQUEST", "Send the code as typed, at most 256 characters.");
            }

            var key = context.Request.Headers[IdempotencyHeader].ToString();
            // A missing header reads as an empty string, so its length of 0 is refused here too;
            // 16 and 128 both pass.
            if (key.Length is < 16 or > 128)
            {
                return GameCenterService.Problem(400, "TRANSACTION_KEY_MISSING", $"A redeem carries an {IdempotencyHeader} header of 16 to 128 characters.");
            }

            // The "redeem:" prefix keeps these keys in their own space; AnswerRequest below must
            // use the same prefixed key, or a retry would not find its answer.
            var claim = service.Store.ClaimRequest("redeem:" + key, userId);
            if (claim.Owner != userId)
            {
                return GameCenterService.Problem(409, "SERVER_REJECTED", "This request key belongs to another account.");
            }

            // The saved JSON is sent back as it was stored. This comes before the counters, so
            // replaying an answered request costs no attempt.
            if (claim.Answer is { } earlier)
            {
                return Results.Text(earlier, "application/json", Encoding.UTF8);
            }

            // Both counters must allow the attempt. The address is counted first, and a refusal
            // there returns before the account's counter is touched.
            foreach (var scope in new[] { "redeem-address:" + GameCenterService.AddressOf(context), "redeem-account:" + userId })
            {
                var decision = service.Store.CountRequest(scope, service.Settings.RedeemsPerMinute, GameCenterLimits.LimitWindow);
                if (!decision.Allowed)
                {
                    return GameCenterService.Limited(context, decision);
                }
            }

            var answer = service.Store.RedeemGiftCode(userId, redeem.Code);

            // An earlier try of this very request granted the code and lost its answer: this is that grant.
            var result = answer.Result == GiftCodeResult.AlreadyRedeemed && !claim.Fresh ? GiftCodeResult.Granted : answer.Result;
            var body = JsonSerializer.Serialize(new RedeemAnswer(result.ToString(), answer.TransactionKey, answer.RedeemId, answer.RewardJson, answer.Diamonds), GameCenterJsonContext.Default.RedeemAnswer);
            // A rate-limited result is not saved, because a saved one would be replayed for this
            // key even after the limit has passed. The check reads the store's own result, not the
            // adjusted one.
            if (answer.Result != GiftCodeResult.RateLimited)
            {
                service.Store.AnswerRequest("redeem:" + key, body);
            }

            return Results.Text(body, "application/json", Encoding.UTF8);
        }));

        v1.MapPost("/codes", async (HttpContext context, GameCenterService service) =>
        {
            // With no admin key in the settings, every call is refused, whatever header it
            // carries. The key is checked before the body is read.
            if (service.Settings.AdminKey is not { } adminKey || !SameKey(context.Request.Headers[AdminKeyHeader].ToString(), adminKey))
            {
                return GameCenterService.Problem(401, "UNAUTHORIZED", "Issuing codes takes the service's admin key.");
            }

            var (issue, refusal) = await GameCenterService.ReadAsync(context.Request, GameCenterJsonContext.Default.IssueCodeRequest);
            if (refusal is not null)
            {
                return refusal;
            }

            // Both 1 and 1,000,000 diamonds pass, while 0 and 1,000,001 are refused. A null
            // MaxUses does not match "< 1" and passes.
            if (issue!.Diamonds is < 1 or > 1_000_000 || issue.MaxUses is < 1)
            {
                return GameCenterService.Problem(400, "INVALID_REQUEST", "A code is worth 1 to 1,000,000 diamonds and allows at least one use.");
            }

            var code = service.Store.IssueGiftCode(issue.Diamonds, issue.MaxUses, issue.ExpiresAt);
            service.Logger.LogInformation("Issued a code {Code} worth {Diamonds} diamonds.", GameCenterService.Masked(code.Code), code.Diamonds);
            return Results.Json(new IssuedCode(code.Code, code.Diamonds, code.MaxUses, code.ExpiresAt), GameCenterJsonContext.Default.IssuedCode, statusCode: 201);
        });
    }

    /// <summary>
    /// Hashing gives both sides 32 bytes: FixedTimeEquals returns at once on unequal lengths, which
    /// would otherwise show through the timing.
    /// </summary>
    private static bool SameKey(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));
}

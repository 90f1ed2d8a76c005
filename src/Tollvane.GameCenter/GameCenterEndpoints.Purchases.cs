/*
 * Starts, records, lists and finishes the purchases of the signed-in account. A client asks for
 * its earlier count, posts the purchase under an idempotency key, and finishes it by its
 * transaction key; until then it can look for it among the open ones. The store keeps all state
 * between these calls, and the handlers check input and shape answers.
 */
using Tollvane.GameCenter.Api;
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter;

public static partial class GameCenterEndpoints
{
    /// <summary>The header every purchase and redeem carries; a retry with the same key is answered with the first result.</summary>
    public const string IdempotencyHeader = "Idempotency-Key";

    private static void MapPurchases(RouteGroupBuilder v1)
    {
        // The product id is echoed with the store's count for this account and product.
        v1.MapPost("/purchases/start", (HttpContext context, GameCenterService service) => AuthorizedAsync(context, service, GameCenterJsonContext.Default.PurchaseStartRequest, (userId, start) =>
            string.IsNullOrEmpty(start.ProductId)
                ? GameCenterService.Problem(400, "INVALID_REQUEST", "Name the product.")
                : Results.Json(new PurchaseStarted(start.ProductId, service.Store.CountPurchases(userId, start.ProductId)), GameCenterJsonContext.Default.PurchaseStarted)));

        v1.MapPost("/purchases", (HttpContext context, GameCenterService service) => AuthorizedAsync(context, service, GameCenterJsonContext.Default.PurchaseVerifyRequest, (userId, verify) =>
        {
            // The key goes to the store with the purchase, so no separate claim is made here as a
            // redeem does.
            var key = context.Request.Headers[IdempotencyHeader].ToString();
            if (key.Length is < 16 or > 128)
            {
                return GameCenterService.Problem(400, "TRANSACTION_KEY_MISSING", $"A purchase carries an {IdempotencyHeader} header of 16 to 128 characters.");
            }

            // A pending time of 86,400,000 ms is exactly 24 hours and passes; one millisecond more
            // is refused. The bound also keeps the date sum below in range.
            if (string.IsNullOrEmpty(verify.ProductId) || verify.FirstPurchaseExtra < 0 || verify.PendingMs is < 0 or > 86_400_000)
            {
                return GameCenterService.Problem(400, "INVALID_REQUEST", "Name the product, a first-purchase extra of 0 or more and a pending time of at most a day.");
            }

            try
            {
                // The pending time is turned into a moment on the server's clock: 5,000 ms sent at
                // 12:00:00 UTC gives 12:00:05.
                var purchase = service.Store.RecordPurchase(userId, verify.ProductId, verify.FirstPurchaseExtra, DateTimeOffset.UtcNow.AddMilliseconds(verify.PendingMs), key);
                return Results.Json(Answer(purchase), GameCenterJsonContext.Default.PurchaseAnswer);
            }
            catch (RequestKeyConflictException)
            {
                return GameCenterService.Problem(409, "SERVER_REJECTED", "This request key belongs to another account.");
            }
        }));

        // An account with no open purchases gets an empty array, not a 404.
        v1.MapGet("/purchases/open", (HttpRequest request, GameCenterService service) => Authorized(request, service, userId =>
            Results.Json(service.Store.ReadOpenPurchases(userId).Select(Answer).ToArray(), GameCenterJsonContext.Default.PurchaseAnswerArray)));

        // The user id comes from the session and goes to the store with the key from the path. A
        // false from the store is still a 200, with Finished false in the body.
        v1.MapPost("/purchases/{transactionKey}/finish", (string transactionKey, HttpRequest request, GameCenterService service) => Authorized(request, service, userId =>
            Results.Json(new PurchaseFinished(service.Store.FinishPurchase(userId, transactionKey)), GameCenterJsonContext.Default.PurchaseFinished)));
    }

    private static PurchaseAnswer Answer(GameCenterPurchase purchase) =>
        new(purchase.TransactionKey, purchase.ProductId, purchase.RewardJson, purchase.GrantId, purchase.VerifiedAt, purchase.Finished);
}

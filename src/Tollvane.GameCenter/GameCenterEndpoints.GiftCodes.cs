using Tollvane.GameCenter.Api;
using Tollvane.GameCenter.Store;

namespace Tollvane.GameCenter;

public static partial class GameCenterEndpoints
{
    private static void MapGiftCodes(RouteGroupBuilder v1) =>
        v1.MapPost("/redeem", (HttpContext context, GameCenterService service) => AuthorizedAsync(context, service, GameCenterJsonContext.Default.RedeemRequest, (userId, redeem) =>
        {
            // The code itself is never logged; an over-long one is simply not a code.
            if (redeem.Code is null || redeem.Code.Length > 256)
            {
                return GameCenterService.Problem(400, "INVALID_REQUEST", "Send the code as typed, at most 256 characters.");
            }

            var answer = service.Store.RedeemGiftCode(userId, redeem.Code);
            return Results.Json(
                new RedeemAnswer(answer.Result.ToString(), answer.TransactionKey, answer.RedeemId, answer.RewardJson, answer.Diamonds),
                GameCenterJsonContext.Default.RedeemAnswer);
        }));
}

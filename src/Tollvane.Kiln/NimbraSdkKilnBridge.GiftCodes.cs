using System.Text.Json;
using Tollvane.Engine.Logging;
using Tollvane.GameCenter.Store;

namespace Tollvane.Kiln;

public sealed partial class NimbraSdkKilnBridge
{
    /// <summary>How long a sign-in lasts before the game center asks for it again.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(24);

    private const string RedeemAuthorityMode = "DIRECT_GAMECENTER";

    // The code of a redeem the game center refused for an expired session; answered once the player signs in.
    private volatile string? _redeemAwaitingSignIn;
    private volatile bool _giftCodesSeeded;

    // Main thread: the answer arrives as events from the worker.
    private void RedeemCode(string? code)
    {
        Emit("RedeemStateChanged", ("state", "VALIDATING"));
        Post("redeemCode", () => AnswerRedeem(code ?? string.Empty));
    }

    // Worker: after a sign-in, the redeem the expired session held back is answered.
    private void AnswerRedeemAfterSignIn()
    {
        if (Interlocked.Exchange(ref _redeemAwaitingSignIn, null) is { } code)
        {
            AnswerRedeem(code);
        }
    }

    // Worker.
    private void AnswerRedeem(string code)
    {
        Emit("RedeemStateChanged", ("state", "REQUESTING"));
        try
        {
            if (_session is not { } session)
            {
                Refuse("UNAUTHORIZED", "Sign in to redeem a gift code");
                return;
            }

            if (_options.Clock.UtcNow - session.SignedInAt >= SessionLifetime)
            {
                _redeemAwaitingSignIn = code;
                Refuse("AUTH_TOKEN_EXPIRED", "The session has expired");
                return;
            }

            Network();
            var store = OpenStore();
            SeedGiftCodes(store);
            var answer = store.RedeemGiftCode(session.Account.UserId, code);
            Log.Info($"{LogPrefix}redeem {GiftCodes.Describe(code)} for {session.Account.DisplayName}: {answer.Result}.");
            Answer(session, store, answer);
        }
        catch (GameCenterUnavailableException exception)
        {
            Log.Error(LogPrefix + exception.Message);
            Refuse("NETWORK_ERROR", "The game center cannot be reached");
        }
        catch (UnknownAccountException)
        {
            Refuse("UNAUTHORIZED", "Sign in to redeem a gift code");
        }
        finally
        {
            Emit("RedeemStateChanged", ("state", "IDLE"));
        }
    }

    private void Answer(KilnSession session, IGameCenterStore store, GiftCodeRedemption answer)
    {
        switch (answer.Result)
        {
            case GiftCodeResult.Granted:
                Grant(answer);
                break;
            case GiftCodeResult.AlreadyRedeemed when !CloudHoldsRedeem(store, session.Account.UserId, answer.TransactionKey):
                // The game never confirmed this grant in its cloud save (it may have died before granting it): the
                // same grant again, which the game's ledger lets through at most once.
                Grant(answer);
                break;
            case GiftCodeResult.AlreadyRedeemed:
                Refuse("SERVER_REJECTED", "You have already redeemed this gift code");
                break;
            case GiftCodeResult.Expired:
                Refuse("SERVER_REJECTED", "This gift code has expired");
                break;
            case GiftCodeResult.Ended:
                Refuse("SERVER_REJECTED", "The event has ended");
                break;
            case GiftCodeResult.UsageLimitReached:
                Refuse("SERVER_REJECTED", "Usage limit reached");
                break;
            case GiftCodeResult.RateLimited:
                Refuse("REDEEM_RATE_LIMITED", "Too many gift codes tried; try again later");
                break;
            default:
                Refuse("SERVER_REJECTED", "Gift code not found");
                break;
        }
    }

    private void Grant(GiftCodeRedemption answer) => Emit(
        "RedeemResult",
        ("ok", true),
        ("errorCode", string.Empty),
        ("message", "ok"),
        ("authorityMode", RedeemAuthorityMode),
        ("transactionKey", answer.TransactionKey),
        ("redeem_id", answer.RedeemId),
        ("rewardJson", answer.RewardJson));

    private void Refuse(string errorCode, string message) =>
        Emit("RedeemResult", ("ok", false), ("errorCode", errorCode), ("message", message));

    private void SeedGiftCodes(IGameCenterStore store)
    {
        if (_giftCodesSeeded || _config is not { } config)
        {
            return;
        }

        try
        {
            foreach (var code in config.GiftCodes)
            {
                store.AddGiftCode(code);
            }
        }
        catch (NotSupportedException)
        {
            // A networked game center keeps its own codes.
        }

        _giftCodesSeeded = true;
    }

    // Whether the account's cloud save lists the grant as processed: then the game has it for certain.
    private static bool CloudHoldsRedeem(IGameCenterStore store, string userId, string transactionKey)
    {
        if (store.ReadSnapshot(userId) is not { } snapshot)
        {
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(snapshot.SnapshotJson);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("processedRedeems", out var ledger) || ledger.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            foreach (var entry in ledger.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.String && entry.ValueEquals(transactionKey))
                {
                    return true;
                }
            }

            return false;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

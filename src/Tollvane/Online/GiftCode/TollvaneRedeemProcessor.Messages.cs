/*
 * Chooses the sentence the player reads when a redeem fails. MapErrorCode goes by the error code
 * and looks at the server's text for two codes only: SERVER_REJECTED, searched group by group, and
 * EMPTY_INPUT, which also covers codes that are too long. Server text is never passed through, and
 * an unlisted code gets the general message.
 */
namespace Tollvane.Online.GiftCode;

public static partial class TollvaneRedeemProcessor
{
    internal const string MessageAlreadyUsed = "You have already used this gift code.";
    internal const string MessageExpired = "This gift code has expired.";
    internal const string MessageEnded = "This gift code event has ended.";
    internal const string MessageInvalid = "This gift code is not valid.";
    internal const string MessageNetwork = "Network error. Please check your connection and try again.";
    internal const string MessageTerms = "You must accept the terms of service before redeeming a gift code.";

    // The server answers in English or Chinese; the first group with a hit decides.
    private static readonly (string[] Parts, string Message)[] s_serverMessageGroups =
    [
        (["you have reached", "already used", "already redeemed", "已达到该兑换码的使用上限", "已使用", "已经使用"], MessageAlreadyUsed),
        (["expired", "过期"], MessageExpired),
        (["ended", "closed", "已结束", "活动已结束"], MessageEnded),
        (["not found", "usage limit reached", "usage limit", "无效"], MessageInvalid),
        (["不存在"], MessageInvalid),
        (["empty"], MessageEmpty),
    ];

    /// <summary>The player's sentence for an error code; the server's own message only chooses among fixed ones.</summary>
    public static string MapErrorCode(string? code, string? serverMessage) => code switch
    {
        "REDEEM_INVALID_CODE" => MessageInvalid,
        "SERVER_REJECTED" => ClassifyServerMessage(serverMessage),
        "EMPTY_INPUT" => SaysTooLong(serverMessage) ? MessageTooLong : MessageEmpty,
        "CODE_TOO_LONG" => MessageTooLong,
        "REDEEM_BUSY" => MessageBusy,
        "SDK_NOT_READY" => MessageNotReady,
        "TERMS_NOT_ACCEPTED" => MessageTerms,
        "NETWORK_ERROR" or "AUTH_NETWORK" => MessageNetwork,
        "AUTH_TOKEN_EXPIRED" or "UNAUTHORIZED" or "AUTH_FAILED" => MessageSessionExpired,
        _ => TollvaneRedeemOutcome.GeneralMessage,
    };

    /// <summary>
    /// Group order matters when several match: "You have reached the usage limit" fits both the
    /// first group and the "usage limit" one, and the first makes it "already used". "Usage limit
    /// reached" fits only the later group and becomes "not valid".
    /// </summary>
    internal static string ClassifyServerMessage(string? serverMessage)
    {
        if (string.IsNullOrEmpty(serverMessage))
        {
            return MessageInvalid;
        }

        // The search is ordinal and the English parts are in lower case, so the text is lowered
        // first. A new part containing capitals would never match.
        string lower = serverMessage.ToLowerInvariant();
        foreach (var (parts, message) in s_serverMessageGroups)
        {
            foreach (string part in parts)
            {
                if (lower.Contains(part, StringComparison.Ordinal))
                {
                    return message;
                }
            }
        }

        // Text that fits no group reads the same as no text: the code is not valid.
        return MessageInvalid;
    }

    /// <summary>
    /// Separates the two meanings of EMPTY_INPUT: "Invalid code length" gives true and the too-long
    /// sentence, while null or empty text gives false and the prompt to enter a code.
    /// </summary>
    private static bool SaysTooLong(string? serverMessage)
    {
        if (string.IsNullOrEmpty(serverMessage))
        {
            return false;
        }

        string lower = serverMessage.ToLowerInvariant();
        return lower.Contains("too long", StringComparison.Ordinal) || lower.Contains("length", StringComparison.Ordinal)
            || lower.Contains("过长", StringComparison.Ordinal);
    }
}

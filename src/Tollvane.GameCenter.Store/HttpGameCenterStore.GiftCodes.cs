using System.Net;
using System.Text.Json.Nodes;

namespace Tollvane.GameCenter.Store;

public sealed partial class HttpGameCenterStore
{
    /// <summary>Codes are the service's to add; a device never seeds them.</summary>
    public bool AddGiftCode(GiftCode code) => throw new NotSupportedException("Gift codes are added on the game center, not from a device.");

    /// <summary>Codes are issued on the game center by its operators, not from a device.</summary>
    public GiftCode IssueGiftCode(int diamonds, int? maxUses, DateTimeOffset? expiresAt) =>
        throw new NotSupportedException("Gift codes are issued on the game center, not from a device.");

    /// <summary>A device cannot list codes: that would let it look for them.</summary>
    public GiftCode? FindGiftCode(string code) => throw new NotSupportedException("Gift codes cannot be looked up from a device.");

    public GiftCodeRedemption RedeemGiftCode(string userId, string typedCode)
    {
        ArgumentNullException.ThrowIfNull(typedCode);
        // One key for this redeem and all its retries: a retry whose first try was granted gets that grant again.
        var key = Guid.NewGuid().ToString("N");
        var response = Authorized(userId, token => Request(HttpMethod.Post, "v1/redeem", new JsonObject { ["code"] = typedCode }, token, key))!;
        var body = Read(response);
        if (response.StatusCode != HttpStatusCode.OK || !Enum.TryParse<GiftCodeResult>(Text(body, "result"), out var result))
        {
            throw Unexpected(response, body);
        }

        return new GiftCodeRedemption(result, Text(body, "transactionKey"), Text(body, "redeemId"), Text(body, "rewardJson"), (int?)body?["diamonds"] ?? 0);
    }
}

using System.Globalization;
using System.Security.Cryptography;

namespace Tollvane.GameCenter.Store;

/// <summary>
/// The game center's answer to one redeem. A grant carries its transaction key ("rdm_" + 32 hexadecimal digits),
/// redeem id and reward text; <see cref="GiftCodeResult.AlreadyRedeemed"/> carries the account's earlier grant.
/// </summary>
public sealed record GiftCodeRedemption(GiftCodeResult Result, string TransactionKey = "", string RedeemId = "", string RewardJson = "", int Diamonds = 0)
{
    public bool Granted => Result == GiftCodeResult.Granted;

    /// <summary>A new grant of <paramref name="diamonds"/>, with fresh random keys; every store records it the same way.</summary>
    public static GiftCodeRedemption NewGrant(int diamonds) => new(
        GiftCodeResult.Granted,
        "rdm_" + RandomNumberGenerator.GetHexString(32, lowercase: true),
        "redeem_" + RandomNumberGenerator.GetHexString(16, lowercase: true),
        "{\"rewards\":{\"1\":" + diamonds.ToString(CultureInfo.InvariantCulture) + "}}",
        diamonds);
}

namespace Tollvane.GameCenter.Store;

/// <summary>
/// The game center's answer to one redeem. A grant carries its transaction key ("rdm_" + 32 hexadecimal digits),
/// redeem id and reward text; <see cref="GiftCodeResult.AlreadyRedeemed"/> carries the account's earlier grant.
/// </summary>
public sealed record GiftCodeRedemption(GiftCodeResult Result, string TransactionKey = "", string RedeemId = "", string RewardJson = "", int Diamonds = 0)
{
    public bool Granted => Result == GiftCodeResult.Granted;
}

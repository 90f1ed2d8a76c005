namespace Tollvane.GameCenter.Api;

/// <summary>A redeem's answer: the result by name and, for a grant or an earlier one, its key, id, reward and diamonds.</summary>
public sealed record RedeemAnswer(string Result, string TransactionKey, string RedeemId, string RewardJson, int Diamonds);

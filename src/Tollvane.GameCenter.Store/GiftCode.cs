namespace Tollvane.GameCenter.Store;

/// <summary>
/// A gift code: its diamonds, when it expires (null: never), how many redeems it allows in all (null: no limit),
/// how many it has had, and whether its event has ended. Each account redeems a code once.
/// </summary>
public sealed record GiftCode(string Code, int Diamonds, DateTimeOffset? ExpiresAt, int? MaxUses, int Uses, bool Ended);

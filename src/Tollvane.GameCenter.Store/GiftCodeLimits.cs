namespace Tollvane.GameCenter.Store;

/// <summary>The game center's brake on guessing gift codes.</summary>
public static class GiftCodeLimits
{
    /// <summary>Unknown codes within <see cref="RefusalWindow"/> that lock an account's redeeming.</summary>
    public const int RefusalsBeforeLock = 5;

    public static readonly TimeSpan RefusalWindow = TimeSpan.FromMinutes(10);

    public static readonly TimeSpan LockDuration = TimeSpan.FromMinutes(15);
}

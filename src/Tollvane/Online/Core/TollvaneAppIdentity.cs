namespace Tollvane.Online.Core;

/// <summary>Who the app is to the platform and on disk.</summary>
public static class TollvaneAppIdentity
{
    /// <summary>
    /// The application's package identifier. Recovery folders are named by a hash of it, so it must never change:
    /// a new value would orphan every archive written before.
    /// </summary>
    public const string PackageIdentifier = "com.tollvane.game";
}

using Tollvane.GameCenter.Store;

namespace Tollvane.Kiln;

/// <summary>The signed-in account of one SDK instance.</summary>
internal sealed record KilnSession(GameCenterAccount Account, bool IsNewUser)
{
    /// <summary>When the sign-in happened, on the SDK's clock; a session older than a day must sign in again.</summary>
    public DateTimeOffset SignedInAt { get; init; }
}

using Tollvane.GameCenter.Store;

namespace Tollvane.Kiln;

/// <summary>The signed-in account of one SDK instance.</summary>
internal sealed record KilnSession(GameCenterAccount Account, bool IsNewUser);

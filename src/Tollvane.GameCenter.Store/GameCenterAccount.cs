namespace Tollvane.GameCenter.Store;

/// <summary>A player account of the game center: its id, the name shown to the player and the code that signs in to it elsewhere.</summary>
public sealed record GameCenterAccount(string UserId, string DisplayName, string AccountCode, DateTimeOffset CreatedAt);

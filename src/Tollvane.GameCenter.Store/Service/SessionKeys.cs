namespace Tollvane.GameCenter.Store.Service;

/// <summary>The hashes of a session's access and refresh tokens, its family and how long it lasts.</summary>
public sealed record SessionKeys(byte[] AccessTokenHash, byte[] RefreshTokenHash, Guid Family, TimeSpan Lifetime);

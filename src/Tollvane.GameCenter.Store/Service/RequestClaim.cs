namespace Tollvane.GameCenter.Store.Service;

/// <summary>
/// A request key as the store knows it: <see cref="Owner"/> is the account that first sent it, and
/// <see cref="Answer"/> what it was answered (null while no answer was kept: the first try may have ended midway);
/// <see cref="Fresh"/> when this call made the claim.
/// </summary>
public sealed record RequestClaim(string Owner, string? Answer, bool Fresh);

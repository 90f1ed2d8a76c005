namespace Tollvane.GameCenter.Store;

/// <summary>An operation named an account the game center does not hold.</summary>
public sealed class UnknownAccountException(string userId)
    : Exception($"The game center holds no account '{userId}'.")
{
    public string UserId { get; } = userId;
}

namespace Tollvane.GameCenter.Store;

/// <summary>The game center cannot be reached, opened or read; the message names where it was looked for.</summary>
public sealed class GameCenterUnavailableException : Exception
{
    public GameCenterUnavailableException(string message)
        : base(message)
    {
    }

    public GameCenterUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

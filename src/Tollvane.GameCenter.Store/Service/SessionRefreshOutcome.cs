namespace Tollvane.GameCenter.Store.Service;

public enum SessionRefreshOutcome
{
    Renewed,

    /// <summary>The token was unknown, expired or of an ended family.</summary>
    Refused,

    /// <summary>The token had been used already: its family is ended now.</summary>
    Replayed,
}

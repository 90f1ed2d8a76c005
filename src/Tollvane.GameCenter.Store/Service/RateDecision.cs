namespace Tollvane.GameCenter.Store.Service;

/// <summary>Whether a counted request is admitted; when not, how long until its window ends.</summary>
public sealed record RateDecision(bool Allowed, int Count, TimeSpan RetryAfter);

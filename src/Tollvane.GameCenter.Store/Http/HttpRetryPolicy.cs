namespace Tollvane.GameCenter.Store.Http;

/// <summary>How often and how patiently the device's store tries a request again.</summary>
public sealed record HttpRetryPolicy(int Attempts, TimeSpan BaseDelay, TimeSpan MaxDelay, TimeSpan Timeout)
{
    public static readonly HttpRetryPolicy Default = new(4, TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(10));

    /// <summary>Full jitter under a capped doubling; a server's Retry-After is kept to, within the cap.</summary>
    public TimeSpan Delay(int attempt, TimeSpan? retryAfter)
    {
        var capped = Math.Min(MaxDelay.TotalMilliseconds, BaseDelay.TotalMilliseconds * Math.Pow(2, attempt - 1));
        var jittered = capped * (0.5 + (Random.Shared.NextDouble() / 2));
        return TimeSpan.FromMilliseconds(retryAfter is { } after ? Math.Min(MaxDelay.TotalMilliseconds, Math.Max(after.TotalMilliseconds, jittered)) : jittered);
    }
}

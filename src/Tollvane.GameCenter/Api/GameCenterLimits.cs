/*
 * Fixes the sizes and times that body reading, sessions and rate counting share.
 */
namespace Tollvane.GameCenter.Api;

/// <summary>The service's fixed limits.</summary>
public static class GameCenterLimits
{
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes; both Kestrel and ReadAsync enforce it.
    /// </summary>
    public const int MaxBodyBytes = 1 << 20;

    public const int MaxJsonDepth = 16;

    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(24);

    public static readonly TimeSpan LimitWindow = TimeSpan.FromMinutes(1);
}

/*
 * Binds configuration to one immutable record, with 20 for each missing limit.
 */
namespace Tollvane.GameCenter;

/// <summary>The service's settings from its configuration ("limits:…", "adminKey").</summary>
public sealed record ServiceSettings(int CodeSignInsPerMinute, int RedeemsPerMinute, string? AdminKey)
{
    /// <summary>
    /// A 15-character admin key becomes null; one of 16 is kept.
    /// </summary>
    public static ServiceSettings From(IConfiguration configuration) => new(
        configuration.GetValue("limits:codeSignInsPerMinute", 20),
        configuration.GetValue("limits:redeemsPerMinute", 20),
        configuration["adminKey"] is { Length: >= 16 } key ? key : null);
}

using System.Text.Json;

namespace Tollvane.Kiln;

/// <summary>The SDK configuration the game passes to "initialize": the app id and the simulated network latency.</summary>
public sealed record KilnConfig(string AppId, int LatencyMs)
{
    public const int DefaultLatencyMs = 150;

    /// <summary>The configuration, or null (with the reason) when the text is not a JSON object with a non-empty "appId".</summary>
    public static KilnConfig? TryParse(string? json, out string problem)
    {
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "the configuration is empty";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the configuration is not a JSON object";
                return null;
            }

            var appId = root.TryGetProperty("appId", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString()?.Trim() : null;
            if (string.IsNullOrEmpty(appId))
            {
                problem = "the configuration has no \"appId\"";
                return null;
            }

            var latency = DefaultLatencyMs;
            if (root.TryGetProperty("latencyMs", out var l) && l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out var value))
            {
                latency = Math.Clamp(value, 0, 10000);
            }

            return new KilnConfig(appId, latency);
        }
        catch (JsonException exception)
        {
            problem = "the configuration is not valid JSON: " + exception.Message;
            return null;
        }
    }
}

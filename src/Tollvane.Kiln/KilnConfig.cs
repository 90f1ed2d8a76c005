using System.Text.Json;
using Tollvane.GameCenter.Store;

namespace Tollvane.Kiln;

/// <summary>
/// The SDK configuration the game passes to "initialize": the app id, the simulated network latency and the
/// sandbox store's products (id, title, price, diamonds).
/// </summary>
public sealed record KilnConfig(string AppId, int LatencyMs)
{
    public const int DefaultLatencyMs = 150;

    /// <summary>The store's products; an entry without a product id is left out.</summary>
    public IReadOnlyList<KilnProduct> Products { get; init; } = [];

    /// <summary>The gift codes the game center is seeded with; an entry without a code or diamonds is left out.</summary>
    public IReadOnlyList<GiftCode> GiftCodes { get; init; } = [];

    public KilnProduct? FindProduct(string? productId) =>
        string.IsNullOrEmpty(productId) ? null : Products.FirstOrDefault(p => string.Equals(p.ProductId, productId, StringComparison.Ordinal));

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

            return new KilnConfig(appId, latency) { Products = ReadProducts(root), GiftCodes = KilnGiftCodeConfig.Read(root) };
        }
        catch (JsonException exception)
        {
            problem = "the configuration is not valid JSON: " + exception.Message;
            return null;
        }
    }

    private static List<KilnProduct> ReadProducts(JsonElement root)
    {
        var products = new List<KilnProduct>();
        if (!root.TryGetProperty("products", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return products;
        }

        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object || Text(entry, "productId") is not { Length: > 0 } id)
            {
                continue;
            }

            var diamonds = entry.TryGetProperty("diamonds", out var d) && d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out var n) ? Math.Max(0, n) : 0;
            products.Add(new KilnProduct(id, Text(entry, "title") ?? id, Text(entry, "price") ?? string.Empty, diamonds));
        }

        return products;
    }

    private static string? Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}

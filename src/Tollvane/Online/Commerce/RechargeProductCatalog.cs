using System.Text.Json;
using System.Text.Json.Serialization;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;

namespace Tollvane.Online.Commerce;

/// <summary>
/// The online products that answer the local diamond packs, read once from the resource
/// "Config/RechargeProductCatalog". Only enabled, complete and unique entries are kept; a missing or broken file
/// leaves the catalog empty, so that no purchase can start, instead of stopping the game.
/// </summary>
public sealed class RechargeProductCatalog
{
    public const string ResourcePath = "Config/RechargeProductCatalog";

    private static readonly JsonSerializerOptions s_readOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
    };

    #pragma warning disable IDE1006 // named as the design names this state
    private static RechargeProductCatalog? instance;

    private readonly List<RechargeProductDefinition> definitions;
    #pragma warning restore IDE1006

    private RechargeProductCatalog(List<RechargeProductDefinition> definitions) => this.definitions = definitions;

    /// <summary>The catalog of this process, loaded on first use.</summary>
    public static RechargeProductCatalog Instance
    {
        get => instance ??= Load(ReadResource());
        internal set => instance = value;
    }

    /// <summary>The kept entries, by sort order, then key.</summary>
    public IReadOnlyList<RechargeProductDefinition> Definitions => definitions;

    /// <summary>The file the resource is read from.</summary>
    public static string ResourceFile => Path.Combine(AppPaths.ResourcesPath, ResourcePath + ".json");

    /// <summary>The first enabled entry selling <paramref name="productId"/>; none for a blank id.</summary>
    public static RechargeProductDefinition? GetProduct(string? productId) => Instance.Find(productId);

    /// <summary>The first kept entry selling <paramref name="productId"/> (ordinal); none for a blank id.</summary>
    public RechargeProductDefinition? Find(string? productId)
    {
        if (string.IsNullOrWhiteSpace(productId))
        {
            return null;
        }

        foreach (var definition in definitions)
        {
            if (definition.Enabled && string.Equals(definition.ProductId, productId, StringComparison.Ordinal))
            {
                return definition;
            }
        }

        return null;
    }

    /// <summary>A catalog from a resource text; absent text is a missing resource.</summary>
    internal static RechargeProductCatalog Load(string? text)
    {
        if (text is null)
        {
            Log.Error("Recharge product catalog is missing: no JSON text resource at " + ResourceFile + ".");
            return new RechargeProductCatalog([]);
        }

        List<RechargeProductDefinition?>? products;
        try
        {
            products = JsonSerializer.Deserialize<CatalogFile>(text, s_readOptions)?.Products;
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Recharge product catalog could not be parsed: " + error.Message);
            return new RechargeProductCatalog([]);
        }

        return new RechargeProductCatalog(Sanitize(products ?? []));
    }

    private static string? ReadResource()
    {
        try
        {
            return File.ReadAllText(ResourceFile);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static List<RechargeProductDefinition> Sanitize(List<RechargeProductDefinition?> products)
    {
        var kept = new List<RechargeProductDefinition>(products.Count);
        var seenIds = new HashSet<string>(StringComparer.Ordinal);
        var seenKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in products)
        {
            if (entry is null || !entry.Enabled)
            {
                continue;
            }

            if (string.IsNullOrWhiteSpace(entry.Key) || string.IsNullOrWhiteSpace(entry.ProductId) || entry.BaseDiamonds <= 0)
            {
                Log.Error("Recharge product catalog contains an incomplete enabled product.");
                continue;
            }

            // The id is remembered even when its entry falls for its key, so a later entry with that id falls too.
            if (!seenIds.Add(entry.ProductId) || !seenKeys.Add(entry.Key))
            {
                Log.Error("Recharge product catalog contains a duplicate product key or product id: " + entry.ProductId);
                continue;
            }

            if (string.IsNullOrWhiteSpace(entry.RewardKey))
            {
                entry.RewardKey = RechargeProductDefinition.DefaultRewardKey;
            }

            entry.FixedPrice ??= string.Empty;
            kept.Add(entry);
        }

        // OrderBy is stable: entries equal in both keys keep their file order.
        return [.. kept.OrderBy(static d => d.SortOrder).ThenBy(static d => d.Key, StringComparer.Ordinal)];
    }

    private sealed class CatalogFile
    {
        public List<RechargeProductDefinition?>? Products { get; set; }
    }
}

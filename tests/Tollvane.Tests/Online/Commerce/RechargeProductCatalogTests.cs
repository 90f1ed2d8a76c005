/*
 * Checks how RechargeProductCatalog.Load turns JSON into an ordered product list, which entries it
 * drops and what it logs. Small texts built by Products and P are compared by surviving keys and
 * by error messages; the last test loads the shipped catalog and holds it against the pack table
 * and the SDK price list. Logging goes through static sinks, so the constructor puts in a
 * capturing sink before a test runs and Dispose takes it out again.
 */
using System.Text.Json;
using Tollvane.Engine.Logging;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Online.Commerce;

namespace Tollvane.Tests.Online.Commerce;

/// <summary>
/// Log sinks are static. Tests in one xUnit collection do not run in parallel with each other, so
/// another class of this collection cannot write into _logs midway.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class RechargeProductCatalogTests : IDisposable
{
    private const string Incomplete = "Recharge product catalog contains an incomplete enabled product.";
    private const string Duplicate = "Recharge product catalog contains a duplicate product key or product id: ";

    private readonly CapturingLogSink _logs = new();

    /// <summary>
    /// xUnit builds a new instance per test, so _logs starts empty. Clearing first drops sinks that
    /// earlier tests may have left.
    /// </summary>
    public RechargeProductCatalogTests()
    {
        Log.ClearSinks();
        Log.AddSink(_logs);
    }

    public void Dispose() => Log.RemoveSink(_logs);

    /// <summary>
    /// Columns are the text, the expected keys and the expected errors, both in order. In the first
    /// row k1 wins in spite of its higher sort value, so duplicates are settled before sorting.
    /// With equal sort values the key decides, and ordinal order puts B (66) before a (97).
    /// </summary>
    public static TheoryData<string, string[], string[]> Fixtures => new()
    {
        // Same product id twice: the first in file order stays.
        { Products(P("k1", "p1", sort: 2), P("k2", "p1", sort: 1)), ["k1"], [Duplicate + "p1"] },
        // B falls for its key; C falls for the id B recorded.
        { Products(P("k1", "p1"), P("k1", "p2"), P("k2", "p2")), ["k1"], [Duplicate + "p2", Duplicate + "p2"] },
        // Sort order, then key, ordinal.
        { Products(P("b", "p1", sort: 2), P("z", "p2", sort: 1), P("a", "p3", sort: 1)), ["a", "z", "b"], [] },
        { Products(P("B", "p1"), P("a", "p2")), ["B", "a"], [] },
        // Incomplete enabled entries are dropped with an error; disabled ones silently; nulls too.
        { Products(P("k1", "p1", diamonds: 0), P("k2", "p2", enabled: false, diamonds: 0), "null"), [], [Incomplete] },
        { Products(P(" ", "p1"), P("k2", "  "), "{\"Key\":\"k3\",\"ProductId\":\"p3\",\"Enabled\":true}"), [], [Incomplete, Incomplete, Incomplete] },
        // Member names in any case, enumerations as names or numbers.
        { "{\"PRODUCTS\":[{\"key\":\"k\",\"productid\":\"p\",\"basediamonds\":5,\"enabled\":true,\"rechargeType\":\"diamonds\",\"productKind\":1}]}", ["k"], [] },
        // Roots that hold no product list.
        { "{}", [], [] },
        { "{\"products\":null}", [], [] },
        { "null", [], [] },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Loading_keeps_enabled_complete_unique_entries_in_order(string text, string[] keys, string[] errors)
    {
        var catalog = RechargeProductCatalog.Load(text);

        // Both comparisons cover order and count, so a surplus error fails a row even when the
        // right keys survive.
        Assert.Equal(keys, catalog.Definitions.Select(static d => d.Key));
        Assert.Equal(errors, _logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The rows are a cut-off text, an array root, a word where a number belongs, an unknown
    /// enumeration name and an object where the list belongs. A value of the wrong type thus counts
    /// as a parse failure, not as an incomplete entry.
    /// </summary>
    [Theory]
    [InlineData("{\"products\":[")]
    [InlineData("[]")]
    [InlineData("{\"products\":[{\"Key\":\"k\",\"BaseDiamonds\":\"many\"}]}")]
    [InlineData("{\"products\":[{\"Key\":\"k\",\"RechargeType\":\"Gold\"}]}")]
    [InlineData("{\"products\":{}}")]
    public void A_text_that_cannot_be_read_leaves_an_empty_catalog(string text)
    {
        var catalog = RechargeProductCatalog.Load(text);

        Assert.Empty(catalog.Definitions);
        Assert.StartsWith("Recharge product catalog could not be parsed: ", Assert.Single(_logs.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_missing_resource_is_logged_with_its_path_and_leaves_an_empty_catalog()
    {
        var catalog = RechargeProductCatalog.Load(null);

        Assert.Empty(catalog.Definitions);
        var error = Assert.Single(_logs.Messages(LogLevel.Error));
        Assert.Contains(Path.Combine("Config", "RechargeProductCatalog.json"), error);
    }

    /// <summary>
    /// The kept entry has a blank RewardKey and no price or enumerations, so blank and absent
    /// members both get defaults. P1 differs from p1 in case alone, and p2 is in the text but
    /// disabled; neither is found.
    /// </summary>
    [Fact]
    public void Defaults_fill_a_kept_entry_and_lookups_want_an_enabled_exact_id()
    {
        var catalog = RechargeProductCatalog.Load(Products(
            "{\"Key\":\"k1\",\"ProductId\":\"p1\",\"BaseDiamonds\":60,\"Enabled\":true,\"RewardKey\":\" \"}",
            P("k2", "p2", enabled: false)));

        var kept = Assert.Single(catalog.Definitions);
        Assert.Equal(("diamonds", "", RechargeType.Diamonds, RechargeProductKind.Consumable), (kept.RewardKey, kept.FixedPrice, kept.RechargeType, kept.ProductKind));
        Assert.Same(kept, catalog.Find("p1"));
        Assert.Null(catalog.Find("P1"));
        Assert.Null(catalog.Find("p2"));
        Assert.Null(catalog.Find("  "));
        Assert.Null(catalog.Find(null));
    }

    [Fact]
    public void The_shipped_packs_are_sold_at_their_shown_price_for_the_diamonds_they_show()
    {
        var catalog = CommerceTestBed.ShippedCatalog();
        var packs = ConfigTables.Load(Path.Combine(ShippedAssets.Directory, ConfigTables.ConfigFolder)).IapData;
        using var sdkConfig = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedAssets.Directory, "StreamingAssets", "config", "nimsdk_direct_config.json")));
        // ToDictionary throws on a repeated key, so a product id listed twice in the SDK file
        // fails the test here.
        var sdkPrices = sdkConfig.RootElement.GetProperty("products").EnumerateArray()
            .ToDictionary(static p => p.GetProperty("productId").GetString()!, static p => p.GetProperty("price").GetString());

        Assert.Empty(_logs.Messages(LogLevel.Error));
        Assert.Equal(8, catalog.Definitions.Count);
        Assert.Null(catalog.Find(IapEnums.GetName(IapEnums.IapId.RetiredPack)));
        Assert.Null(catalog.Find(IapEnums.GetName(IapEnums.IapId.FreePack)));
        // The free pack is skipped because the catalog has no product for it, as the lookup above
        // shows.
        foreach (var pack in packs.Where(static p => p.TypeIap != IapEnums.TypeIap.FreePack))
        {
            Assert.Equal(IapEnums.GetName(pack.id), pack.IapId);
            var product = catalog.Find(pack.IapId);
            Assert.NotNull(product);
            Assert.Equal(product.BaseDiamonds, pack.Value);
            Assert.Equal(product.FixedPrice, pack.PriceOffline);
        }

        // The indexer throws for an unknown id, so a catalog product must be listed in the SDK
        // file as well as priced alike.
        foreach (var product in catalog.Definitions)
        {
            Assert.Equal(product.FixedPrice, sdkPrices[product.ProductId!]);
        }

        Assert.Equal(
            ["small_diamonds_packs", "medium_diamonds_packs", "big_diamonds_pack", "big_diamonds_pack_2", "big_diamonds_pack_3", "big_diamonds_pack_4", "big_diamonds_pack_5", "big_diamonds_pack_6"],
            catalog.Definitions.Select(static d => d.ProductId));
        var free = Assert.Single(packs, static p => p.TypeIap == IapEnums.TypeIap.FreePack);
        Assert.Equal((IapEnums.IapId.FreePack, 2), (free.id, free.Value));
        Assert.DoesNotContain(packs, static p => p.id == IapEnums.IapId.RetiredPack);
    }

    /// <summary>
    /// Entries are joined as raw JSON, which lets a fixture pass the literal null or a hand-written
    /// object.
    /// </summary>
    private static string Products(params string[] entries) => "{\"products\":[" + string.Join(",", entries) + "]}";

    /// <summary>
    /// The defaults give a complete, enabled entry, so a call names just what its case is about.
    /// </summary>
    private static string P(string key, string productId, int sort = 0, int diamonds = 10, bool enabled = true) =>
        JsonSerializer.Serialize(new { Key = key, ProductId = productId, SortOrder = sort, BaseDiamonds = diamonds, Enabled = enabled });
}

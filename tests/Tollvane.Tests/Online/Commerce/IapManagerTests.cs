/*
 * Checks how IapManager turns a pack id into a purchase. The id must be in the local table
 * _IapData and also have an enabled product in RechargeProductCatalog; then startPurchase reaches
 * the scripted bridge, otherwise the player sees a banner and the log gives the reason.
 * CommerceTestBed supplies bridge, catalog, banner and log, and the manager under test is a
 * component created after it.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Online.Commerce;

namespace Tollvane.Tests.Online.Commerce;

/// <summary>
/// The bed replaces static state, and xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class IapManagerTests : IDisposable
{
    private readonly CommerceTestBed _bed = new();
    private readonly IapManager _manager;

    public IapManagerTests()
    {
        _manager = new GameObject("IapManager").AddComponent<IapManager>();
        // The table arrives after the component was added and no rebuild is called here; the
        // lookup fills a map that is still empty.
        _manager._IapData = ConfigTables.Load(Path.Combine(ShippedAssets.Directory, ConfigTables.ConfigFolder)).IapData;
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_paid_pack_starts_the_purchase_of_its_catalog_product()
    {
        _manager.BuyProductWithID("big_diamonds_pack_3");

        Assert.Equal(["big_diamonds_pack_3"], _bed.Bridge.CallsTo("startPurchase").Select(static c => (string)c.Args[0]!));
        // No event has been delivered, so the purchase is still open.
        Assert.True(Tollvane.Online.Commerce.TollvanePurchaseProcessor.IsPurchaseInFlight);
    }

    /// <summary>
    /// The warnings are ids missing from the local table: matching is case-sensitive, and null is
    /// logged as an empty id. free_pack is in the table but has no enabled online product, which is
    /// logged as an error. The banner is the same for both, so only the log tells them apart.
    /// </summary>
    [Theory]
    [InlineData("retired_pack", LogLevel.Warning, "IapManager: rejected an unknown local product. productId=retired_pack")]
    [InlineData("Small_Diamonds_Packs", LogLevel.Warning, "IapManager: rejected an unknown local product. productId=Small_Diamonds_Packs")]
    [InlineData(null, LogLevel.Warning, "IapManager: rejected an unknown local product. productId=")]
    [InlineData("free_pack", LogLevel.Error, "IapManager: local product has no enabled online product definition. localProductId=free_pack")]
    public void A_pack_without_a_sellable_product_is_unavailable(string? productId, LogLevel level, string logged)
    {
        _manager.BuyProductWithID(productId);

        Assert.Empty(_bed.Bridge.CallsTo("startPurchase"));
        Assert.Equal("This product is unavailable.", _bed.Message);
        Assert.Contains(logged, _bed.Logs.Messages(level));
    }

    [Fact]
    public void An_empty_catalog_makes_every_pack_unavailable()
    {
        // The text breaks off in the middle of the array. Load yields a catalog without products
        // instead of throwing, and the bed puts the shipped one back on Dispose.
        RechargeProductCatalog.Instance = RechargeProductCatalog.Load("{\"products\":[");

        _manager.BuyProductWithID("small_diamonds_packs");

        Assert.Empty(_bed.Bridge.CallsTo("startPurchase"));
        Assert.Equal("This product is unavailable.", _bed.Message);
    }

    [Fact]
    public void The_map_keeps_the_first_of_repeated_ids_and_prices_come_from_the_first_matching_pack()
    {
        var first = new IAPData { id = IapEnums.IapId.SmallDiamondsPack, IapId = "small_diamonds_packs", PriceOffline = "$0.99" };
        // The null entry and the empty id must be skipped. The second pack repeats an id at
        // another price, so "$9" would show that the later one had won.
        _manager._IapData = [first, null!, new IAPData { id = IapEnums.IapId.SmallDiamondsPack, IapId = "small_diamonds_packs", PriceOffline = "$9" }, new IAPData { IapId = "" }];
        // Makes the map follow the new table without waiting for a lookup to find it empty.
        _manager.RebuildProductCatalog();

        Assert.True(_manager.TryGetProduct("small_diamonds_packs", out var pack));
        Assert.Same(first, pack);
        Assert.Equal(1, _bed.Logs.Count("IapManager: duplicate local product identifier was ignored. productId=small_diamonds_packs"));
        Assert.Equal("$0.99", _manager.ReturnThePrice(IapEnums.IapId.SmallDiamondsPack));
        // A pack that isn't in the table has an empty price, not null.
        Assert.Equal("", _manager.ReturnThePrice(IapEnums.IapId.BigDiamondsPack6));
        Assert.False(_manager.TryGetProduct("", out _));
    }

    [Fact]
    public void An_empty_map_is_rebuilt_on_lookup()
    {
        var manager = new GameObject("Late").AddComponent<IapManager>();
        manager._IapData = [new IAPData { IapId = "small_diamonds_packs" }];

        Assert.True(manager.TryGetProduct("small_diamonds_packs", out _));
    }
}

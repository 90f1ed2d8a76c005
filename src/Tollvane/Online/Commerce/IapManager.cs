using Tollvane.Engine.Logging;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Online.Commerce;

/// <summary>
/// The local diamond packs of the shop and the way a pack view buys one: a local product id is only paid for
/// when an enabled catalog entry answers it, and what is granted is the catalog's, never the pack's.
/// </summary>
public sealed class IapManager : Singleton<IapManager>
{
    public IAPData[] _IapData = [];

    private readonly Dictionary<string, IAPData> _productsById = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (!RegisterInstance())
        {
            return;
        }

        RebuildProductCatalog();

        // Read the catalog while the scene loads, not on the first tap of a pack.
        _ = RechargeProductCatalog.Instance;
    }

    /// <summary>Starts the purchase of a paid pack by its local product id.</summary>
    public void BuyProductWithID(string? productId)
    {
        if (!TryGetProduct(productId, out var pack))
        {
            Log.Warning("IapManager: rejected an unknown local product. productId=" + productId);
            MessageManagerExtension.ShowMessage(TollvanePurchaseProcessor.MessageUnavailable);
            return;
        }

        if (RechargeProductCatalog.GetProduct(pack.IapId) is not { } definition)
        {
            Log.Error("IapManager: local product has no enabled online product definition. localProductId=" + pack.IapId);
            MessageManagerExtension.ShowMessage(TollvanePurchaseProcessor.MessageUnavailable);
            return;
        }

        TollvanePurchaseProcessor.StartPurchase(definition.ProductId);
    }

    /// <summary>The price text of the first pack with this id; "" when none carries it.</summary>
    public string ReturnThePrice(IapEnums.IapId id)
    {
        foreach (var pack in _IapData)
        {
            if (pack is not null && pack.id == id)
            {
                return pack.PriceOffline;
            }
        }

        return string.Empty;
    }

    /// <summary>Maps each local product id to its first pack; a repeated id is reported and ignored.</summary>
    public void RebuildProductCatalog()
    {
        _productsById.Clear();
        foreach (var pack in _IapData)
        {
            if (pack is null || string.IsNullOrEmpty(pack.IapId))
            {
                continue;
            }

            if (!_productsById.TryAdd(pack.IapId, pack))
            {
                Log.Warning("IapManager: duplicate local product identifier was ignored. productId=" + pack.IapId);
            }
        }
    }

    public bool TryGetProduct(string? productId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IAPData? pack)
    {
        if (_productsById.Count == 0)
        {
            RebuildProductCatalog();
        }

        pack = null;
        return productId is not null && _productsById.TryGetValue(productId, out pack);
    }
}

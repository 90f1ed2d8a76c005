using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;

namespace Tollvane.App;

/// <summary>
/// The developer aid of --buy: once the game scene is in and the SDK is ready, buys one pack through
/// <see cref="IapManager.BuyProductWithID"/>, exactly as a pack view would, so the purchase can be tried before the
/// diamond shop exists.
/// </summary>
public sealed class DeveloperPurchase : Behaviour
{
    // A moment to look at the game before the sheet covers it.
    private const double SettleSeconds = 1.5;

    private string _pack = string.Empty;
    private double _readySince = -1;

    public static void Create(string pack)
    {
        var holder = new GameObject("DeveloperPurchase");
        DontDestroyOnLoad(holder);
        holder.AddComponent<DeveloperPurchase>()._pack = pack;
    }

    protected override void Update()
    {
        if (IapManager.InstanceAwake() is not { } iap || !TollvaneCloudGateway.IsBootstrapReady)
        {
            return;
        }

        if (_readySince < 0)
        {
            _readySince = Time.realtimeSinceStartup;
        }
        else if (Time.realtimeSinceStartup - _readySince >= SettleSeconds)
        {
            iap.BuyProductWithID(_pack);
            Destroy(gameObject);
        }
    }
}

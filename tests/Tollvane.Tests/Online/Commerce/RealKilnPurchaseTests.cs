using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Native;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln;
using Tollvane.Kiln.Ui;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;
using Tollvane.Sdk;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.Tests.Online.Commerce;

/// <summary>The game and the desktop SDK together: a pack bought through the sandbox sheet, pressed where it is drawn.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class RealKilnPurchaseTests : IDisposable
{
    private readonly TempDataFolder _folder = new("tlv-kiln-purchase-");
    private readonly ITollvaneCloudSdk? _previousSdk = TollvaneCloudGateway.Sdk;
    private readonly HeadlessHost _host;
    private readonly SdkEventHandler _hostHandler;
    private readonly IapManager _iap;
    private readonly MessageManager _messages;

    public RealKilnPurchaseTests()
    {
        NativeRegistry.Clear();
        KilnMainThreadDispatcher.Reset();
        NimbraSdkKiln.ResetForTesting();
        _host = new HeadlessHost();
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = KilnCloudSdk.Instance;
        TollvaneCloudGateway.Board = null;
        TollvanePurchaseProcessor.ClearInFlight();
        RechargeProductCatalog.Instance = CommerceTestBed.ShippedCatalog();
        PlayerData.Load();
        NimbraSdkKilnBridge.Register(new KilnOptions { DataFolder = _folder.Path, LatencyOverrideMs = 0 });

        // What the bootstrap host does with events: opens the gate on Ready and offers the rest to the processor.
        _hostHandler = static (name, payload) =>
        {
            if (name == "BootstrapReady")
            {
                TollvaneCloudGateway.NotifyBootstrapReady();
            }
            else
            {
                TollvanePurchaseProcessor.HandleSdkEvent(name, payload);
            }
        };
        NimbraSdkKiln.OnEvent += _hostHandler;

        new GameObject("ActionEventDispatcher").AddComponent<ActionEventDispatcher>();
        _messages = new GameObject("MessageManager").AddComponent<MessageManager>();
        _iap = new GameObject("IapManager").AddComponent<IapManager>();
        _iap._IapData = ConfigTables.Load(Path.Combine(ShippedAssets.Directory, ConfigTables.ConfigFolder)).IapData;

        var config = File.ReadAllText(Path.Combine(ShippedAssets.Directory, "StreamingAssets", "config", "nimsdk_direct_config.json"));
        Assert.True(NimbraSdkKiln.Initialize(config));
        Assert.True(NimbraSdkKiln.InstallBuiltinUi());
        NimbraSdkKiln.SetSnapshotProvider(new WalletProvider());
        NimbraSdkKiln.Bootstrap();
        Until(static () => TollvaneCloudGateway.IsBootstrapReady, "bootstrap");
    }

    public void Dispose()
    {
        NimbraSdkKiln.OnEvent -= _hostHandler;
        TollvanePurchaseProcessor.ClearInFlight();
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _previousSdk;
        NimbraSdkKiln.ResetForTesting();
        KilnMainThreadDispatcher.Reset();
        NativeRegistry.Clear();
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_pack_bought_on_the_sandbox_sheet_arrives_once_doubled_the_first_time()
    {
        var screens = Object.FindObjectOfType<KilnScreens>()!;

        Buy(screens);
        Until(() => PlayerData.Diamonds == 120 && _messages.Message.Length > 0, "first purchase");
        Assert.Equal("Received 120 Diamonds", _messages.Message);
        Assert.Equal(1, CommerceTestBed.Ledger);

        Buy(screens);
        Until(() => PlayerData.Diamonds == 180, "second purchase");
        Assert.Equal(2, CommerceTestBed.Ledger);
        Assert.Equal("Received 60 Diamonds", _messages.Message);

        _host.RunFrames(30);
        Assert.Equal(180, PlayerData.Diamonds);
        using var store = SqliteGameCenterStore.Open(Path.Combine(_folder.Path, KilnOptions.DefaultGameCenterFileName));
        Until(() => store.ReadOpenPurchases(NimbraSdkKiln.GetUserId()).Count == 0, "both finished as handled");
        Assert.Equal(2, store.CountPurchases(NimbraSdkKiln.GetUserId(), "small_diamonds_packs"));
    }

    private void Buy(KilnScreens screens)
    {
        _iap.BuyProductWithID("small_diamonds_packs");
        Until(() => screens.IsPurchaseSheetVisible, "the purchase sheet");
        Assert.Contains("$0.99", screens.PurchaseSheetText, StringComparison.Ordinal);
        var buy = ScreenCenter(screens.BuyButton!);
        _host.Platform.MovePointer(buy);
        _host.Platform.SetPointerHeld(true);
        _host.StepFrame();
        _host.Platform.SetPointerHeld(false);
        _host.StepFrame();
        Assert.False(screens.IsPurchaseSheetVisible);
    }

    private static Vector2 ScreenCenter(Button button)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);

        // The headless window is the canvas's reference size, so canvas points are screen points.
        var center = (corners[0] + corners[2]) / 2f;
        return new Vector2(center.X, center.Y);
    }

    private void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            _host.StepFrame();
            Thread.Sleep(1);
        }
    }

    private sealed class WalletProvider : NimbraSdkSnapshotProvider
    {
        public override string? BuildSnapshot() => string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"schemaVersion\":4,\"ownerUserId\":\"{NimbraSdkKiln.GetUserId()}\",\"wallet\":{{\"diamonds\":{PlayerData.Diamonds}}},\"progress\":{{\"level\":1}}}}");

        public override void ApplySnapshot(string dataJson)
        {
        }
    }
}

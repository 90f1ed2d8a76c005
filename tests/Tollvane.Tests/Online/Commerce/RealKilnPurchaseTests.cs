/*
 * Buys a pack twice from end to end in a headless host. The constructor clears static state,
 * registers the desktop bridge on a temporary folder, loads scene 0 and steps frames until the
 * game scene is ready. Buy goes through IapManager and presses the sheet's button with the
 * pointer; the test then follows the result through PlayerData, banner, HUD, ledger and the SDK's
 * own purchase file. Frames advance only when the host steps them, so each wait goes through Until
 * or RunFor.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Native;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Engine.Storage;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln;
using Tollvane.Kiln.Ui;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;
using Tollvane.Scenes;
using Tollvane.Sdk;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.Tests.Online.Commerce;

/// <summary>
/// The whole game on the desktop SDK: the entry scene bootstraps through the real host, the game scene comes up, a
/// pack is bought as its pack view would and "Buy" is pressed where the sandbox sheet draws it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class RealKilnPurchaseTests : IDisposable
{
    private readonly TempDataFolder _folder = new("tlv-kiln-purchase-");
    private readonly ITollvaneCloudSdk? _previousSdk = TollvaneCloudGateway.Sdk;
    private readonly HeadlessHost _host;

    public RealKilnPurchaseTests()
    {
        // Registrations and SDK state are static, so what an earlier test left is cleared before
        // the host is created.
        NativeRegistry.Clear();
        KilnMainThreadDispatcher.Reset();
        NimbraSdkKiln.ResetForTesting();
        _host = new HeadlessHost();
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = KilnCloudSdk.Instance;
        TollvanePurchaseProcessor.ClearInFlight();
        RechargeProductCatalog.Instance = CommerceTestBed.ShippedCatalog();
        // Must come before scene 0 is loaded, because the entry scene starts the SDK through this
        // bridge.
        NimbraSdkKilnBridge.Register(new KilnOptions { DataFolder = _folder.Path, LatencyOverrideMs = 0 });
        GameScenes.Register();
        SceneManager.LoadScene(0);
        // LoadScene alone is not enough: the scene must have changed, loading must have ended, the
        // gate must be open and IapManager must exist before a purchase can start.
        Until(static () => SceneManager.GetActiveScene().name == "Scene-Dev" && LoadingManager.Instance is { IsLoading: false }
            && TollvaneCloudGateway.IsBootstrapReady && IapManager.Instance is not null, "the game scene through the SDK");
    }

    public void Dispose()
    {
        TollvanePurchaseProcessor.ClearInFlight();
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _previousSdk;
        // The bridge is shut down before the folder is deleted, since its data lies there.
        NimbraSdkKilnBridge.ShutDown();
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
        var hud = UIGameManager.Instance!;

        Buy(screens);
        // Waits for the banner as well as the balance, so the next line does not depend on which
        // comes first. The pack holds 60 diamonds: doubled it gives 120, and the second purchase
        // adds a plain 60 for 180.
        Until(() => PlayerData.Diamonds == 120 && MessageManager.Instance!.Message.Length > 0, "first purchase");
        Assert.Equal("Received 120 Diamonds", MessageManager.Instance!.Message);
        Assert.Equal(1, CommerceTestBed.Ledger);
        // Gives the HUD frames to catch up with PlayerData before its label is read.
        _host.RunFor(3);
        Assert.Equal("120", hud._UiTextDiamonds?.text ?? hud._TextDiamonds?.text);

        Buy(screens);
        Until(() => PlayerData.Diamonds == 180, "second purchase");
        Assert.Equal(2, CommerceTestBed.Ledger);
        Assert.Equal("Received 60 Diamonds", MessageManager.Instance!.Message);

        // A late second delivery would show up in these extra frames as a balance above 180.
        _host.RunFor(3);
        Assert.Equal(180, PlayerData.Diamonds);
        Assert.Equal(180, Preferences.GetInt(PlayerData.KeyDiamonds));
        using var store = SqliteGameCenterStore.Open(Path.Combine(_folder.Path, KilnOptions.DefaultGameCenterFileName));
        // Finishing may reach the purchase file after the diamonds are granted, so this is
        // awaited, not asserted at once.
        Until(() => store.ReadOpenPurchases(NimbraSdkKiln.GetUserId()).Count == 0, "both finished as handled");
        Assert.Equal(2, store.CountPurchases(NimbraSdkKiln.GetUserId(), "small_diamonds_packs"));
    }

    private void Buy(KilnScreens screens)
    {
        IapManager.Instance!.BuyProductWithID("small_diamonds_packs");
        Until(() => screens.IsPurchaseSheetVisible, "the purchase sheet");
        Assert.Contains("$0.99", screens.PurchaseSheetText, StringComparison.Ordinal);
        var buy = ScreenCenter(screens.BuyButton!);
        // Press and release each get a frame of their own; without a step in between, the button
        // would never see the pointer held down.
        _host.Platform.MovePointer(buy);
        _host.Platform.SetPointerHeld(true);
        _host.StepFrame();
        _host.Platform.SetPointerHeld(false);
        _host.StepFrame();
        Assert.False(screens.IsPurchaseSheetVisible);
    }

    private static Vector2 ScreenCenter(Button button)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (100, 50) and
        // (300, 110) give (200, 80).
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);

        // The headless window is the canvas's reference size, so canvas points are screen points.
        var center = (corners[0] + corners[2]) / 2f;
        return new Vector2(center.X, center.Y);
    }

    private void Until(Func<bool> condition, string what)
    {
        // The limit is real time, not a number of frames, because work outside the frame loop may
        // be what is awaited. The short sleep leaves other threads time to run between frames.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            _host.StepFrame();
            Thread.Sleep(1);
        }
    }
}

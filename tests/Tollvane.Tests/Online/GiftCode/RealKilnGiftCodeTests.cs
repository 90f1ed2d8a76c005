/*
 * Runs gift codes and sign-out end to end over NimbraSdkKilnBridge, in a headless host whose
 * frames are stepped by hand. The constructor clears static state, registers the bridge factory
 * and the scenes, loads scene 0 and waits for the game scene, so each test starts in play. Results
 * arrive after a varying number of frames, so tests wait through Until, which steps frames until
 * its condition holds or thirty seconds have passed.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Native;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Kiln;
using Tollvane.Kiln.Ui;
using Tollvane.Online.Bootstrap;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;
using Tollvane.Online.GiftCode;
using Tollvane.Scenes;
using Tollvane.Sdk;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.Tests.Online.GiftCode;

/// <summary>
/// The whole game on the desktop SDK: the entry scene bootstraps through the real host and the game scene comes up;
/// gift codes are redeemed in the dialog and the player signs out, with the HeadlessHost's missing restart bridge
/// taking the teardown path.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class RealKilnGiftCodeTests : IDisposable
{
    private readonly TempDataFolder _folder = new("tlv-kiln-giftcode-");
    private readonly ITollvaneCloudSdk? _previousSdk = TollvaneCloudGateway.Sdk;
    private readonly HeadlessHost _host;
    /// <summary>
    /// Bridges in the order the factory made them; the sign-out test uses the count and the last
    /// entry to show that a new one was built.
    /// </summary>
    private readonly List<NimbraSdkKilnBridge> _bridges = [];

    public RealKilnGiftCodeTests()
    {
        // Leftovers go first: a bridge factory, queued work or SDK state from an earlier test
        // would otherwise take part in this bootstrap.
        NativeRegistry.Clear();
        KilnMainThreadDispatcher.Reset();
        NimbraSdkKiln.ResetForTesting();
        _host = new HeadlessHost();
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = KilnCloudSdk.Instance;
        TollvaneRedeemProcessor.ResetForTests();
        TollvaneRedeemJournal.ResetForColdStart();
        TollvaneLogoutController.ResetForTests();
        // A folder of its own gives each test an unused store; with a shared one, WELCOME100 could
        // already be spent when its test begins.
        var options = new KilnOptions { DataFolder = _folder.Path, LatencyOverrideMs = 0 };
        // Has to be registered before scene 0 loads, because the bootstrap there is what asks for
        // the bridge.
        NativeRegistry.RegisterClass(NimbraSdkKilnBridge.ClassName, _ =>
        {
            var bridge = new NimbraSdkKilnBridge(options);
            _bridges.Add(bridge);
            return bridge;
        });
        GameScenes.Register();
        SceneManager.LoadScene(0);
        UntilInGame();
    }

    public void Dispose()
    {
        TollvaneRedeemProcessor.ResetForTests();
        TollvaneLogoutController.ResetForTests();
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _previousSdk;
        TollvaneCloudGateway.Board = null;
        // The bridge is shut down before its data folder is disposed further below.
        NimbraSdkKilnBridge.ShutDown();
        NimbraSdkKiln.ResetForTesting();
        KilnMainThreadDispatcher.Reset();
        NativeRegistry.Clear();
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void WELCOME100_is_granted_once_and_a_second_try_says_it_was_used()
    {
        UIGameManager.Instance!.OpenGiftCode();
        _host.StepFrame();
        var view = GiftCodeView.Instance!;
        view.GiftCodeInput!.text = "welcome100";
        view.OnClickClaim();
        // The flag drops when the outcome arrives, so the banner read next belongs to this redeem
        // and not to an earlier one.
        Until(() => !view.IsWaitingForOutcome, "the first redeem");
        Assert.Equal("Rewards have been delivered: Diamonds x100", MessageManager.Instance!.Message);
        Assert.Equal(100, PlayerData.Diamonds);

        // Capitals and full-width characters both count as the code first typed in lower case, so
        // neither spelling can be used to collect it again.
        foreach (var typed in new[] { "WELCOME100", "ＷＥＬＣＯＭＥ１００" })
        {
            view.GiftCodeInput.text = typed;
            view.OnClickClaim();
            Until(() => !view.IsWaitingForOutcome, "a second redeem");
            Assert.Equal("You have already used this gift code.", MessageManager.Instance!.Message);
        }

        Assert.Equal(100, PlayerData.Diamonds);
        // Three redeems were sent, but only the one that paid left a key in the ledger.
        Assert.Single(TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedRedeemsKey));
    }

    [Fact]
    public void Signing_out_cancels_the_redeem_wipes_the_account_and_bootstraps_again_and_the_guest_comes_back_whole()
    {
        var first = _bridges[^1];
        var userId = NimbraSdkKiln.GetUserId();
        var oldBoard = GameManager.Instance!;
        // The sign-out wipes the local preferences, so if 42 shows up again at the end it must
        // have come from the cloud.
        PlayerData.Diamonds = 42;
        PlayerData.SaveDiamonds();

        var outcomes = new List<TollvaneRedeemOutcome>();
        // No frame is stepped after this, so the redeem is still in flight when the logout begins.
        TollvaneRedeemProcessor.Redeem("MERGE500", outcomes.Add);
        var results = new List<(bool, string)>();
        TollvaneLogoutController.RequestLogout((ok, message) => results.Add((ok, message)));
        TollvaneLogoutController.RequestLogout((ok, message) => results.Add((ok, message)));

        // The two callbacks may run in either order. True sorts above false, so descending order
        // puts the success first.
        Assert.Equal([(true, ""), (false, "Sign out is already in progress.")], results.OrderByDescending(static r => r.Item1));
        Assert.Equal("REDEEM_CANCELLED", Assert.Single(outcomes).ErrorCode);
        Assert.Equal(1, TollvaneLogoutController.Generation);
        // Passes only if not one of the managed keys is still present in Preferences.
        Assert.DoesNotContain(TollvaneCloudProjection.EnumerateManagedPrefKeys(), Preferences.HasKey);
        Assert.Equal(string.Empty, TollvaneCloudGateway.ReadOwnerUserId());
        Assert.False(TollvaneCloudGateway.IsCloudWriteGateOpen);

        // The reload has to stop at the sign-in screen; the pattern returns the screen object only
        // once it is showing, and the test then presses its button.
        var screens = Until(() => Object.FindObjectOfType<KilnScreens>() is { IsSignInVisible: true } s ? s : null, "the sign-in screen");
        Assert.True(oldBoard.IsDestroyed);
        Assert.False(TollvaneLogoutController.IsSigningOut);
        Assert.NotSame(first, _bridges[^1]);
        Assert.Equal(2, _bridges.Count);
        Assert.Equal("Scene-Init", SceneManager.GetActiveScene().name);
        // The static instance must be the host living in the reloaded scene, not one left from
        // before the sign-out.
        Assert.Same(TollvaneNimbraSdkBootstrap.Instance, Object.FindObjectOfType<TollvaneNimbraSdkBootstrap>());
        Assert.Equal(0, PlayerData.Diamonds);
        Assert.True(_host.LogSink.Contains("logout_restart_fallback"));

        screens.PressContinueAsGuest();
        UntilInGame();
        // The guest gets the same id as before, which is what ties the new session to the wallet
        // saved earlier.
        Assert.Equal(userId, NimbraSdkKiln.GetUserId());
        // The game scene can be up before the cloud data has been applied, so the wallet needs a
        // wait of its own.
        Until(() => PlayerData.Diamonds == 42 ? this : null, "the guest's wallet from the cloud");
        Assert.Equal(42, Preferences.GetInt(PlayerData.KeyDiamonds));
        // The cancelled redeem must not report a second time, even after a whole new bootstrap.
        Assert.Empty(outcomes.Skip(1));
    }

    /// <summary>
    /// The scene's name alone is not enough, as loading may still be running, the gateway may not
    /// be ready or the UI manager may not exist yet. Returning "this" merely gives Until a non-null
    /// value.
    /// </summary>
    private void UntilInGame() => Until(
        () => SceneManager.GetActiveScene().name == "Scene-Dev" && LoadingManager.Instance is { IsLoading: false }
            && TollvaneCloudGateway.IsBootstrapReady && UIGameManager.Instance is not null ? this : null,
        "the game scene through the SDK");

    private void Until(Func<bool> condition, string what) => Until(() => condition() ? this : null, what);

    /// <summary>
    /// The condition is tested before the first frame, so one that already holds costs no step. A
    /// timeout fails the test with the awaited thing named in the message.
    /// </summary>
    private T Until<T>(Func<T?> condition, string what) where T : class
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            if (condition() is { } found)
            {
                return found;
            }

            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            _host.StepFrame();
            // Gives other threads a moment to finish their work between frames.
            Thread.Sleep(1);
        }
    }
}

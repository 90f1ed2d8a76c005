/*
 * Drives the logout controller from a finished bootstrap over a scripted bridge, to pin down what
 * a failed sign-out keeps and what a successful one cuts off. The constructor brings the bed to a
 * signed-in account with nine diamonds saved, and each test then chooses how the bridge answers
 * the checkpoint and the sign-out. The controller, the redeem processor and the gateway are
 * static, so their state is reset before and after a test and the class belongs to the
 * static-state collection.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;
using Tollvane.Online.GiftCode;
using Tollvane.Tests.Online.Bootstrap;

namespace Tollvane.Tests.Online.Core;

[Collection(StaticStateCollection.Name)]
public sealed class TollvaneLogoutControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order and before the constructor body, so this holds the SDK from
    /// before the test installs its own.
    /// </summary>
    private readonly ITollvaneCloudSdk? _previousSdk = TollvaneCloudGateway.Sdk;
    private readonly BootstrapBed _bed = new();
    /// <summary>
    /// The scripted answers read this field and the next at call time, so a test can change them
    /// after the constructor has registered the script.
    /// </summary>
    private bool _checkpoint = true;
    private Func<object?> _signOut = static () => true;

    public TollvaneLogoutControllerTests()
    {
        TollvaneLogoutController.ResetForTests();
        TollvaneRedeemProcessor.ResetForTests();
        TollvaneCloudGateway.Board = null;
        TollvaneCloudGateway.Sdk = Tollvane.Sdk.KilnCloudSdk.Instance;
        // The stub start scene holds a single "Entry" object, and finding that object later proves
        // the scene was loaded again.
        SceneManager.RegisterScene(TollvaneLogoutController.StartSceneName, 0, static _ => new GameObject("Entry"));
        _bed.BeginAndWaitForSignIn();
        _bed.Emit("BootstrapReady", "{\"userId\":\"player-1\"}");
        _bed.Frames(3);
        _bed.Bridge.Answer("checkpointCloudLocal", _ => _checkpoint).Answer("signOut", _ => _signOut()).Answer("isSignedIn", true).Answer("getUserId", "player-1");
        PlayerData.Diamonds = 9;
        // The tests look at the stored key to tell a kept account from a wiped one, so the nine
        // must reach Preferences and not just memory.
        PlayerData.SaveDiamonds();
        Preferences.Save();
    }

    public void Dispose()
    {
        TollvaneLogoutController.ResetForTests();
        TollvaneRedeemProcessor.ResetForTests();
        TollvaneCloudGateway.Sdk = _previousSdk;
        _bed.Dispose();
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "checkpoint refused", "logout_exception | LOCAL_CHECKPOINT_FAILED" },
        { "sdk says no", "logout_failed | SignOut returned false" },
        { "sdk throws", "logout_exception | bridge gone" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_sign_out_that_cannot_finish_leaves_the_account_whole_and_says_so(string failure, string logged)
    {
        // Each case breaks one step and leaves the other working, so the logged reason can come
        // only from that step.
        _checkpoint = failure != "checkpoint refused";
        _signOut = failure switch
        {
            "sdk says no" => static () => false,
            "sdk throws" => static () => throw new InvalidOperationException("bridge gone"),
            _ => static () => true,
        };
        var results = new List<(bool, string)>();

        TollvaneLogoutController.RequestLogout((ok, message) => results.Add((ok, message)));

        Assert.Equal([(false, "Sign out failed. Please try again.")], results);
        Assert.True(_bed.Logged(logged), failure);
        // The checkpoint comes before the SDK's sign-out: a refused checkpoint means zero calls,
        // while the other two cases get as far as one.
        Assert.Equal(failure == "checkpoint refused" ? 0 : 1, _bed.CallsTo("signOut").Length);
        Assert.Equal(0, TollvaneLogoutController.Generation);
        Assert.False(TollvaneLogoutController.IsSigningOut);
        Assert.Equal(9, Preferences.GetInt(PlayerData.KeyDiamonds));
        Assert.True(TollvaneCloudGateway.IsCloudWriteGateOpen);
    }

    [Fact]
    public void An_event_of_the_old_account_reaching_the_host_after_the_sign_out_is_dropped_and_the_reloaded_host_hears_the_new_generation()
    {
        var results = new List<bool>();

        TollvaneLogoutController.RequestLogout((ok, _) => results.Add(ok));
        // The callback has run before any frame is stepped, so the event below arrives between the
        // sign-out and the scene reload.
        Assert.Equal([true], results);

        // As the dispatcher would hand over an event the SDK queued before it signed out.
        _bed.Host.HandleSdkEvent("TelemetryStateChanged", "{\"state\":\"late\"}");

        // The host still carries epoch 0 while the sign-out has raised the current one to 1, so
        // the event is logged as stale and its payload is not acted on.
        Assert.True(_bed.Logged("sdk_event_stale_epoch | TelemetryStateChanged epoch=0 current=1"));
        Assert.False(_bed.Logged("sdk_telemetry | state=late"));
        Assert.False(Preferences.HasKey(PlayerData.KeyDiamonds));

        _bed.Frames(4);
        Assert.False(TollvaneLogoutController.IsSigningOut);
        Assert.NotNull(GameObject.Find("Entry"));
        _bed.Host.HandleSdkEvent("TelemetryStateChanged", "{\"state\":\"fresh\"}");
        Assert.True(_bed.Logged("sdk_telemetry | state=fresh"));
    }
}

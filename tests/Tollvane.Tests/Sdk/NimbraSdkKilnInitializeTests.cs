/*
 * Checks how NimbraSdkKiln starts, fails, retries and resets. A successful Initialize creates the
 * bridge, attaches a listener and then passes on the activity and config. A bridge failure leaves
 * the facade uninitialized but keeps the bridge for the next attempt, while a cold-start reset
 * drops it. A handler added in the constructor records events, so a test can tell whether a result
 * event was raised and whether it needed a frame.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Native;
using Tollvane.Game.State;
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

[Collection(StaticStateCollection.Name)]
public sealed class NimbraSdkKilnInitializeTests : IDisposable
{
    private readonly SdkTestBed _bed = new();
    private readonly List<(string Name, string Payload)> _events = [];

    public NimbraSdkKilnInitializeTests() => NimbraSdkKiln.OnEvent += Record;

    public void Dispose()
    {
        // Handlers outlive a cold-start reset of the facade, so this one is removed by hand to
        // keep it from recording events of later tests.
        NimbraSdkKiln.OnEvent -= Record;
        _bed.Dispose();
    }

    [Fact]
    public void Initialize_creates_the_bridge_attaches_one_listener_and_passes_the_activity_and_config()
    {
        Assert.True(NimbraSdkKiln.Initialize("{\"appId\":\"tollvane\"}"));

        var bridge = Assert.Single(_bed.Bridges);
        Assert.Equal(["attachKiln", "initialize"], bridge.Calls.Select(c => c.Method));
        Assert.Equal(NimbraSdkKiln.KilnEventListenerInterface, bridge.Listener!.InterfaceName);
        Assert.Same(_bed.Activity, bridge.Calls[1].Args[0]);
        Assert.Equal("{\"appId\":\"tollvane\"}", bridge.Calls[1].Args[1]);
        Assert.True(NimbraSdkKiln.IsInitialized);
        Assert.NotNull(Tollvane.Engine.Scenes.GameObject.Find("NimbraSdkDispatcher"));
    }

    [Fact]
    public void A_second_Initialize_makes_no_bridge_call()
    {
        _bed.Initialize();

        Assert.True(NimbraSdkKiln.Initialize("{\"other\":true}"));

        Assert.Single(_bed.Bridges);
        // The two calls are attachKiln and initialize from the first run; the new config text is
        // not sent.
        Assert.Equal(2, _bed.Bridge.Calls.Count);
    }

    [Fact]
    public void Initialize_off_the_main_thread_fails_with_an_error_line_and_no_event()
    {
        // Binds the dispatcher to the test thread first, so the call below comes from a thread
        // known not to be the main one.
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());

        var initialized = BridgeThread.Run(() => NimbraSdkKiln.Initialize("{}")).Join();

        Assert.False(initialized);
        Assert.Equal(["[NimbraSDK] Initialize must be called from the Kiln main thread."], _bed.Logs.Messages(LogLevel.Error));
        Assert.Empty(_bed.Bridges);
        // Runs a frame so that an event queued for later would show up too.
        _bed.Frame();
        Assert.Empty(_events);
    }

    [Fact]
    public void A_bridge_failure_reports_CONFIG_INVALID_at_once_and_the_same_bridge_serves_the_next_attempt()
    {
        // The bridge is created inside Initialize, so its failure has to be scripted beforehand
        // through the bed.
        _bed.Script = bridge => bridge.Fail("initialize", "config has no appId");

        Assert.False(NimbraSdkKiln.Initialize("{}"));

        Assert.Equal(["[NimbraSDK] init failed: config has no appId"], _bed.Logs.Messages(LogLevel.Error));
        // No frame has run yet, so the result event must come from within Initialize itself.
        Assert.Equal([("OnInitResult", "{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}")], _events);
        Assert.False(NimbraSdkKiln.IsInitialized);
        // A bridge object exists by now, but the failed start keeps the purchase from reaching it.
        Assert.False(NimbraSdkKiln.StartConsumablePurchase("gems_100", "client-1"));
        Assert.DoesNotContain(_bed.Bridge.Calls, c => c.Method == "startConsumablePurchase");

        _bed.Bridge.Answer("initialize", (object?)null);
        Assert.True(NimbraSdkKiln.Initialize("{\"appId\":\"x\"}"));
        var bridge = Assert.Single(_bed.Bridges);
        Assert.Equal(["attachKiln", "initialize", "attachKiln", "initialize"], bridge.Calls.Select(c => c.Method));
        // The retry attaches a new listener instead of reusing the one from the failed attempt.
        Assert.NotSame(bridge.CallsTo("attachKiln")[0].Args[0], bridge.CallsTo("attachKiln")[1].Args[0]);
    }

    [Fact]
    public void Without_a_registered_bridge_Initialize_fails_and_every_call_falls_back()
    {
        NativeRegistry.Clear();

        Assert.False(NimbraSdkKiln.Initialize("{}"));

        var error = Assert.Single(_bed.Logs.Messages(LogLevel.Error));
        Assert.StartsWith("[NimbraSDK] init failed: ", error, StringComparison.Ordinal);
        Assert.Contains(NimbraSdkKiln.BridgeClass, error, StringComparison.Ordinal);
        Assert.Equal("OnInitResult", Assert.Single(_events).Name);
        Assert.False(NimbraSdkKiln.InstallBuiltinUi());
        Assert.Equal(string.Empty, NimbraSdkKiln.GetUserId());
    }

    [Fact]
    public void A_cold_start_reset_drops_the_bridge_silently_and_the_next_Initialize_starts_a_fresh_one()
    {
        var first = _bed.Initialize();
        first.Answer("isSignedIn", true);
        Assert.True(NimbraSdkKiln.IsSignedIn());

        NimbraSdkKiln.ResetForColdStart();

        Assert.False(NimbraSdkKiln.IsInitialized);
        Assert.False(NimbraSdkKiln.IsSignedIn());
        // attachKiln, initialize and the first isSignedIn make three; neither the reset nor the
        // second IsSignedIn adds a fourth.
        Assert.Equal(3, first.Calls.Count);
        var second = _bed.Initialize();
        Assert.NotSame(first, second);
        Assert.Equal(2, _bed.Bridges.Count);

        // Handlers survive the reset: an event through the new listener still reaches them.
        second.EmitBurst(("LoginStateChanged", "{\"state\":\"SIGNED_OUT\"}"));
        _bed.Frame();
        Assert.Equal([("LoginStateChanged", "{\"state\":\"SIGNED_OUT\"}")], _events);
    }

    private void Record(string name, string payload) => _events.Add((name, payload));
}

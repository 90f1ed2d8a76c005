/*
 * Checks the static NimbraSdkKiln facade against a scripted bridge: which method name and
 * arguments a call sends, and what its caller gets back. A table of sample calls drives two
 * theories, one with a bridge set up through the test bed and one without, so a single row states
 * both the answer and the fallback. Two further tests cover absent texts and bridge exceptions.
 * The facade holds static state, so the class joins an xUnit collection, whose classes do not run
 * in parallel with each other.
 */
using Tollvane.Engine.Logging;
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

[Collection(StaticStateCollection.Name)]
public sealed class NimbraSdkKilnCallsTests : IDisposable
{
    private readonly SdkTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// One table row. Answer is what the bridge is scripted to return and what the caller must then
    /// receive; Fallback is what the same call must give with no bridge. Both are null for calls
    /// without a result.
    /// </summary>
    public sealed record FacadeCall(string Method, Func<object?> Invoke, object?[] Args, object? Answer, object? Fallback)
    {
        /// <summary>
        /// Test output then shows the bridge method name instead of the record's full member dump.
        /// </summary>
        public override string ToString() => Method;
    }

    /// <summary>
    /// A call with a result uses an Answer that differs from its Fallback, such as true against
    /// false or "Ana" against an empty text, so a facade that ignored the bridge would fail the
    /// first theory. Keep that difference when adding a row.
    /// </summary>
    public static TheoryData<FacadeCall> Calls => new()
    {
        new("installBuiltinUi", () => NimbraSdkKiln.InstallBuiltinUi(), [], true, false),
        new("bootstrap", Void(NimbraSdkKiln.Bootstrap), [], null, null),
        new("loginInteractive", Void(NimbraSdkKiln.LoginInteractive), [], null, null),
        new("acceptLegalDocuments", Void(NimbraSdkKiln.AcceptLegalDocuments), [], null, null),
        new("isSignedIn", () => NimbraSdkKiln.IsSignedIn(), [], true, false),
        new("getUserId", () => NimbraSdkKiln.GetUserId(), [], "user-42", ""),
        new("getDisplayName", () => NimbraSdkKiln.GetDisplayName(), [], "Ana", ""),
        new("startPurchase", Void(() => NimbraSdkKiln.StartPurchase("gems_100")), ["gems_100"], null, null),
        new("startConsumablePurchase", () => NimbraSdkKiln.StartConsumablePurchase("gems_100", "client-7"), ["gems_100", "client-7"], true, false),
        new("registerConsumableProducts", Void(() => NimbraSdkKiln.RegisterConsumableProducts("[\"gems_100\"]")), ["[\"gems_100\"]"], null, null),
        new("canUsePayments", () => NimbraSdkKiln.CanUsePayments(), [], true, false),
        new("getLocalizedProductPrice", () => NimbraSdkKiln.GetLocalizedProductPrice("gems_100"), ["gems_100"], "0,99 €", ""),
        new("finishPurchase", Void(() => NimbraSdkKiln.FinishPurchase("tx-9", true)), ["tx-9", true], null, null),
        new("markCloudDirty", Void(() => NimbraSdkKiln.MarkCloudDirty("save_coins")), ["save_coins"], null, null),
        new("saveCloudNow", Void(() => NimbraSdkKiln.SaveCloudNow("purchase_result")), ["purchase_result"], null, null),
        new("checkpointCloudLocal", () => NimbraSdkKiln.CheckpointCloudLocal(), [], true, false),
        new("getCachedRemoteSnapshot", () => NimbraSdkKiln.GetCachedRemoteSnapshot(), [], "{\"schemaVersion\":4}", "{}"),
        new("redeemCode", Void(() => NimbraSdkKiln.RedeemCode("WELCOME")), ["WELCOME"], null, null),
        new("trackEvent", Void(() => NimbraSdkKiln.TrackEvent("level_up", "{\"level\":3}")), ["level_up", "{\"level\":3}"], null, null),
        new("flushTelemetry", Void(NimbraSdkKiln.FlushTelemetry), [], null, null),
        new("signOut", () => NimbraSdkKiln.SignOut(), [], true, false),
        new("signOutAndRestart", () => NimbraSdkKiln.SignOutAndRestart(), [], true, false),
        new("restartApplication", () => NimbraSdkKiln.RestartApplication(), [], true, false),
        new("requestBootstrapExit", Void(() => NimbraSdkKiln.RequestBootstrapExit("user_quit")), ["user_quit"], null, null),
        new("onHostResume", Void(NimbraSdkKiln.OnHostResume), [], null, null),
        new("onHostPause", Void(NimbraSdkKiln.OnHostPause), [], null, null),
        new("onHostStop", Void(NimbraSdkKiln.OnHostStop), [], null, null),
        new("onHostDestroy", Void(NimbraSdkKiln.OnHostDestroy), [], null, null),
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_reaches_the_bridge_by_its_literal_name_and_returns_its_answer(FacadeCall call)
    {
        var bridge = _bed.Initialize();
        bridge.Answer(call.Method, call.Answer);

        var result = call.Invoke();

        // Initialize has already recorded attachKiln and initialize, so the facade call is the
        // last entry, not the first.
        var made = bridge.Calls[^1];
        Assert.Equal(call.Method, made.Method);
        Assert.Equal(call.Args, made.Args);
        Assert.Equal(call.Answer, result);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Without_a_bridge_each_call_gives_its_fallback_and_logs_nothing(FacadeCall call)
    {
        // Initialize has not run, so the facade has no bridge; the empty Bridges list below also
        // shows that the call does not create one on demand.
        Assert.Equal(call.Fallback, call.Invoke());

        Assert.Empty(_bed.Bridges);
        Assert.Empty(_bed.Logs.Entries);
    }

    [Fact]
    public void Absent_texts_go_to_the_bridge_as_null_and_absent_answers_become_empty_texts()
    {
        var bridge = _bed.Initialize();

        NimbraSdkKiln.StartPurchase(null);
        NimbraSdkKiln.TrackEvent(null, null);

        Assert.Equal([null], bridge.CallsTo("startPurchase")[0].Args);
        Assert.Equal([null, null], bridge.CallsTo("trackEvent")[0].Args);
        // No answers are scripted for these getters, so the texts come from the facade itself. The
        // snapshot getter gives "{}" rather than an empty text, which still parses as a JSON
        // object.
        Assert.Equal(string.Empty, NimbraSdkKiln.GetUserId());
        Assert.Equal(string.Empty, NimbraSdkKiln.GetDisplayName());
        Assert.Equal(string.Empty, NimbraSdkKiln.GetLocalizedProductPrice(null));
        Assert.Equal("{}", NimbraSdkKiln.GetCachedRemoteSnapshot());
    }

    [Fact]
    public void A_bridge_exception_reaches_the_caller_except_for_the_two_restart_calls_which_log_it()
    {
        var bridge = _bed.Initialize();
        bridge.Fail("isSignedIn", "binder died").Fail("signOutAndRestart", "no session").Fail("restartApplication", "no launcher");

        var passed = Assert.Throws<InvalidOperationException>(() => NimbraSdkKiln.IsSignedIn());

        Assert.Equal("binder died", passed.Message);
        // False stands for the failure here, and the exception's message goes to the error log.
        // The exact two-line comparison below also proves that the IsSignedIn failure was not
        // logged.
        Assert.False(NimbraSdkKiln.SignOutAndRestart());
        Assert.False(NimbraSdkKiln.RestartApplication());
        Assert.Equal(
            ["[NimbraSDK] signOutAndRestart failed: no session", "[NimbraSDK] restartApplication failed: no launcher"],
            _bed.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Turns a call without a result into one that returns null, so it fits the row's Func and
    /// equals the null Answer and Fallback.
    /// </summary>
    private static Func<object?> Void(Action call) => () =>
    {
        call();
        return null;
    };
}

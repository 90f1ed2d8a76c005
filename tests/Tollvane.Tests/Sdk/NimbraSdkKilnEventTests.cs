/*
 * Checks how events raised by the bridge reach the NimbraSdkKiln.OnEvent handlers. A call on the
 * listener queues the event, and a later frame, run by the bed on the test thread, delivers it.
 * The tests therefore subscribe, emit, run a frame and then compare what the handlers recorded,
 * covering order, a failing handler, unsubscribing and absent texts.
 */
using Tollvane.Engine.Logging;
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

[Collection(StaticStateCollection.Name)]
public sealed class NimbraSdkKilnEventTests : IDisposable
{
    private readonly SdkTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Two_events_in_one_burst_reach_every_handler_in_order_on_the_main_thread_in_the_next_frame()
    {
        var bridge = _bed.Initialize();
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        NimbraSdkKiln.OnEvent += (name, payload) => seen.Add($"A {name} {payload} {Environment.CurrentManagedThreadId == main}");
        NimbraSdkKiln.OnEvent += (name, payload) => seen.Add($"B {name} {payload} {Environment.CurrentManagedThreadId == main}");

        bridge.EmitBurst(("BootstrapProgress", "{\"stage\":\"login\"}"), ("BootstrapReady", "{\"userId\":\"u1\"}"));

        // Still empty: emitting has queued the events, and the handlers wait for the frame.
        Assert.Empty(seen);
        _bed.Frame();
        Assert.Equal(
            [
                "A BootstrapProgress {\"stage\":\"login\"} True", "B BootstrapProgress {\"stage\":\"login\"} True",
                "A BootstrapReady {\"userId\":\"u1\"} True", "B BootstrapReady {\"userId\":\"u1\"} True",
            ],
            seen);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_one_still_runs()
    {
        var bridge = _bed.Initialize();
        var reached = new List<string>();
        NimbraSdkKiln.OnEvent += (_, _) => throw new InvalidOperationException("handler bug");
        NimbraSdkKiln.OnEvent += (name, _) => reached.Add(name);

        // Two events give two log lines: the throwing handler stays subscribed and is called again
        // for the second one.
        bridge.EmitBurst(("PurchasePending", "{}"), ("PurchaseCanceled", "{}"));
        _bed.Frame();

        Assert.Equal(["PurchasePending", "PurchaseCanceled"], reached);
        Assert.Equal(["[NimbraSDK] handler error: handler bug", "[NimbraSDK] handler error: handler bug"], _bed.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_handler_that_unsubscribes_while_running_takes_effect_from_the_next_event()
    {
        var bridge = _bed.Initialize();
        var later = new List<string>();
        // Declared before the lambda is assigned, so that the lambda can capture the variable and
        // remove itself.
        SdkEventHandler? once = null;
        once = (name, _) =>
        {
            later.Add("once " + name);
            NimbraSdkKiln.OnEvent -= once;
        };
        NimbraSdkKiln.OnEvent += once;
        NimbraSdkKiln.OnEvent += (name, _) => later.Add("always " + name);

        // E1 goes to both handlers even though the first removes itself while handling it; E2
        // finds just the second.
        bridge.EmitBurst(("E1", "{}"), ("E2", "{}"));
        _bed.Frame();

        Assert.Equal(["once E1", "always E1", "always E2"], later);
    }

    [Fact]
    public void Absent_event_texts_reach_handlers_as_empty_texts()
    {
        var bridge = _bed.Initialize();
        var seen = new List<(string, string)>();
        NimbraSdkKiln.OnEvent += (name, payload) => seen.Add((name, payload));

        BridgeThread.Run(() =>
        {
            // Calls the listener proxy directly to pass null for both name and payload. The Join
            // makes sure the event is queued before the frame runs.
            bridge.Listener!.Call("onKilnEvent", null, null);
            return 0;
        }).Join();
        _bed.Frame();

        Assert.Equal([(string.Empty, string.Empty)], seen);
    }
}

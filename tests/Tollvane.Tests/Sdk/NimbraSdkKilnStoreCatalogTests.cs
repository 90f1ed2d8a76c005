/*
 * Runs store catalog requests against a scripted bridge and checks when, on which thread and how
 * often the caller's callback runs. A typical test sends a request, takes the id and callback
 * object that the bridge recorded, answers from another thread, then steps a frame so that the
 * answer reaches Record. Requests and dispatcher are static state, so the class sits in the
 * non-parallel collection and the test bed resets that state before and after each test.
 */
using Tollvane.Engine.Logging;
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

[Collection(StaticStateCollection.Name)]
public sealed class NimbraSdkKilnStoreCatalogTests : IDisposable
{
    private readonly SdkTestBed _bed = new();
    /// <summary>
    /// The thread id is stored beside the text so that a test can prove the callback ran on the
    /// thread that steps the frames.
    /// </summary>
    private readonly List<(string Json, int Thread)> _answers = [];

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_answer_to_a_request_arrives_once_on_the_main_thread_at_the_next_frame()
    {
        var bridge = _bed.Initialize();

        NimbraSdkKiln.RequestStoreCatalog(Record);

        var (requestId, callback) = Assert.Single(bridge.CatalogRequests);
        Assert.Matches("^[0-9a-f]{32}$", requestId);
        Assert.Equal(NimbraSdkKiln.KilnStoreCatalogCallbackInterface, callback.InterfaceName);
        Assert.Equal([requestId, callback], bridge.CallsTo("requestStoreCatalog")[0].Args);
        Assert.Equal(1, NimbraSdkKiln.PendingStoreCatalogRequests);

        AnswerFromBridgeThread(callback, requestId, "{\"products\":[\"gems_100\"]}");
        // The bridge thread has already been joined, so the answer is handed over by now; it must
        // still wait for the frame.
        Assert.Empty(_answers);
        _bed.Frame();
        // This reuses the id of a request that is already completed, so the answer must be dropped
        // and the list keep its single entry.
        AnswerFromBridgeThread(callback, requestId, "{\"products\":[]}");
        _bed.Frame();

        Assert.Equal([("{\"products\":[\"gems_100\"]}", Environment.CurrentManagedThreadId)], _answers);
        Assert.Equal(0, NimbraSdkKiln.PendingStoreCatalogRequests);
    }

    [Fact]
    public void An_answer_with_another_requests_id_is_ignored_and_the_request_stays_pending()
    {
        var bridge = _bed.Initialize();
        NimbraSdkKiln.RequestStoreCatalog(Record);
        NimbraSdkKiln.RequestStoreCatalog(Record);
        var (firstId, firstCallback) = bridge.CatalogRequests[0];
        var (secondId, _) = bridge.CatalogRequests[1];

        // The first request's callback gets the second request's id. Both ids are pending, yet
        // neither request may complete, so the count stays at 2.
        AnswerFromBridgeThread(firstCallback, secondId, "{\"for\":\"second\"}");
        _bed.Frame();

        Assert.Empty(_answers);
        Assert.Equal(2, NimbraSdkKiln.PendingStoreCatalogRequests);

        // A null answer still completes the request, and the caller receives "{}" instead of null;
        // the count drops from 2 to 1.
        AnswerFromBridgeThread(firstCallback, firstId, null);
        _bed.Frame();
        Assert.Equal("{}", Assert.Single(_answers).Json);
        Assert.Equal(1, NimbraSdkKiln.PendingStoreCatalogRequests);
    }

    [Fact]
    public void Without_a_bridge_the_request_completes_as_not_ready_at_the_next_frame()
    {
        // The bed's Initialize is not called, so the SDK has no bridge; the dispatcher is set up
        // directly to let the frame deliver the answer.
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());

        NimbraSdkKiln.RequestStoreCatalog(Record);
        NimbraSdkKiln.RequestStoreCatalog(null);

        Assert.Empty(_answers);
        _bed.Frame();
        Assert.Equal(
            "{\"httpStatus\":0,\"code\":-1,\"message\":\"sdk not initialized\",\"data\":{},\"error_code\":\"SDK_NOT_READY\"}",
            Assert.Single(_answers).Json);
        Assert.Empty(_bed.Logs.Entries);
    }

    [Fact]
    public void A_request_the_bridge_refuses_is_logged_forgotten_and_completed_as_not_ready()
    {
        var bridge = _bed.Initialize();
        // The scripted bridge records the request and then throws, and the exception's message
        // becomes the tail of the logged error.
        bridge.Fail("requestStoreCatalog", "store service unbound");

        NimbraSdkKiln.RequestStoreCatalog(Record);
        _bed.Frame();

        Assert.Equal(["[NimbraSDK] requestStoreCatalog failed: store service unbound"], _bed.Logs.Messages(LogLevel.Error));
        Assert.Equal(NimbraSdkKiln.StoreCatalogNotReadyJson, Assert.Single(_answers).Json);
        Assert.Equal(0, NimbraSdkKiln.PendingStoreCatalogRequests);
    }

    [Fact]
    public void A_request_without_a_callback_is_still_answered_and_forgotten()
    {
        var bridge = _bed.Initialize();

        NimbraSdkKiln.RequestStoreCatalog(null);
        var (requestId, callback) = Assert.Single(bridge.CatalogRequests);
        AnswerFromBridgeThread(callback, requestId, "{}");
        _bed.Frame();

        Assert.Equal(0, NimbraSdkKiln.PendingStoreCatalogRequests);
        Assert.Empty(_bed.Logs.Entries);
    }

    /// <summary>
    /// Join returns only after the callback has been called, so assertions that follow do not race
    /// with the bridge thread.
    /// </summary>
    private static void AnswerFromBridgeThread(Tollvane.Engine.Native.NativeProxy callback, string requestId, string? json) =>
        BridgeThread.Run(() =>
        {
            callback.Call("onStoreCatalogResult", requestId, json);
            return 0;
        }).Join();

    private void Record(string json) => _answers.Add((json, Environment.CurrentManagedThreadId));
}

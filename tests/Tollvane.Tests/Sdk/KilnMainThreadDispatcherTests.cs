/*
 * Tests the queue that carries work from other threads to the engine's main thread. The test
 * thread plays the main thread: it binds the dispatcher with InitializeOnMainThread, and each
 * _bed.Frame lets the pump drain the queue, while BridgeThread supplies the workers. Enqueue
 * returns at once; TryEnqueueBlocking waits until a frame has run the work, the time-out passes or
 * the token is cancelled. A worker's blocking call therefore needs frames from the test thread,
 * and joining that worker without them leaves it to time out.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Game.State;
using Tollvane.Sdk;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.Tests.Sdk;

[Collection(StaticStateCollection.Name)]
public sealed class KilnMainThreadDispatcherTests : IDisposable
{
    private readonly SdkTestBed _bed = new(registerBridge: false);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Before_binding_work_is_dropped_with_a_line_on_standard_error_and_blocking_calls_throw()
    {
        // Standard error is shared by the whole process, so it is captured here and restored in
        // the finally block even when an assertion fails.
        var errors = new StringWriter();
        var previous = Console.Error;
        Console.SetError(errors);
        try
        {
            var ran = false;
            BridgeThread.Run(() =>
            {
                KilnMainThreadDispatcher.Enqueue(() => ran = true);
                return 0;
            }).Join();
            // The blocking form cannot drop work silently as Enqueue does, because its caller
            // relies on the work being done; it throws instead.
            var blocking = BridgeThread.Run(() => KilnMainThreadDispatcher.TryEnqueueBlocking(() => ran = true, 1000)).JoinFailure();

            // Binding late and running a frame shows that the earlier work was dropped, not kept
            // for later.
            Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
            _bed.Frame();

            Assert.False(ran);
            Assert.Equal(
                "[NimbraSDK] dispatcher is not initialized; initialize NimbraSdkKiln on Kiln main thread before callbacks." + Environment.NewLine,
                errors.ToString());
            Assert.Equal("NimbraSDK dispatcher is not initialized on Kiln main thread.", Assert.IsType<InvalidOperationException>(blocking).Message);
            Assert.Empty(_bed.Logs.Entries);
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    [Fact]
    public void Binding_puts_one_pump_on_a_persistent_object_that_outlives_scene_loads()
    {
        // The scene builds nothing, so a pump found after the load must have survived it.
        SceneManager.RegisterScene("Scene-Test", 0, _ => { });

        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        // A second binding succeeds as well, but must not add a second pump; the count below
        // checks that.
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        SceneManager.LoadScene("Scene-Test");
        _bed.Frame();
        _bed.Frame();

        var pump = GameObject.Find("NimbraSdkDispatcher");
        Assert.NotNull(pump);
        Assert.NotNull(pump.GetComponent<DispatcherDriver>());
        var drivers = new List<DispatcherDriver>();
        Assert.Equal(1, Object.FindObjectsOfType(drivers));
        // Finding the object is not enough: this shows the surviving pump still drains the queue.
        var ran = 0;
        KilnMainThreadDispatcher.Enqueue(() => ran++);
        _bed.Frame();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_destroyed_pump_is_replaced_and_an_existing_one_is_adopted()
    {
        // A driver that exists before binding is taken over, so no object with the dispatcher's
        // own name appears.
        var adopted = new GameObject("ExistingPump").AddComponent<DispatcherDriver>();

        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        Assert.Null(GameObject.Find("NimbraSdkDispatcher"));

        Object.Destroy(adopted.gameObject);
        // The destruction needs a frame to take effect.
        _bed.Frame();
        var dropped = 0;
        // Without a pump this work is discarded although the main thread was bound before; it does
        // not run after the new binding either.
        KilnMainThreadDispatcher.Enqueue(() => dropped++);
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        var ran = 0;
        KilnMainThreadDispatcher.Enqueue(() => ran++);
        _bed.Frame();

        Assert.NotNull(GameObject.Find("NimbraSdkDispatcher"));
        Assert.Equal(0, dropped);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Another_thread_cannot_rebind_the_main_thread()
    {
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());

        // The refusal is a false result on the worker, not an exception.
        var rebound = BridgeThread.Run(KilnMainThreadDispatcher.InitializeOnMainThread).Join();
        BridgeThread.Run(() =>
        {
            // This second attempt from a worker must not rebind either; both attempts together
            // leave a single error line.
            KilnMainThreadDispatcher.EnsureExists();
            return 0;
        }).Join();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        // No frame runs here, so this succeeds only if the test thread still counts as the main
        // thread; otherwise it would give up after 10 ms.
        var direct = KilnMainThreadDispatcher.TryEnqueueBlocking(() => ranOn = Environment.CurrentManagedThreadId, 10);

        Assert.False(rebound);
        Assert.True(direct);
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(["[NimbraSDK] dispatcher initialization requires Kiln main thread."], _bed.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_blocking_call_on_the_main_thread_runs_at_once_before_any_frame_and_passes_its_exception()
    {
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        var ran = false;

        // Waiting here would block the very thread that drains the queue, so the work runs
        // directly.
        Assert.True(KilnMainThreadDispatcher.TryEnqueueBlocking(() => ran = true, 10000));
        Assert.True(ran);
        // Null work counts as done.
        Assert.True(KilnMainThreadDispatcher.TryEnqueueBlocking(null, 10000));
        // On the main thread the exception arrives as thrown, whereas a waiting worker gets it
        // wrapped.
        var error = Assert.Throws<FormatException>(() => KilnMainThreadDispatcher.TryEnqueueBlocking(() => throw new FormatException("bad"), 10000));
        Assert.Equal("bad", error.Message);
        Assert.Equal(0, KilnMainThreadDispatcher.PendingCount);
    }

    [Fact]
    public void Work_queued_from_a_worker_runs_in_order_on_the_main_thread_at_the_next_frame()
    {
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        var seen = new List<(string, int)>();
        BridgeThread.Run(() =>
        {
            KilnMainThreadDispatcher.Enqueue(() => seen.Add(("first", Environment.CurrentManagedThreadId)));
            // A null item is ignored without disturbing the order of its neighbours.
            KilnMainThreadDispatcher.Enqueue(null);
            KilnMainThreadDispatcher.Enqueue(() => seen.Add(("second", Environment.CurrentManagedThreadId)));
            return 0;
        }).Join();

        // The worker has already ended, so an empty list shows that queueing alone runs nothing.
        Assert.Empty(seen);
        _bed.Frame();

        var main = Environment.CurrentManagedThreadId;
        Assert.Equal([("first", main), ("second", main)], seen);
    }

    [Fact]
    public void Work_queued_during_a_drain_runs_in_the_same_frame_and_a_failure_stops_nothing()
    {
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        var order = new List<string>();
        // The queue starts as outer, failing, after; outer appends a fourth item behind them. The
        // drain goes on until the queue is empty, which gives the order expected below within one
        // frame.
        KilnMainThreadDispatcher.Enqueue(() =>
        {
            order.Add("outer");
            KilnMainThreadDispatcher.Enqueue(() => order.Add("queued by outer"));
        });
        KilnMainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("broken callback"));
        KilnMainThreadDispatcher.Enqueue(() => order.Add("after the failure"));

        _bed.Frame();

        Assert.Equal(["outer", "after the failure", "queued by outer"], order);
        Assert.Equal(["[NimbraSDK] dispatch error: broken callback"], _bed.Logs.Messages(LogLevel.Error));
        Assert.Equal(0, KilnMainThreadDispatcher.PendingCount);
    }

    [Fact]
    public void A_blocking_call_from_a_worker_is_answered_by_the_next_frame()
    {
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        var ranOn = -1;
        var frameOfRun = -1;

        // The worker starts at once and waits, so the test thread has to pump frames instead of
        // joining it.
        var worker = BridgeThread.Run(() => KilnMainThreadDispatcher.TryEnqueueBlocking(
            () =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                frameOfRun = Engine.Timing.Time.frameCount;
            },
            10000));

        Assert.True(_bed.Pump(worker));
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        // The initial -1 would remain if the work had not run; a positive number places it in a
        // stepped frame.
        Assert.True(frameOfRun > 0);
    }

    [Fact]
    public void A_worker_can_queue_while_a_callback_runs_and_is_served_in_the_same_drain()
    {
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        BridgeThread<bool>? worker = null;
        var workerQueued = false;
        var servedInFrame = -1;
        KilnMainThreadDispatcher.Enqueue(() =>
        {
            // Were the queue lock held while callbacks run, the worker could not queue and this would give up.
            worker = BridgeThread.Run(() => KilnMainThreadDispatcher.TryEnqueueBlocking(() => servedInFrame = Engine.Timing.Time.frameCount, 10000));
            // The running callback has already left the queue, so a count of 1 is the worker's
            // item alone.
            workerQueued = SpinWait.SpinUntil(() => KilnMainThreadDispatcher.PendingCount == 1, TimeSpan.FromSeconds(10));
        });

        _bed.Frame();

        Assert.True(workerQueued);
        // Joining without more frames is possible because the same drain has already answered the
        // worker.
        Assert.True(worker!.Join());
        Assert.Equal(Engine.Timing.Time.frameCount, servedInFrame);
    }

    [Fact]
    public void A_blocking_call_whose_action_throws_fails_on_the_waiting_thread_with_the_cause_inside()
    {
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        var cause = new FormatException("provider broke");

        var failure = _bed.PumpFailure(BridgeThread.Run(() => KilnMainThreadDispatcher.TryEnqueueBlocking(() => throw cause, 10000)));

        var error = Assert.IsType<InvalidOperationException>(failure);
        Assert.Equal("Kiln main-thread dispatch failed.", error.Message);
        // The same exception object is kept, so the worker can still see the original type and
        // stack trace.
        Assert.Same(cause, error.InnerException);
        // The waiting caller receives the failure, so it is not logged as well; a failure in plain
        // queued work is logged.
        Assert.Empty(_bed.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_timed_out_request_returns_false_with_a_warning_and_is_skipped_when_frames_resume()
    {
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        var ran = false;
        var afterIt = false;

        // No frames run while the worker waits: the main loop is "paused".
        var answered = BridgeThread.Run(() => KilnMainThreadDispatcher.TryEnqueueBlocking(() => ran = true, 30)).Join();
        // Queued behind the abandoned item to show that the drain steps over that one and carries
        // on.
        KilnMainThreadDispatcher.Enqueue(() => afterIt = true);
        _bed.Frame();

        Assert.False(answered);
        // The caller was already told false, so running its work later would contradict that
        // answer.
        Assert.False(ran);
        Assert.True(afterIt);
        Assert.Equal(
            ["[NimbraSDK] main-thread dispatch timed out after 30ms (the engine main loop is probably paused); the queued work is discarded on resume"],
            _bed.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_cancelled_wait_ends_at_once_without_a_warning_its_work_is_skipped_and_a_later_call_queues_nothing()
    {
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        using var leaving = new CancellationTokenSource();
        var ran = 0;

        // No frames run: only the cancellation can end this wait before its time-out.
        var waiting = BridgeThread.Run(() => KilnMainThreadDispatcher.TryEnqueueBlocking(() => ran++, 10000, leaving.Token));
        // Cancelling before the worker really waits would test the already-cancelled case, which
        // comes separately below.
        Assert.True(SpinWait.SpinUntil(() => KilnMainThreadDispatcher.WaitingCount == 1, TimeSpan.FromSeconds(10)));
        leaving.Cancel();
        var ended = waiting.JoinFailure();
        // The token is already cancelled, so this call throws before it puts anything in the
        // queue.
        var later = BridgeThread.Run(() => KilnMainThreadDispatcher.TryEnqueueBlocking(() => ran++, 10000, leaving.Token)).JoinFailure();
        var queued = KilnMainThreadDispatcher.PendingCount;
        _bed.Frame();

        Assert.IsType<OperationCanceledException>(ended);
        Assert.IsType<OperationCanceledException>(later);
        // The one item left belongs to the first call: cancelling ends the wait but leaves the
        // entry for the next drain to skip.
        Assert.Equal(1, queued);
        Assert.Equal(0, ran);
        Assert.Equal(0, KilnMainThreadDispatcher.WaitingCount);
        Assert.Empty(_bed.Logs.Entries);

        // On the main thread there is no wait to end: the work runs.
        Assert.True(KilnMainThreadDispatcher.TryEnqueueBlocking(() => ran++, 10000, leaving.Token));
        Assert.Equal(1, ran);
    }

    [Fact]
    public void EnqueueBlocking_waits_for_the_dispatch_time_out()
    {
        Assert.Equal(10000, KilnMainThreadDispatcher.MainThreadDispatchTimeoutMs);
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        // Shortens the wait from ten seconds to 20 ms; the expected warning shows that
        // EnqueueBlocking uses this setting.
        KilnMainThreadDispatcher.DispatchTimeoutMs = 20;

        BridgeThread.Run(() =>
        {
            // EnqueueBlocking returns normally after a time-out, so the Join succeeds and the
            // warning is the only sign.
            KilnMainThreadDispatcher.EnqueueBlocking(() => { });
            return 0;
        }).Join();

        Assert.Contains("timed out after 20ms", Assert.Single(_bed.Logs.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void Many_workers_queueing_at_once_while_frames_run_lose_nothing_and_keep_each_workers_order()
    {
        Assert.True(KilnMainThreadDispatcher.InitializeOnMainThread());
        const int workers = 8;
        const int perWorker = 500;
        // The lists need no lock, because only callbacks on the main thread add to them.
        var received = new List<int>[workers];
        for (var w = 0; w < workers; w++)
        {
            received[w] = [];
        }

        var threads = Enumerable.Range(0, workers).Select(w => BridgeThread.Run(() =>
        {
            for (var i = 0; i < perWorker; i++)
            {
                // The loop variable is shared by all lambdas of the loop; without this copy a late
                // callback would add a later number.
                var item = i;
                // Items 0, 50 and so on up to 450 block, ten for each worker, so waiting and plain
                // items are mixed in one queue.
                if (i % 50 == 0)
                {
                    Assert.True(KilnMainThreadDispatcher.TryEnqueueBlocking(() => received[w].Add(item), 10000));
                }
                else
                {
                    KilnMainThreadDispatcher.Enqueue(() => received[w].Add(item));
                }
            }

            return 0;
        })).ToArray();
        foreach (var thread in threads)
        {
            // Frames pumped for one worker serve the others too, so taking them in turn holds
            // nobody up.
            _bed.Pump(thread);
        }

        // Items 451 to 499 have no blocking call after them, so a worker can end while some are
        // still queued.
        _bed.Frame();

        foreach (var list in received)
        {
            // Comparing with the full run 0 to 499 catches a lost, doubled or misplaced item
            // alike.
            Assert.Equal(Enumerable.Range(0, perWorker), list);
        }
    }
}

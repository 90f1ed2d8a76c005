/*
 * Checks the snapshot path, in which the bridge calls back into the game. SetSnapshotProvider
 * hands the bridge a proxy; a call on it from a bridge thread is dispatched to the main thread,
 * runs the provider there and brings back its answer or an exception. The bridge thread blocks
 * meanwhile, so the test thread has to run frames, which the bed's pump methods do. Other tests
 * leave the frames out to force a timeout, or call the proxy on the main thread itself.
 */
using Tollvane.Engine.Native;
using Tollvane.Sdk;

namespace Tollvane.Tests.Sdk;

[Collection(StaticStateCollection.Name)]
public sealed class NimbraSdkKilnSnapshotTests : IDisposable
{
    private readonly SdkTestBed _bed = new();
    private readonly FakeProvider _provider = new();
    private readonly ScriptedKilnBridge _bridge;

    public NimbraSdkKilnSnapshotTests()
    {
        // Initialize comes first because it yields the bridge that receives the proxy from
        // SetSnapshotProvider.
        _bridge = _bed.Initialize();
        NimbraSdkKiln.SetSnapshotProvider(_provider);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Read from the bridge on each use, so it gives the proxy the bridge holds at that moment.
    /// </summary>
    private NativeProxy Proxy => _bridge.SnapshotProvider!;

    [Fact]
    public void The_provider_is_handed_over_behind_the_snapshot_interface()
    {
        Assert.Equal(NimbraSdkKiln.KilnSnapshotProviderInterface, Proxy.InterfaceName);
    }

    [Fact]
    public void A_bridge_thread_gets_the_snapshot_built_on_the_main_thread()
    {
        var built = _bed.Pump(BridgeThread.Run(() => Proxy.Call<string>("buildSnapshot")));

        Assert.Equal(_provider.State, built);
        // The test thread runs the frames and so counts as the main thread; its id as the one
        // distinct entry shows that nothing was built on the bridge thread.
        Assert.Equal([Environment.CurrentManagedThreadId], _provider.Threads.Distinct());
    }

    [Fact]
    public void Migration_and_the_data_check_run_the_provider_and_return_its_answers()
    {
        _provider.Persistable = true;

        var migrated = _bed.Pump(BridgeThread.Run(() => Proxy.Call<string>("migrateSnapshot", "{\"v\":3}")));
        var persistable = _bed.Pump(BridgeThread.Run(() => Proxy.Call<bool>("hasPersistableData", "{\"v\":4}")));

        Assert.Equal("{\"v\":3,\"migrated\":true}", migrated);
        Assert.True(persistable);
        Assert.Equal(["migrate {\"v\":3}", "check {\"v\":4}"], _provider.Log);
    }

    [Fact]
    public void A_guarded_apply_applies_only_over_the_exact_local_snapshot()
    {
        // Gives {"coins":11} against the stored {"coins":10}: same length and shape, so it takes
        // an exact text comparison to refuse it.
        var oneCharacterOff = _provider.State!.Replace("10", "11", StringComparison.Ordinal);

        var refused = _bed.Pump(BridgeThread.Run(() => Proxy.Call<bool>("tryApplySnapshot", oneCharacterOff, "{\"coins\":99}")));
        Assert.False(refused);
        Assert.Equal("{\"coins\":10}", _provider.State);

        var applied = _bed.Pump(BridgeThread.Run(() => Proxy.Call<bool>("tryApplySnapshot", "{\"coins\":10}", "{\"coins\":99}")));
        Assert.True(applied);
        Assert.Equal("{\"coins\":99}", _provider.State);
    }

    [Fact]
    public void An_unguarded_apply_writes_the_remote_snapshot()
    {
        _bed.Pump(BridgeThread.Run(() =>
        {
            // applySnapshot gives no result, while Run takes a function that has one, hence the 0
            // below.
            Proxy.Call("applySnapshot", "{\"coins\":5}");
            return 0;
        }));

        Assert.Equal("{\"coins\":5}", _provider.State);
    }

    [Theory]
    [InlineData("buildSnapshot", null, "Snapshot provider returned an empty snapshot.")]
    [InlineData("buildSnapshot", "", "Snapshot provider returned an empty snapshot.")]
    [InlineData("buildSnapshot", " \t\r\n ", "Snapshot provider returned an empty snapshot.")]
    [InlineData("migrateSnapshot", "  ", "Snapshot migration returned an empty snapshot.")]
    [InlineData("migrateSnapshot", null, "Snapshot migration returned an empty snapshot.")]
    public void An_empty_answer_is_thrown_to_the_bridge(string method, string? answer, string message)
    {
        // Both are set so that the rows can share one body: buildSnapshot reads State and
        // migrateSnapshot reads Migrated. Whitespace counts as empty, as the row with blanks, a
        // tab and a line break shows.
        _provider.State = answer;
        _provider.Migrated = answer;

        var failure = _bed.PumpFailure(BridgeThread.Run(() => method == "buildSnapshot"
            ? Proxy.Call<string>(method)
            : Proxy.Call<string>(method, "{\"v\":3}")));

        Assert.Equal(message, Assert.IsType<InvalidOperationException>(failure).Message);
    }

    [Theory]
    [InlineData("buildSnapshot", "Kiln main-thread snapshot build timed out.")]
    [InlineData("migrateSnapshot", "Kiln main-thread snapshot migration timed out.")]
    [InlineData("tryApplySnapshot", "Kiln guarded snapshot apply timed out.")]
    [InlineData("applySnapshot", "Kiln main-thread snapshot apply timed out.")]
    [InlineData("hasPersistableData", "Kiln main-thread snapshot data check timed out.")]
    public void A_call_the_main_thread_does_not_answer_in_time_is_thrown_to_the_bridge_and_never_runs(string method, string message)
    {
        // Has to be lowered before the call; the bridge thread then gives up after 25 ms, as no
        // frame serves it.
        KilnMainThreadDispatcher.DispatchTimeoutMs = 25;

        // No frames while the SDK thread waits.
        var failure = BridgeThread.Run(() => Call(method)).JoinFailure();
        // This late frame gives the abandoned work its chance to run, and the checks below require
        // that it was dropped. An apply arriving now would overwrite game state after the bridge
        // had been told that it failed.
        _bed.Frame();

        Assert.Equal(message, Assert.IsType<InvalidOperationException>(failure).Message);
        // Log covers apply, migrate and check, while Threads covers builds. The guarded row passes
        // the matching {"coins":10}, so a late run would have changed State to {"coins":1}.
        Assert.Empty(_provider.Log);
        Assert.Empty(_provider.Threads);
        Assert.Equal("{\"coins\":10}", _provider.State);
    }

    [Fact]
    public void A_provider_failure_reaches_the_bridge_as_a_dispatch_failure_with_the_cause_inside()
    {
        _provider.Failure = new FormatException("corrupt board record");

        var failure = _bed.PumpFailure(BridgeThread.Run(() => Proxy.Call<string>("buildSnapshot")));

        var error = Assert.IsType<InvalidOperationException>(failure);
        Assert.Equal("Kiln main-thread dispatch failed.", error.Message);
        // The very same instance, so the type and message of the provider's own exception stay
        // available behind the general dispatch text.
        Assert.Same(_provider.Failure, error.InnerException);
    }

    [Fact]
    public void A_call_made_on_the_main_thread_runs_directly()
    {
        // No pump is needed: the caller already is the main thread, and waiting for a frame would
        // block the thread that has to run it.
        Assert.Equal(_provider.State, Proxy.Call<string>("buildSnapshot"));
        Assert.False(Proxy.Call<bool>("tryApplySnapshot", "{}", "{\"coins\":1}"));
    }

    [Fact]
    public void An_absent_provider_offers_nothing()
    {
        NimbraSdkKiln.SetSnapshotProvider(null);
        // Setting null still hands over a proxy, so the bridge has an object to call.
        var empty = _bridge.SnapshotProvider!;

        Assert.Equal("Snapshot provider returned an empty snapshot.", Assert.Throws<InvalidOperationException>(() => empty.Call<string>("buildSnapshot")).Message);
        // An empty expected text does not count as a match for the missing snapshot.
        Assert.False(empty.Call<bool>("tryApplySnapshot", "", "{}"));
        Assert.False(empty.Call<bool>("hasPersistableData", "{}"));
        // With no provider there is nothing to write to; the call passes by returning without an
        // exception.
        empty.Call("applySnapshot", "{}");
    }

    [Fact]
    public void The_base_provider_keeps_a_snapshot_as_it_is_and_finds_nothing_worth_keeping()
    {
        var plain = new PlainProvider();

        Assert.Equal("{\"v\":1}", plain.MigrateSnapshot("{\"v\":1}"));
        Assert.False(plain.HasPersistableData("{\"coins\":1000}"));
    }

    /// <summary>
    /// Supplies arguments of the right count for the named method. applySnapshot has no arm of its
    /// own and takes the last one.
    /// </summary>
    private object? Call(string method) => method switch
    {
        "buildSnapshot" => Proxy.Call<string>(method),
        "migrateSnapshot" => Proxy.Call<string>(method, "{}"),
        "tryApplySnapshot" => Proxy.Call<bool>(method, "{\"coins\":10}", "{\"coins\":1}"),
        "hasPersistableData" => Proxy.Call<bool>(method, "{}"),
        _ => Proxy.Call<object>(method, "{\"coins\":1}"),
    };

    /// <summary>
    /// Keeps one snapshot text in memory and records the calls made on it, so a test can check both
    /// the resulting state and whether the provider ran at all.
    /// </summary>
    private sealed class FakeProvider : NimbraSdkSnapshotProvider
    {
        public string? State { get; set; } = "{\"coins\":10}";

        public string? Migrated { get; set; } = "{\"v\":3,\"migrated\":true}";

        public bool Persistable { get; set; }

        public Exception? Failure { get; set; }

        public List<string> Log { get; } = [];

        public List<int> Threads { get; } = [];

        public override string? BuildSnapshot()
        {
            // Recorded before Failure is looked at, so a failing build leaves its thread id too.
            Threads.Add(Environment.CurrentManagedThreadId);
            return Failure is null ? State : throw Failure;
        }

        public override void ApplySnapshot(string dataJson)
        {
            Log.Add("apply " + dataJson);
            State = dataJson;
        }

        public override string? MigrateSnapshot(string dataJson)
        {
            Log.Add("migrate " + dataJson);
            // The answer does not depend on dataJson: it is whatever the test put into Migrated,
            // null and blanks included.
            return Migrated;
        }

        public override bool HasPersistableData(string dataJson)
        {
            Log.Add("check " + dataJson);
            return Persistable;
        }
    }

    /// <summary>
    /// Overrides neither the migration nor the data check, so the test reaches the base class's own
    /// versions of them.
    /// </summary>
    private sealed class PlainProvider : NimbraSdkSnapshotProvider
    {
        public override string BuildSnapshot() => "{}";

        public override void ApplySnapshot(string dataJson)
        {
        }
    }
}

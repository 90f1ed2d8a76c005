/*
 * Checks the bootstrap host's whole run against a scripted SDK: configuration read,
 * initialisation, screens, sign-in wait, then completion or a stop with a reason. Most tests begin
 * the bootstrap, step frames by hand and send the settling event themselves; a few pass events
 * straight to HandleSdkEvent. The bed's recording adapter counts entries into the game instead of
 * loading a scene. Host instance and cloud gateway are static, so the class belongs to the
 * static-state collection and puts them back after each test.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Online.Bootstrap;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;
using Tollvane.Sdk;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.Tests.Online.Bootstrap;

[Collection(StaticStateCollection.Name)]
public sealed class TollvaneNimbraSdkBootstrapTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with its own bed
    /// and a cold gateway.
    /// </summary>
    private readonly BootstrapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_ready_while_the_routine_waits_completes_once_and_enters_the_game_once()
    {
        var completions = new List<string>();
        _bed.BeginAndWaitForSignIn(() => completions.Add("first"));
        // A second begin during a run starts no second routine; its callback joins the first and
        // both run in order on completion.
        _bed.Host.BeginBootstrap(() => completions.Add("second"));
        Assert.False(TollvaneCloudGateway.IsCloudWriteGateOpen);
        Assert.Equal(1, _bed.Adapter.Initialized);

        _bed.Emit("BootstrapReady", "{\"userId\":\"player-7f3a9c\",\"isNewUser\":true}");
        _bed.Frames(5);

        Assert.True(_bed.Host.IsBootstrapCompleted);
        Assert.Equal(1, _bed.Adapter.Entered);
        // The project runtime is initialised once when the bootstrap begins and once more on
        // completion, hence 1 before Ready and 2 after it.
        Assert.Equal(2, _bed.Adapter.Initialized);
        Assert.Equal(["first", "second"], completions);
        Assert.True(TollvaneCloudGateway.IsCloudWriteGateOpen);
        // The order is part of the contract: the snapshot provider is set before "bootstrap" is
        // called. Calls starting with "get" are left out because they only query and may fall
        // anywhere.
        Assert.Equal(
            ["attachKiln", "initialize", "installBuiltinUi", "setSnapshotProvider", "bootstrap"],
            _bed.Bridge.Calls.Select(call => call.Method).Where(method => !method.StartsWith("get", StringComparison.Ordinal)));
        Assert.Single(_bed.CallsTo("initialize"));
        Assert.True(_bed.Logged("sdk_bootstrap_ready | userId=player***"));

        var late = new List<string>();
        // Once completed, a further begin runs its callback inside the call, with no frame
        // stepped.
        _bed.Host.BeginBootstrap(() => late.Add("at once"));
        Assert.Equal(["at once"], late);
    }

    [Fact]
    public void A_blocked_bootstrap_ends_the_wait_and_a_ready_minutes_later_completes_one_frame_after()
    {
        _bed.BeginAndWaitForSignIn();

        _bed.Emit("BootstrapBlocked", "{\"errorCode\":\"NETWORK_ERROR\",\"retryable\":true,\"errorTitleKey\":\"t\",\"errorTipKey\":\"k\"}");
        _bed.Frames(2);

        Assert.False(_bed.Host.IsBootstrapRunning);
        Assert.True(_bed.Host.IsBlocked);
        Assert.True(_bed.Logged("bootstrap did not reach Ready (blocked=True)"));
        Assert.True(_bed.Logged("sdk_bootstrap_blocked | errorCode=NETWORK_ERROR retryable=True errorTitleKey=t errorTipKey=k"));

        // One frame of 240 seconds stands for four minutes passing after the routine has ended.
        _bed.Frame(240);
        _bed.Emit("BootstrapReady", "{\"userId\":\"u\"}");
        // This frame only delivers the event. No routine is waiting, so the host logs that and
        // enters the game on the following frame.
        _bed.Frame();
        Assert.Equal(0, _bed.Adapter.Entered);
        Assert.True(_bed.Logged("no bootstrap coroutine is waiting; completing from the Ready event"));
        _bed.Frame();

        Assert.Equal(1, _bed.Adapter.Entered);
        Assert.True(TollvaneCloudGateway.IsCloudWriteGateOpen);

        // A repeated Ready must not enter the game a second time.
        _bed.Emit("BootstrapReady", "{\"userId\":\"u\"}");
        _bed.Frames(3);
        Assert.Equal(1, _bed.Adapter.Entered);
    }

    [Fact]
    public void Waiting_past_three_minutes_warns_once_and_past_thirteen_gives_up()
    {
        _bed.BeginAndWaitForSignIn();

        // 181 s passes the 180 s limit and brings the warning. Another 60 s stays within the 600 s
        // extension, so the run goes on and no second warning appears.
        _bed.Frame(181);
        _bed.Frame(60);
        Assert.Single(_bed.Logs.Entries, entry => entry.Message.Contains("did not reach Ready within 180s; waiting up to 600s more for a retry (blocked=False)", StringComparison.Ordinal));
        Assert.True(_bed.Host.IsBootstrapRunning);

        // The total is now 841 s, beyond 180 + 600 = 780, so the routine ends without entering the
        // game.
        _bed.Frame(600);
        Assert.False(_bed.Host.IsBootstrapRunning);
        Assert.True(_bed.Logged("bootstrap did not reach Ready (blocked=False)"));
        Assert.Equal(0, _bed.Adapter.Entered);
    }

    [Theory]
    [InlineData("error", LogLevel.Error)]
    [InlineData("WARN", LogLevel.Warning)]
    [InlineData("Info", LogLevel.Info)]
    [InlineData("debug", null)]
    public void SDK_log_lines_keep_their_level_and_unknown_levels_write_nothing(string level, LogLevel? expected)
    {
        // The event goes straight to the handler, so no frame is needed. Levels match whatever
        // their case, as "WARN" and "Info" show, while "debug" must leave no line at all.
        _bed.Host.HandleSdkEvent("SdkLog", "{\"level\":\"" + level + "\",\"tag\":\"Sync\",\"message\":\"uploaded\"}");

        var lines = _bed.Logs.Entries.Where(entry => entry.Message == "[NimbraSDK][Sync] uploaded").ToList();
        Assert.Equal(expected is null ? 0 : 1, lines.Count);
        if (expected is { } wanted)
        {
            Assert.Equal(wanted, lines[0].Level);
        }
    }

    [Fact]
    public void A_stop_is_forwarded_once_until_the_next_resume_and_never_while_the_gate_is_closed()
    {
        // Two frames bring the run far enough for the bridge to receive host calls, but without
        // Ready the write gate stays closed.
        _bed.Host.BeginBootstrap();
        _bed.Frames(2);
        _bed.Engine.SetPaused(true);
        _bed.Engine.SetPaused(false);
        Assert.Empty(_bed.CallsTo("onHostStop"));
        Assert.Equal(2, _bed.CallsTo("onHostPause").Length); // focus lost, then paused

        // Opens the gate directly, without completing the bootstrap, so the gate is the only thing
        // that changed between the two pauses.
        TollvaneCloudGateway.NotifyBootstrapReady();
        _bed.Engine.SetPaused(true);
        Assert.Single(_bed.CallsTo("onHostStop"));

        // Quitting while paused: the stop went out already, the destruction goes out once.
        _bed.Engine.RequestQuit();
        _bed.Frame();
        Assert.Single(_bed.CallsTo("onHostStop"));
        Assert.Single(_bed.CallsTo("onHostDestroy"));
        // The one resume belongs to the first pause; quitting while paused must not add another.
        Assert.Single(_bed.CallsTo("onHostResume"));

        // Quitting already sent the destroy call, so destroying the host object must not repeat
        // it, though it must clear Instance.
        Object.DestroyImmediate(_bed.Host.gameObject);
        Assert.Single(_bed.CallsTo("onHostDestroy"));
        Assert.Null(TollvaneNimbraSdkBootstrap.Instance);
    }

    /// <summary>
    /// Each row holds a failure name, a text the log must contain and the expected StopReason. The
    /// names must match the switch cases in the test below: an unknown name falls to the default
    /// and tests the missing screens instead.
    /// </summary>
    public static TheoryData<string, string, string> Stops => new()
    {
        { "missing file", "config load failed: no such file", "CONFIG_LOAD_FAILED" },
        { "empty file", "", "CONFIG_LOAD_FAILED" },
        { "read never ends", "config load timed out", "CONFIG_LOAD_FAILED" },
        { "bridge throws", "NimbraSdkKiln.Initialize returned false", "INIT_FAILED" },
        { "no init result", "OnInitResult not successful (received=False)", "INIT_FAILED" },
        { "init not ok", "OnInitResult not successful (received=True)", "INIT_FAILED" },
        { "no screens", "InstallBuiltinUi failed; verify nimbrasdk-ui.aar was imported", "UI_CREATE_FAILED" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_failing_step_stops_the_bootstrap_with_its_reason_and_nothing_retries_by_itself(string failure, string record, string reason)
    {
        // Set by the lambdas when the host opens the read, so it stays null in the rows that keep
        // the bed's default configuration.
        ScriptedConfigRead? read = null;
        switch (failure)
        {
            case "missing file":
                _bed.ConfigRead = path => read = new ScriptedConfigRead(path, null, "no such file");
                break;
            case "empty file":
                _bed.ConfigRead = path => read = new ScriptedConfigRead(path, "");
                break;
            case "read never ends":
                _bed.ConfigRead = path => read = new ScriptedConfigRead(path, null, never: true);
                break;
            case "bridge throws":
                _bed.InitializeThrows = true;
                break;
            case "no init result":
                _bed.InitResult = null;
                break;
            case "init not ok":
                // The bridge's own error code does not become the stop reason, which stays
                // INIT_FAILED.
                _bed.InitResult = "{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}";
                break;
            default:
                _bed.InstallBuiltinUi = false;
                break;
        }

        _bed.Host.BeginBootstrap();
        // Eight frames of 5 s give 40 s, enough for the read and the init result to time out, and
        // for an unwanted automatic retry to show up.
        for (int i = 0; i < 8; i++)
        {
            _bed.Frame(5);
        }

        Assert.Equal(reason, _bed.Host.StopReason);
        Assert.False(_bed.Host.IsBootstrapRunning);
        Assert.True(_bed.Logged("bootstrap_stopped | " + reason));
        // The empty-file row has no record text, so only its reason is checked.
        if (record.Length > 0)
        {
            Assert.True(_bed.Logged(record), record);
        }

        Assert.Equal(0, _bed.Adapter.Entered);
        Assert.Empty(_bed.CallsTo("bootstrap"));
        // A read that was opened must be released whatever its outcome, but only the one that
        // never ends is aborted first.
        Assert.True(read is null || read.Released);
        Assert.Equal(failure == "read never ends", read?.Aborted ?? false);
    }

    [Fact]
    public void Retry_after_a_failed_initialisation_starts_again_and_completes()
    {
        _bed.InitResult = "{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}";
        _bed.Host.BeginBootstrap();
        _bed.Frames(4);
        Assert.Equal("INIT_FAILED", _bed.Host.StopReason);

        _bed.InitResult = "{\"ok\":true}";
        _bed.BeginAndWaitForSignIn();
        Assert.Null(_bed.Host.StopReason);
        _bed.Emit("BootstrapReady", "{\"userId\":\"u\"}");
        _bed.Frames(3);

        Assert.Equal(1, _bed.Adapter.Entered);
        Assert.Equal(2, _bed.CallsTo("initialize").Length);
        // A retry attaches to the bridge again as well as initialising it, so both calls count two
        // over the two attempts.
        Assert.Equal(2, _bed.CallsTo("attachKiln").Length);
    }

    [Fact]
    public void Progress_reports_reach_the_loading_screen_and_the_log()
    {
        _bed.BeginAndWaitForSignIn();

        _bed.Emit("BootstrapProgress", "{\"stage\":\"sync\",\"progress\":0.7,\"statusKey\":\"kiln_syncing\"}");
        _bed.Frame();

        Assert.Equal(0.7f, _bed.Host.Progress, 3);
        Assert.Equal("kiln_syncing", _bed.Host.ProgressStatusKey);
        Assert.True(_bed.Logged("sdk_bootstrap_progress | stage=sync progress=0.7 statusKey=kiln_syncing"));
    }

    [Fact]
    public void Cloud_sync_states_reach_the_gateway_and_the_first_settled_one_writes_the_summary()
    {
        // "UPLOADING" is not a settled state, so the summary has to wait.
        _bed.Host.HandleSdkEvent("CloudSyncStateChanged", "{\"state\":\"UPLOADING\"}");
        Assert.False(_bed.Logged("first_sync_order"));

        // The state is trimmed and compared without case to decide that it is settled, yet the
        // gateway keeps the raw text, blanks included.
        _bed.Host.HandleSdkEvent("CloudSyncStateChanged", "{\"state\":\" idle \"}");

        Assert.Equal(" idle ", TollvaneCloudGateway.LastSyncState);
        Assert.True(_bed.Logged("first_sync_order"));
    }

    [Fact]
    public void A_second_host_destroys_itself()
    {
        // The bed already made the first host, so this one is the duplicate; a frame is stepped
        // before its destruction is checked.
        var second = new GameObject("another").AddComponent<TollvaneNimbraSdkBootstrap>();
        _bed.Frame();

        Assert.True(second.IsDestroyed);
        Assert.Same(_bed.Host, TollvaneNimbraSdkBootstrap.Instance);
        Assert.Same(_bed.Host, TollvaneNimbraSdkBootstrap.EnsureInstance());
    }
}

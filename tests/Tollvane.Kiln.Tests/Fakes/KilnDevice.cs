/*
 * Runs one SDK instance over a fake game the way a game would, through bridge calls named by
 * string. The constructor starts the first instance, and a restart swaps the bridge while the data
 * folder, the clock and the game carry over. Devices given the same game center file share its
 * accounts and snapshots. Work settles on an SDK worker, so tests read state only after waiting
 * for idle.
 */
using System.Text.Json.Nodes;
using Tollvane.GameCenter.Store;

namespace Tollvane.Kiln.Tests.Fakes;

/// <summary>One device for tests: a data folder, a fake game, a manual clock and the SDK instance started on them.</summary>
internal sealed class KilnDevice : IDisposable
{
    public const string Config = """{"appId":"tollvane-test","latencyMs":0}""";

    public KilnDevice(string dataFolder, string gameCenterFile, ManualKilnClock? clock = null, Func<string, IGameCenterStore>? openStore = null)
    {
        DataFolder = dataFolder;
        GameCenterFile = gameCenterFile;
        Clock = clock ?? new ManualKilnClock();
        OpenStore = openStore;
        Start();
    }

    public string DataFolder { get; }

    public string GameCenterFile { get; }

    public ManualKilnClock Clock { get; }

    public Func<string, IGameCenterStore>? OpenStore { get; set; }

    public FakeGame Game { get; private set; } = new();

    public NimbraSdkKilnBridge Bridge { get; private set; } = null!;

    public string UserId => Bridge.Account?.UserId ?? string.Empty;

    /// <summary>A fresh SDK instance, as after a restart; the game's save stays.</summary>
    public void Start(string config = Config)
    {
        var options = new KilnOptions
        {
            DataFolder = DataFolder,
            GameCenterFile = GameCenterFile,
            Clock = Clock,
            OpenStore = OpenStore ?? SqliteGameCenterStore.Open,
        };
        Bridge = new NimbraSdkKilnBridge(options);
        // The delegate holds this instance rather than the property, and each start replaces both
        // together.
        var bridge = Bridge;
        Game.CurrentUser = () => bridge.Account?.UserId ?? string.Empty;
        // The listener goes in before initialize, so whatever that call raises is recorded.
        Call("attachKiln", Game.Listener);
        Call("initialize", null, config);
        Call("setSnapshotProvider", Game.Provider);
    }

    public void Restart()
    {
        // Old events go first, so ReadyPayload can only come from the new start.
        Game.ClearEvents();
        Start();
        Bootstrap();
    }

    public void Bootstrap()
    {
        Call("bootstrap");
        Idle();
    }

    public object? Call(string method, params object?[] args) => Bridge.Invoke(method, args);

    /// <summary>
    /// A worker that does not settle fails here, before later assertions read half-finished state.
    /// </summary>
    public void Idle() => Assert.True(Bridge.WaitIdle(), "the SDK worker did not settle");

    public void SaveNow()
    {
        Call("saveCloudNow", "test");
        Idle();
    }

    public JsonObject ReadyPayload => Game.Last("BootstrapReady") ?? throw new InvalidOperationException("no BootstrapReady");

    public void Dispose() => Bridge.WaitIdle();
}

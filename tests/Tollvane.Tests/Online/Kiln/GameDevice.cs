using System.Diagnostics;
using System.Text.Json.Nodes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Native;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Kiln;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;
using Tollvane.Sdk;

namespace Tollvane.Tests.Online.Kiln;

/// <summary>
/// One device of the game: its own data folder and preference file, the real SDK stand-in on a shared game-center
/// file, the facade, the dispatcher and the game's snapshot provider, on a headless engine the test thread steps.
/// Only one device runs at a time (the game's state is process-wide); <see cref="Quit"/> ends it as closing would.
/// </summary>
internal sealed class GameDevice : IDisposable
{
    private readonly List<(string Name, string Payload)> _events = [];
    private SqlitePreferenceStore? _preferences;

    public GameDevice(string dataFolder, string gameCenterFile)
    {
        DataFolder = dataFolder;
        GameCenterFile = gameCenterFile;
    }

    public string DataFolder { get; }

    public string GameCenterFile { get; }

    public HeadlessHost? Host { get; private set; }

    public NimbraSdkKilnBridge? Bridge { get; private set; }

    public IReadOnlyList<(string Name, string Payload)> Events => _events;

    /// <summary>Starts the game on this device and runs the SDK's bootstrap until it is ready or waits for the player.</summary>
    public void Start()
    {
        Host = new HeadlessHost();
        AppPaths.Configure(dataDirectory: DataFolder);
        _preferences = new SqlitePreferenceStore(Path.Combine(DataFolder, "preferences.db"));
        Preferences.Store = _preferences;
        NativeRegistry.Clear();
        KilnMainThreadDispatcher.Reset();
        NimbraSdkKiln.ResetForTesting();
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = KilnCloudSdk.Instance;
        var options = new KilnOptions { DataFolder = DataFolder, GameCenterFile = GameCenterFile, LatencyOverrideMs = 0 };
        NativeRegistry.RegisterClass(NimbraSdkKilnBridge.ClassName, _ => Bridge = new NimbraSdkKilnBridge(options));
        _events.Clear();
        NimbraSdkKiln.OnEvent += Record;
        PlayerData.Load();

        Assert.True(NimbraSdkKiln.Initialize("""{"appId":"tollvane-test","latencyMs":0}"""));
        PumpUntil(() => Has("OnInitResult"));
        Assert.True(NimbraSdkKiln.InstallBuiltinUi());
        NimbraSdkKiln.SetSnapshotProvider(new TollvaneCloudSnapshotProvider());
        NimbraSdkKiln.Bootstrap();
        PumpUntil(() => Has("BootstrapReady") || Bridge!.Screens is { IsSignInVisible: true });
        if (Has("BootstrapReady"))
        {
            TollvaneCloudGateway.NotifyBootstrapReady();
            PlayerData.Load();
        }
    }

    /// <summary>Saves locally and uploads now, waiting until the SDK reports the cloud idle again.</summary>
    public void Sync()
    {
        Preferences.Save();
        var before = Count("CloudSyncStateChanged");
        NimbraSdkKiln.SaveCloudNow("test_sync");
        PumpUntil(() => Count("CloudSyncStateChanged") > before && LastState() is "IDLE" or "CONFLICT" or "ERROR" && Bridge!.WaitIdle(0));
    }

    /// <summary>Signs in with an account code on the sign-in screen opened by "loginInteractive".</summary>
    public void SignInWithCode(string code)
    {
        NimbraSdkKiln.LoginInteractive();
        PumpUntil(() => Bridge!.Screens is { IsSignInVisible: true });
        Bridge!.Screens!.PressUseAccountCode();
        Bridge.Screens.SubmitAccountCode(code);
        PumpUntil(() => Bridge.Account?.AccountCode == code && Bridge.WaitIdle(0) && !Bridge.Screens.IsSignInVisible);
        PlayerData.Load();
    }

    public void PumpUntil(Func<bool> done, int timeoutMs = 15000)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.ElapsedMilliseconds < timeoutMs, "the device did not settle; events: " + string.Join(", ", _events.Select(e => e.Name)));
            Host!.StepFrame();
            Thread.Sleep(1);
        }

        Host!.StepFrame();
    }

    public bool Has(string name) => _events.Any(e => e.Name == name);

    public int Count(string name) => _events.Count(e => e.Name == name);

    public string? LastState() =>
        _events.LastOrDefault(e => e.Name == "CloudSyncStateChanged") is { Name: not null } found ? (string?)JsonNode.Parse(found.Payload)!["state"] : null;

    /// <summary>
    /// Closes the game: the preference store flushed, the host's stop told to the SDK (unless the device is
    /// <paramref name="offline"/>, when nothing reaches the cloud), the engine torn down.
    /// </summary>
    public void Quit(bool offline = false)
    {
        if (Host is null)
        {
            return;
        }

        Preferences.Save();
        if (!offline)
        {
            NimbraSdkKiln.OnHostStop();
            NimbraSdkKilnBridge.ShutDown();
        }
        else
        {
            Bridge?.WaitIdle();
        }

        NimbraSdkKiln.OnEvent -= Record;
        NimbraSdkKiln.ResetForTesting();
        TollvaneCloudGateway.ResetForColdStart();
        _preferences?.Dispose();
        _preferences = null;
        Host.Dispose();
        Host = null;
        AppPaths.Configure();
    }

    public void Dispose() => Quit();

    private void Record(string name, string payload) => _events.Add((name, payload));
}

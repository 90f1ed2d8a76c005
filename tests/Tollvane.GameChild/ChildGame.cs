using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Native;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Kiln;
using Tollvane.Online.Core;
using Tollvane.Scenes;
using Tollvane.Sdk;

namespace Tollvane.GameChild;

/// <summary>
/// The whole game as the app runs it, headless: the data folder's preference file, the SDK stand-in on the game center
/// service, the entry scene bootstrapping into the game scene; frames stepped by a manual clock.
/// </summary>
internal sealed partial class ChildGame(string dataFolder, Uri gameCenterUrl) : IDisposable
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(90);

    private HeadlessHost? _host;
    private SqlitePreferenceStore? _preferences;
    private NimbraSdkKilnBridge? _bridge;

    private HeadlessHost Host => _host ?? throw new InvalidOperationException("The game is not running.");

    private NimbraSdkKilnBridge Bridge => _bridge ?? throw new InvalidOperationException("The SDK has not started.");

    private GameManager Board => GameManager.Instance ?? throw new InvalidOperationException("The board is not up.");

    private bool InGame =>
        SceneManager.GetActiveScene().name == "Scene-Dev" && LoadingManager.Instance is { IsLoading: false }
        && TollvaneCloudGateway.IsBootstrapReady && ApplicationManager.IsGameReady && Bridge.WaitIdle(0);

    /// <summary>Starts the game and runs it until the board is up.</summary>
    public void Start()
    {
        _host = new HeadlessHost();
        Log.AddSink(new StderrLogSink());
        AppPaths.Configure(dataDirectory: dataFolder);
        _preferences = new SqlitePreferenceStore(Path.Combine(dataFolder, App.AppHost.PreferencesFileName));
        Preferences.Store = _preferences;

        // A player past the first tutorial: its message board would take the presses this run makes.
        var tutorialKey = string.Format(CultureInfo.InvariantCulture, PlayerData.KeyTutorialId, (int)TutorialEnums.TutorialId.HowToPlayGame);
        if (!_preferences.HasKey(tutorialKey))
        {
            _preferences.SetInt(tutorialKey, 1);
        }

        var options = new KilnOptions { DataFolder = dataFolder, GameCenterUrl = gameCenterUrl, LatencyOverrideMs = 0 };
        NativeRegistry.RegisterClass(NimbraSdkKilnBridge.ClassName, _ => _bridge = new NimbraSdkKilnBridge(options));
        GameScenes.Register();
        SceneManager.LoadScene(0);
        Until(() => _bridge is not null && InGame, "the game scene");
    }

    /// <summary>One frame, as the window runs one while nobody touches it.</summary>
    public void Idle() => Host.StepFrame();

    /// <summary>Who plays, the board, the wallet and the cloud state, as the answer to every command.</summary>
    public JsonObject State()
    {
        var board = new JsonArray();
        foreach (var (x, y, level) in Cars())
        {
            board.Add(new JsonArray(x, y, level));
        }

        var account = Bridge.Account;
        return new JsonObject
        {
            ["user"] = account?.UserId,
            ["name"] = account?.DisplayName,
            ["code"] = account?.AccountCode,
            ["gameCenter"] = Bridge.Screens?.GameCenterLine,
            ["board"] = board,
            ["diamonds"] = PlayerData.Diamonds,
            ["sync"] = Bridge.SyncState,
            ["revision"] = Revision(),
            ["syncReported"] = TollvaneCloudDiagnostics.History.LastOrDefault(),
        };
    }

    /// <summary>Sets the wallet as a reward would and saves it.</summary>
    public void SetDiamonds(int diamonds)
    {
        PlayerData.Diamonds = diamonds;
        PlayerData.SaveDiamonds();
        Host.RunFrames(2);
    }

    /// <summary>
    /// Asks the SDK to save now, as a reward path does, and waits until the upload has been tried: a new revision
    /// agreed, nothing to send, or a failure. The game may have changed again since (its state then reads DIRTY).
    /// </summary>
    public void Sync()
    {
        var before = Revision();
        TollvaneCloudSync.SaveNow("child_sync");
        Host.RunFrames(2);
        Until(() => Bridge.WaitIdle(0) && (Revision() > before || Bridge.SyncState is "IDLE" or "ERROR") && TollvaneCloudGateway.LastSyncState == Bridge.SyncState, "the upload");
    }

    /// <summary>Signs in with an account code on the SDK's sign-in screen, as a player types it.</summary>
    public void SignInWithCode(string code)
    {
        NimbraSdkKiln.LoginInteractive();
        Until(() => Bridge.Screens is { IsSignInVisible: true }, "the sign-in screen");
        Bridge.Screens!.PressUseAccountCode();
        Bridge.Screens.SubmitAccountCode(code);
        Until(() => Bridge.Account?.AccountCode == code && !Bridge.Screens.IsSignInVisible && Bridge.WaitIdle(0), "the sign-in");
        Host.RunFor(1.5); // the board rebuilds from the applied record when it is next idle
    }

    /// <summary>Waits for the sheet that offers both saves and reads its two sides.</summary>
    public JsonObject Sheet()
    {
        Until(() => Bridge.Screens is { IsConflictVisible: true }, "the sheet");
        var (local, cloud) = Bridge.Screens!.ConflictText;
        return new JsonObject { ["local"] = local, ["cloud"] = cloud };
    }

    /// <summary>Presses one side of the sheet and waits until the choice is applied and agreed.</summary>
    public void Choose(bool cloud)
    {
        if (cloud)
        {
            Bridge.Screens!.PressUseCloudSave();
        }
        else
        {
            Bridge.Screens!.PressUseThisDevice();
        }

        Until(() => !Bridge.IsConflictOpen && Bridge.Screens is { IsConflictVisible: false } && Bridge.WaitIdle(0) && Bridge.SyncState is "IDLE" or "DIRTY", "the choice");
        Host.RunFor(1.5);
    }

    // The cloud revision this device last agreed on for the signed-in account; 0 before the first.
    private long Revision() => Bridge.Account is { } account ? Bridge.DeviceFiles.Read().RecordFor(account.UserId)?.Revision ?? 0 : 0;

    /// <summary>Closes the game as the window's close button does: quit handlers, the store flushed, the SDK's exit.</summary>
    public void Quit()
    {
        if (_host is null)
        {
            return;
        }

        _host.Loop.Quit();
        _preferences!.Save();
        NimbraSdkKilnBridge.ShutDown();
        _preferences.Dispose();
        _preferences = null;
        _host.Dispose();
        _host = null;
    }

    public void Dispose() => Quit();

    // Steps frames until the game shows what was asked for. Waiting on the SDK, frames go at the window's pace, so
    // that the game changes no faster than it would while the worker talks to the game center (run faster, the game
    // keeps saving and a cloud save cannot be applied between two of its changes); waiting on the game's own
    // animations, they go as fast as they run.
    private void Until(Func<bool> done, string what, bool paced = true)
    {
        var clock = Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        while (!done())
        {
            if (clock.Elapsed > s_wait)
            {
                throw new TimeoutException("timed out waiting for " + what);
            }

            Host.StepFrame();
            next += TimeSpan.FromSeconds(HeadlessHost.DefaultFrameSeconds);
            var ahead = next - clock.Elapsed;
            Thread.Sleep(paced && ahead > TimeSpan.Zero ? ahead : TimeSpan.FromMilliseconds(1));
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Native;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln;
using Tollvane.Online.Core;
using Tollvane.Scenes;
using Tollvane.Sdk;

namespace Tollvane.Tests.Online.Kiln;

/// <summary>
/// One device running the whole game as the app does: its data folder and preference file, the SDK stand-in on a
/// shared game-center file, the entry scene bootstrapping through the real host into the game scene. One device
/// runs at a time; <see cref="Quit"/> closes it as the window would.
/// </summary>
internal sealed class FullGameDevice(string dataFolder, string gameCenterFile, Uri? gameCenterUrl = null) : IDisposable
{
    private SqlitePreferenceStore? _preferences;

    public string DataFolder { get; } = dataFolder;

    public HeadlessHost? Host { get; private set; }

    public NimbraSdkKilnBridge? Bridge { get; private set; }

    public GameManager Board => GameManager.Instance!;

    /// <summary>While set, the game center cannot be reached, as on a device without a connection.</summary>
    public bool Offline { get; set; }

    /// <summary>Starts the game and runs it until the board is up, or until the SDK's sign-in screen waits.</summary>
    public void Start()
    {
        NativeRegistry.Clear();
        KilnMainThreadDispatcher.Reset();
        NimbraSdkKiln.ResetForTesting();
        Host = new HeadlessHost();
        AppPaths.Configure(dataDirectory: DataFolder);
        _preferences = new SqlitePreferenceStore(Path.Combine(DataFolder, "preferences.db"));
        Preferences.Store = _preferences;
        // A player past the first tutorial: its message board would take the presses these devices make.
        var tutorialKey = string.Format(CultureInfo.InvariantCulture, PlayerData.KeyTutorialId, (int)TutorialEnums.TutorialId.HowToPlayGame);
        if (!_preferences.HasKey(tutorialKey))
        {
            _preferences.SetInt(tutorialKey, 1);
        }

        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = KilnCloudSdk.Instance;
        var options = new KilnOptions
        {
            DataFolder = DataFolder,
            GameCenterFile = gameCenterFile,
            GameCenterUrl = gameCenterUrl,
            LatencyOverrideMs = 0,
            OpenStore = path => new SwitchableStore(OpenCenter(path), () => Offline),
        };
        NativeRegistry.RegisterClass(NimbraSdkKilnBridge.ClassName, _ => Bridge = new NimbraSdkKilnBridge(options));
        GameScenes.Register();
        SceneManager.LoadScene(0);
        Until(() => InGame || Bridge?.Screens is { IsSignInVisible: true }, "the game scene or the sign-in screen");
    }

    /// <summary>The game center as this device reaches it: the shared file, or the service with the device's own tokens.</summary>
    public IGameCenterStore OpenCenter(string path) => gameCenterUrl is { } url
        ? new HttpGameCenterStore(url, Path.Combine(DataFolder, HttpGameCenterStore.CredentialsFileName))
        : SqliteGameCenterStore.Open(path);

    public bool InGame =>
        SceneManager.GetActiveScene().name == "Scene-Dev" && LoadingManager.Instance is { IsLoading: false }
        && TollvaneCloudGateway.IsBootstrapReady && ApplicationManager.IsGameReady && Bridge!.WaitIdle(0);

    /// <summary>The board is at rest: no move, box or rebuild from an applied save under way, so it can be saved.</summary>
    public bool BoardAtRest => !Board.boardReloadRequested && Board.CanCommitBoard;

    /// <summary>Asks the SDK to save now, as a reward path does, and waits until the cloud agrees.</summary>
    public void Sync()
    {
        // A save asked for while the board is busy waits in the game for it, and the SDK would look idle meanwhile.
        Until(() => BoardAtRest, "the board at rest before the save");
        TollvaneCloudSync.SaveNow("test_sync");
        Host!.RunFrames(2);
        Until(() => Bridge!.WaitIdle(0) && Bridge.SyncState == "IDLE", "the upload");
    }

    public void SignInWithCode(string code)
    {
        NimbraSdkKiln.LoginInteractive();
        Until(() => Bridge!.Screens is { IsSignInVisible: true }, "the sign-in screen");
        Bridge!.Screens!.PressUseAccountCode();
        Bridge.Screens.SubmitAccountCode(code);
        Until(() => Bridge.Account?.AccountCode == code && !Bridge.Screens.IsSignInVisible && Bridge.WaitIdle(0), "the sign-in");
        Until(() => BoardAtRest, "the board rebuilt from the applied save");
    }

    /// <summary>Closes the game as the window's close button does: quit handlers, the store flushed, the SDK's exit.</summary>
    public void Quit()
    {
        if (Host is null)
        {
            return;
        }

        Host.Loop.Quit();
        _preferences!.Save();
        NimbraSdkKilnBridge.ShutDown();
        NimbraSdkKiln.ResetForTesting();
        TollvaneCloudGateway.ResetForColdStart();
        _preferences.Dispose();
        _preferences = null;
        Host.Dispose();
        Host = null;
        KilnMainThreadDispatcher.Reset();
        NativeRegistry.Clear();
        AppPaths.Configure();
    }

    /// <summary>Every car on the board as (column, row, level); boxes and empty cells left out.</summary>
    public (int X, int Y, int Level)[] Cars()
    {
        var cars = new List<(int, int, int)>();
        for (var x = 0; x < Board._ItemNode.Length; x++)
        {
            for (var y = 0; y < Board._ItemNode[x].Length; y++)
            {
                if (Board._ItemNode[x][y] is BasePlaneComponent car)
                {
                    cars.Add((x, y, car.GetLevel()));
                }
            }
        }

        return [.. cars];
    }

    /// <summary>Buys one car from the shop's car page and opens its crate, as a player would.</summary>
    public void Buy()
    {
        PlayerData.Coins = 1e6;
        PlayerData.SaveCoins();
        var shop = ShopManager.Instance!;
        shop.EnableItemShop();
        var before = Cars().Length;
        shop.cat_shop_view!.InteractBuyItems();
        shop.DisableHud();

        // The car comes in a crate that lands on a free cell; a tap opens it.
        Until(() => Crate() is { IsReady: true }, "the crate of the bought car");
        var box = Crate()!;
        Host!.Tap(Cell(box._XColumn, box._YRow));
        Until(() => Cars().Length > before && Board.CanCommitBoard, "the bought car");
    }

    /// <summary>Buys two cars and drags one onto the other.</summary>
    public void BuyAndMerge()
    {
        Buy();
        Buy();
        var ones = Cars().Where(c => c.Level == 1).Take(2).ToArray();
        Host!.Drag(Cell(ones[0].X, ones[0].Y), Cell(ones[1].X, ones[1].Y), 6);
        Host.Release();
        Until(() => Cars().Any(car => car.Level == 2) && BoardAtRest, "the merged car");
    }

    private BoxBehaviour? Crate()
    {
        var cells = Board._ItemNode;
        for (var x = 0; x < cells.Length; x++)
        {
            for (var y = 0; y < cells[x].Length; y++)
            {
                if (cells[x][y] is BoxBehaviour box)
                {
                    return box;
                }
            }
        }

        return null;
    }

    public System.Numerics.Vector3 Cell(int x, int y)
    {
        var saved = Board._SetPosition;
        var position = Board.GetPositionWithIndex(x, y);
        Board._SetPosition = saved;
        return position;
    }

    public void Until(Func<bool> done, string what, int timeoutMs = 60000)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.ElapsedMilliseconds < timeoutMs, "timed out waiting for " + what);
            Host!.StepFrame();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => Quit();
}

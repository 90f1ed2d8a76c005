using Tollvane.Game.State;
using Tollvane.GameCenter.Store;

namespace Tollvane.Tests.Online.Kiln;

/// <summary>
/// Two devices (two data folders, one game-center file) playing one account through the whole game, one after the
/// other, as a player moving between a desktop and a laptop would.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TwoDeviceGameTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tollvane-two-devices-" + Guid.NewGuid().ToString("N"));
    private readonly string _gameCenter;
    private FullGameDevice _a = null!;
    private FullGameDevice _b = null!;
    private GameCenter.Tests.EndToEnd.ServiceProcess? _service;

    public TwoDeviceGameTests() => _gameCenter = Path.Combine(_root, "gamecenter.db");

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void One_account_plays_on_two_devices_and_changes_made_apart_meet_on_the_sheet(bool useCloud, bool throughService)
    {
        if (throughService)
        {
            // The game center as a service process on PostgreSQL, each device with its own data folder and tokens.
            _service = new GameCenter.Tests.EndToEnd.ServiceProcess(GameCenter.Tests.Postgres.PostgresCluster.Instance.ConnectionString("postgres"));
            _service.Start();
        }

        _a = new FullGameDevice(Path.Combine(_root, "a"), _gameCenter, _service?.Url);
        _b = new FullGameDevice(Path.Combine(_root, "b"), _gameCenter, _service?.Url);

        // A buys two cars and merges them, syncs and quits.
        _a.Start();
        Assert.Matches("^Guest [0-9]{4}$", _a.Bridge!.Account!.DisplayName);
        _a.BuyAndMerge();
        PlayerData.Diamonds = 42;
        PlayerData.SaveDiamonds();
        _a.Sync();
        var code = _a.Bridge.Account.AccountCode;
        var boardOfA = _a.Cars();
        Assert.Contains(boardOfA, car => car.Level == 2);
        _a.Quit();

        // B, a new guest, signs in with A's code and finds A's board and wallet; plays and syncs.
        _b.Start();
        Assert.NotEqual(code, _b.Bridge!.Account!.AccountCode);
        _b.SignInWithCode(code);
        Assert.Equal("Game center: " + (_service?.Url.GetLeftPart(UriPartial.Authority) ?? "this computer"), _b.Bridge.Screens!.GameCenterLine);
        Assert.Equal(boardOfA, _b.Cars());
        Assert.Equal(42, PlayerData.Diamonds);
        _b.Buy();
        PlayerData.Diamonds = 77;
        PlayerData.SaveDiamonds();
        _b.Sync();
        var boardOfB = _b.Cars();
        Assert.NotEqual(boardOfA, boardOfB);
        _b.Quit();

        // A restarts into B's state, without asking.
        _a.Start();
        _a.Until(() => _a.BoardAtRest, "the board of the applied save");
        Assert.Equal(boardOfB, _a.Cars());
        Assert.Equal(77, PlayerData.Diamonds);
        Assert.False(_a.Bridge!.IsConflictOpen);
        _a.Quit();

        // Both change while offline; B comes online first, then A finds the sheet.
        ChangeOffline(_a, 600);
        ChangeOffline(_b, 700);
        _b.Start();
        _b.Quit();
        _a.Start();
        var sheet = _a.Bridge!.Screens!;
        _a.Until(() => sheet.IsConflictVisible, "the sheet");
        Assert.Contains("600 diamonds", sheet.ConflictText.Local, StringComparison.Ordinal);
        Assert.Contains("700 diamonds", sheet.ConflictText.Cloud, StringComparison.Ordinal);
        var user = _a.Bridge.Account!.UserId;
        if (useCloud)
        {
            sheet.PressUseCloudSave();
        }
        else
        {
            sheet.PressUseThisDevice();
        }

        // The sheet stays, working, until the choice is carried out (after the board's current move, if one is under way).
        _a.Until(() => !sheet.IsConflictVisible || !sheet.IsConflictWorking, "the choice");
        Assert.False(sheet.IsConflictVisible, "the sheet came back: " + sheet.ConflictNote);
        _a.Until(() => _a.Bridge.WaitIdle(0) && _a.Bridge.SyncState == "IDLE" && _a.BoardAtRest, "the cloud to agree and the board to rebuild");
        Assert.Equal(useCloud ? 700 : 600, PlayerData.Diamonds);
        _a.Quit();
        using var store = _a.OpenCenter(_gameCenter);
        Assert.Contains($"\"diamonds\":{(useCloud ? 700 : 600)}", store.ReadSnapshot(user)!.SnapshotJson, StringComparison.Ordinal);
    }

    private static void ChangeOffline(FullGameDevice device, int diamonds)
    {
        device.Start();
        device.Offline = true;
        PlayerData.Diamonds = diamonds;
        PlayerData.SaveDiamonds();
        // The exit builds the save that carries the change: a board mid-move would refuse it.
        device.Until(() => device.BoardAtRest, "the board at rest before quitting");
        device.Quit();
        device.Offline = false;
    }

    public void Dispose()
    {
        _a?.Dispose();
        _b?.Dispose();
        _service?.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

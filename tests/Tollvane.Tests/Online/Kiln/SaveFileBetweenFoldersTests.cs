using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.Kiln;

/// <summary>
/// A save moved to a second data folder by export and import, through the whole game: the second folder's new guest
/// takes it in as its own; once that game has progress, another account's save is refused.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveFileBetweenFoldersTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tollvane-move-save-" + Guid.NewGuid().ToString("N"));
    private FullGameDevice? _a;
    private FullGameDevice? _b;

    [Fact]
    public void A_new_guest_takes_in_an_exported_save_and_a_game_with_progress_refuses_one()
    {
        string gameCenter = Path.Combine(_root, "gamecenter.db");
        string file = Path.Combine(_root, "moved.json");
        _a = new FullGameDevice(Path.Combine(_root, "a"), gameCenter);
        _b = new FullGameDevice(Path.Combine(_root, "b"), gameCenter);

        // A plays to level 3 with 42 diamonds and a merged car, exports, syncs and quits.
        _a.Start();
        _a.BuyAndMerge();
        PlayerData.Level = 3;
        PlayerData.SaveLevel();
        PlayerData.Diamonds = 42;
        PlayerData.SaveDiamonds();
        PlayerData.Coins = 2483.01;
        PlayerData.CoinUnit = 1;
        PlayerData.SaveCoins();
        _a.Sync();
        Assert.True(TollvaneSaveFiles.Export(file).Success);
        var userOfA = _a.Bridge!.Account!.UserId;
        var boardOfA = _a.Cars();
        _a.Quit();
        string cloudOfA = CloudSnapshot(userOfA);

        // B is a new guest with nothing played: the save is read as another account's that B takes in.
        _b.Start();
        var userOfB = _b.Bridge!.Account!.UserId;
        Assert.NotEqual(userOfA, userOfB);
        var comfort = ComfortManager.Instance!;
        comfort.Import(file);
        Assert.True(comfort.PendingImport is { Adopted: true, Level: 3, Diamonds: 42 });
        Assert.Contains("from another account", StatusText(comfort), StringComparison.Ordinal);
        comfort.ConfirmImport();
        Assert.Equal("Save imported; what it replaced is archived.", StatusText(comfort));
        Assert.Equal((2483.01, 1), (PlayerData.Coins, PlayerData.CoinUnit));
        _b.Host!.RunFor(1.5); // the board rebuilds from the applied record when it is next idle
        _b.Sync();

        Assert.Equal(boardOfA, _b.Cars());
        Assert.Equal((3, 42), (PlayerData.Level, PlayerData.Diamonds));
        Assert.Equal(userOfB, TollvaneCloudGateway.ReadOwnerUserId());
        Assert.Equal(userOfB, _b.Bridge.Account!.UserId);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_b.DataFolder, TollvaneBoardStore.RecoveryFolderName), "*", SearchOption.AllDirectories));

        // Now B's game has progress of its own: another account's save is refused and changes nothing.
        var refused = TollvaneSaveFiles.ReadImport(file);
        Assert.False(refused.Success);
        Assert.Equal("SNAPSHOT_OWNER", refused.Code);
        Assert.Equal(
            "This save belongs to another account, and the game here has progress of its own (level 3); sign out and sign in with that account's code to use it (SNAPSHOT_OWNER).",
            refused.Message);
        _b.Quit();

        // Each account's cloud save is its own: A's is as A left it, B's holds the save under B's id.
        Assert.Equal(cloudOfA, CloudSnapshot(userOfA));
        string cloudOfB = CloudSnapshot(userOfB);
        Assert.Contains("\"ownerUserId\":\"" + userOfB + "\"", cloudOfB, StringComparison.Ordinal);
        Assert.Contains("\"diamonds\":42", cloudOfB, StringComparison.Ordinal);

        // B starts again into the same game, with no question about which save to keep.
        _b.Start();
        Assert.Equal(boardOfA, _b.Cars());
        Assert.Equal(42, PlayerData.Diamonds);
        Assert.False(_b.Bridge!.IsConflictOpen);
    }

    private static string StatusText(ComfortManager comfort) => comfort._UiComfortManager!._TextSaveStatus!.text;

    private string CloudSnapshot(string userId)
    {
        using var store = _a!.OpenCenter(Path.Combine(_root, "gamecenter.db"));
        return store.ReadSnapshot(userId)!.SnapshotJson;
    }

    public void Dispose()
    {
        _a?.Dispose();
        _b?.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

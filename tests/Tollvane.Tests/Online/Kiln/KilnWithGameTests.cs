/*
 * Moves a wallet between two data folders that share one game-center file, with the account code
 * as the link between them. The devices take turns: PlayerData is process-wide, so one must quit
 * before the other starts, and each start loads the wallet from that device's own preferences. The
 * first test hands over cleanly through syncs; the second makes both devices drift from a common
 * save and settles the conflict either way.
 */
using Tollvane.Game.State;

namespace Tollvane.Tests.Online.Kiln;

[Collection(StaticStateCollection.Name)]
public sealed class KilnWithGameTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tollvane-kiln-game-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_wallet_travels_by_account_code_to_a_second_data_folder_and_back()
    {
        var gc = Path.Combine(_root, "gamecenter.db");
        using var a = new GameDevice(Path.Combine(_root, "a"), gc);
        a.Start();
        PlayerData.Diamonds = 321;
        PlayerData.SaveDiamonds();
        a.Sync();
        var code = a.Bridge!.Account!.AccountCode;
        a.Quit();

        using var b = new GameDevice(Path.Combine(_root, "b"), gc);
        b.Start();
        // B begins as a different account, so the 321 below can only arrive through the sign-in.
        Assert.NotEqual(code, b.Bridge!.Account!.AccountCode);
        b.SignInWithCode(code);
        Assert.Equal(321, PlayerData.Diamonds);
        PlayerData.Diamonds = 500;
        PlayerData.SaveDiamonds();
        b.Sync();
        b.Quit();

        // A's folder still holds 321, unchanged since its sync, so the cloud's 500 replaces it
        // without opening a conflict.
        a.Start();
        Assert.True(500 == PlayerData.Diamonds, string.Join("\n", a.Host!.LogSink.Entries.Select(e => e.Message).Where(m => m.Contains("Kiln", StringComparison.Ordinal) || m.Contains("TLV", StringComparison.Ordinal))));
        Assert.False(a.Bridge!.IsConflictOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changes_made_apart_on_two_devices_meet_on_the_sheet_and_the_side_not_chosen_is_kept(bool useCloud)
    {
        var gc = Path.Combine(_root, "gamecenter.db");
        using var a = new GameDevice(Path.Combine(_root, "a"), gc);
        using var b = new GameDevice(Path.Combine(_root, "b"), gc);
        a.Start();
        PlayerData.Diamonds = 100;
        PlayerData.SaveDiamonds();
        a.Sync();
        var code = a.Bridge!.Account!.AccountCode;
        a.Quit();
        b.Start();
        // After this both folders continue from the same save of 100 diamonds.
        b.SignInWithCode(code);
        b.Quit();

        a.Start();
        PlayerData.Diamonds = 600;
        PlayerData.SaveDiamonds();
        // An offline quit flushes the preferences but skips the SDK's stop, leaving 600 in A's
        // folder only.
        a.Quit(offline: true);
        b.Start();
        PlayerData.Diamonds = 700;
        PlayerData.SaveDiamonds();
        b.Quit(offline: true);
        // B's second run has its connection and ends with a normal quit, which puts 700 in the
        // cloud before A returns.
        b.Start();
        b.Quit();

        a.Start();
        var screens = a.Bridge!.Screens!;
        // Start waits for the bootstrap or the sign-in screen, not for the conflict sheet.
        a.PumpUntil(() => screens.IsConflictVisible);
        Assert.Contains("600 diamonds", screens.ConflictText.Local, StringComparison.Ordinal);
        Assert.Contains("700 diamonds", screens.ConflictText.Cloud, StringComparison.Ordinal);
        if (useCloud)
        {
            screens.PressUseCloudSave();
        }
        else
        {
            screens.PressUseThisDevice();
        }

        a.PumpUntil(() => a.LastState() == "IDLE" && a.Bridge.WaitIdle(0));
        // Reloads the wallet so that the assertion reads what the choice left in the preferences.
        PlayerData.Load();
        Assert.Equal(useCloud ? 700 : 600, PlayerData.Diamonds);
        var user = a.Bridge.Account!.UserId;
        a.Quit();
        using var store = GameCenter.Store.SqliteGameCenterStore.Open(gc);
        var cloud = store.ReadSnapshot(user)!.SnapshotJson;
        Assert.Contains(useCloud ? "\"diamonds\":700" : "\"diamonds\":600", cloud, StringComparison.Ordinal);
        if (useCloud)
        {
            var recovery = Path.Combine(a.DataFolder, "tlv-save-recovery");
            // The losing local save is kept on the device under the preference key's name,
            // PlayerDiamonds; a losing cloud save is archived in the game center under the
            // snapshot's name, diamonds.
            Assert.Contains(Directory.GetFiles(recovery, "*.json", SearchOption.AllDirectories), file => File.ReadAllText(file).Contains("\"PlayerDiamonds\":600", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(store.ReadArchivedSnapshots(user), s => s.SnapshotJson.Contains("\"diamonds\":700", StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

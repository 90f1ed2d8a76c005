using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln;
using Tollvane.Sdk;

namespace Tollvane.Tests.Online.Kiln;

/// <summary>The app's exit while the SDK's worker waits on the main thread for a snapshot build that no frame will answer.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class KilnExitTests : IDisposable
{
    private readonly TempDataFolder _folder = new("tlv-kiln-exit-");

    [Fact]
    public void The_exit_ends_a_worker_waiting_for_a_build_at_once_and_quietly_and_the_final_save_still_reaches_the_cloud()
    {
        var gameCenter = Path.Combine(_folder.Path, "gamecenter.db");
        using var device = new GameDevice(Path.Combine(_folder.Path, "device"), gameCenter);
        device.Start();
        var bridge = device.Bridge!;
        var user = bridge.Account!.UserId;
        device.PumpUntil(() => bridge.WaitIdle(0) && KilnMainThreadDispatcher.PendingCount == 0);
        var logs = device.Host!.LogSink;
        logs.Clear();

        // The game saves and asks for an upload, then its loop stops: the worker's build waits for a frame.
        PlayerData.Diamonds = 777;
        PlayerData.SaveDiamonds();
        Preferences.Save();
        NimbraSdkKiln.SaveCloudNow("test_exit");
        Assert.True(SpinWait.SpinUntil(() => KilnMainThreadDispatcher.WaitingCount == 1, TimeSpan.FromSeconds(10)), "the worker never asked for a build");

        NimbraSdkKilnBridge.ShutDown();

        // Had the wait gone on, it would end in a time-out warning seconds later, in whatever runs next.
        Assert.Equal(0, KilnMainThreadDispatcher.WaitingCount);
        Assert.True(bridge.WaitIdle(0), "the worker was still running after the exit");
        device.Host.StepFrame();
        Assert.Empty(logs.Messages(LogLevel.Warning));
        Assert.Empty(logs.Messages(LogLevel.Error));
        using var store = SqliteGameCenterStore.Open(gameCenter);
        Assert.Contains("\"diamonds\":777", store.ReadSnapshot(user)!.SnapshotJson, StringComparison.Ordinal);
    }

    // The window closes while a car is carried across the board: the quit first puts it back in its cell and lets
    // its way home finish, so the exit's checkpoint builds, and the local and cloud saves both carry the last state.
    [Fact]
    public void A_window_closed_mid_drag_puts_the_car_back_and_the_exit_saves_the_last_state_locally_and_in_the_cloud()
    {
        var gameCenter = Path.Combine(_folder.Path, "gamecenter.db");
        var folder = Path.Combine(_folder.Path, "device");
        var device = new FullGameDevice(folder, gameCenter);
        string user;
        (int X, int Y, int Level)[] cars;
        long synced;
        try
        {
            device.Start();
            device.Buy();
            device.Sync();
            user = device.Bridge!.Account!.UserId;
            using (var store = SqliteGameCenterStore.Open(gameCenter))
            {
                synced = store.ReadSnapshot(user)!.Revision;
            }

            // A second car not yet uploaded: only the exit's saves can carry it.
            device.Buy();
            cars = device.Cars();
            var logs = device.Host!.LogSink;
            logs.Clear();
            var (x, y, _) = cars[0];
            device.Host.Drag(device.Cell(x, y), device.Cell(x, y) + new System.Numerics.Vector3(0.6f, 0.9f, 0f), 6);
            Assert.False(device.Board.CanCommitBoard);

            device.Host.RequestQuit();
            device.Until(() => !device.Host.Loop.IsRunning, "the quit");

            Assert.Equal(cars, device.Cars());
            Assert.True(device.Board.CanCommitBoard);
            Assert.DoesNotContain(logs.Messages(LogLevel.Error), m => m.Contains("checkpoint failed", StringComparison.Ordinal));
        }
        finally
        {
            device.Quit();
        }

        using (var store = SqliteGameCenterStore.Open(gameCenter))
        {
            Assert.True(store.ReadSnapshot(user)!.Revision > synced, "the exit did not upload the last state");
        }

        using var again = new FullGameDevice(folder, gameCenter);
        again.Start();
        Assert.Equal(cars, again.Cars());
    }

    public void Dispose() => _folder.Dispose();
}

/*
 * Starts a board on a SQLite store whose writes fail, then lets writes through and checks that a
 * commit reaches the file.
 */
using Tollvane.Engine.Storage;
using Tollvane.Online.CloudSave;

namespace Tollvane.Tests.Game.Board;

[Collection(StaticStateCollection.Name)]
public sealed class BoardStartOnUnwritableStoreTests : IDisposable
{
    private readonly TempDataFolder _folder = new("tollvane-full-disk-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_disk_that_refuses_the_start_up_save_still_starts_the_board_and_the_record_is_written_once_it_takes_writes()
    {
        var path = Path.Combine(_folder.Path, "preferences.db");
        using (var store = new SqlitePreferenceStore(path) { WriteFault = () => 13 /* SQLITE_FULL */ })
        {
            using var host = new BoardHost(store: store, seed: () => BoardHost.SeedRecord((1, 1, 3, -1)));

            // The start-up save has already failed here, but the seeded car is on the board and
            // the store reports the reason.
            Assert.True(host.Board.BoardInitialized);
            Assert.Equal(3, host.LevelAt(1, 1));
            Assert.Equal("The disk is full.", store.SaveFailure?.Reason);

            store.WriteFault = null;
            host.Commit();
            Assert.Null(store.SaveFailure);
        }

        // Reading through a new store, after the first has closed, shows that the record is on
        // disk and not just in memory.
        using var reopened = new SqlitePreferenceStore(path);
        Assert.Contains("\"1-1\":3", reopened.GetString(TollvaneBoardStore.PrefKey), StringComparison.Ordinal);
    }
}

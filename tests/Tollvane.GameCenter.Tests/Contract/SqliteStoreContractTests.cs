/*
 * Runs the inherited store contract on a SQLite file in a temporary folder named by a random
 * suffix, which Cleanup removes.
 */
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter.Tests.Contract;

public sealed class SqliteStoreContractTests : GameCenterStoreContract
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tollvane-gc-" + Guid.NewGuid().ToString("N")[..12]);

    protected override IGameCenterServiceStore Open() => SqliteGameCenterStore.Open(Path.Combine(_folder, "gc.db"));

    protected override void Cleanup()
    {
        // Pooled connections keep the file open after disposal, and Windows refuses to delete an
        // open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}

/*
 * Runs the inherited store contract on PostgreSQL and adds two checks that look at the stored rows
 * with plain SQL. The connection string in _database joins both halves: Open and the raw
 * connections read the same lazy value, so they see one database, created on first use.
 */
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Service;
using Tollvane.GameCenter.Tests.Postgres;

namespace Tollvane.GameCenter.Tests.Contract;

public sealed class PostgresStoreContractTests : GameCenterStoreContract
{
    private readonly Lazy<string> _database = new(() => PostgresCluster.Instance.NewDatabase());

    protected override IGameCenterServiceStore Open() => PostgresGameCenterStore.Open(_database.Value);

    [Fact]
    public void Two_instances_starting_together_apply_each_migration_once()
    {
        var database = _database.Value;
        var stores = new PostgresGameCenterStore[6];
        // Parallel.For returns once the six opens have ended and rethrows a failed one, so the
        // array is full before the disposal below.
        Parallel.For(0, stores.Length, i => stores[i] = PostgresGameCenterStore.Open(database));
        foreach (var store in stores)
        {
            store.Dispose();
        }

        using var connection = new Npgsql.NpgsqlConnection(database);
        connection.Open();
        using var count = new Npgsql.NpgsqlCommand("SELECT count(*), count(DISTINCT version) FROM schema_migrations", connection);
        using var reader = count.ExecuteReader();
        reader.Read();
        Assert.Equal(PostgresGameCenterStore.Migrations().Count, reader.GetInt64(0));
        // A migration recorded twice shows here: versions 1, 2, 2 would count 3 rows but 2
        // distinct.
        Assert.Equal(reader.GetInt64(0), reader.GetInt64(1));
    }

    [Fact]
    public void The_database_keeps_no_account_code_and_no_token_in_the_clear()
    {
        var device = GameCenterTokens.NewToken();
        var guest = Store.CreateGuestAccount(Now, GameCenterTokens.Hash(device));

        using var connection = new Npgsql.NpgsqlConnection(_database.Value);
        connection.Open();
        // The escape encoding leaves printable bytes readable, so a code stored as plain bytes
        // would show up in this text.
        using var dump = new Npgsql.NpgsqlCommand("SELECT string_agg(encode(code_hash, 'escape') || display_name || user_id, '') FROM accounts", connection);
        var text = (string)dump.ExecuteScalar()!;
        Assert.DoesNotContain(guest.AccountCode, text, StringComparison.Ordinal);
        Assert.Equal(string.Empty, Store.FindAccount(guest.UserId)!.AccountCode);
    }
}

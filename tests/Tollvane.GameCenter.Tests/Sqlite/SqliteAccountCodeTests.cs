/*
 * Exercises the embedded store on real database files and searches their raw bytes for account
 * codes, because a query alone would not show text left behind in a page or in the journal. Two
 * tests have LegacyGameCenterFile write plain codes first and then let SqliteGameCenterStore.Open
 * convert them; the third starts without a file. After an open, TakeMigratedCodes hands over the
 * converted codes once, SignsIn and the lookups prove the accounts still work, and FileHolds
 * proves the text is gone. xUnit builds a new instance per test, so each one gets its own folder.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Tollvane.GameCenter.Store;

namespace Tollvane.GameCenter.Tests.Sqlite;

/// <summary>The embedded file keeps only hashes of account codes, and hashes those of a file written before it did.</summary>
public sealed class SqliteAccountCodeTests : IDisposable
{
    /// <summary>
    /// The position matters: the fixture gives code i a save with 100 + i diamonds, so the checks
    /// on s_codes[0] expect 100.
    /// </summary>
    private static readonly string[] s_codes = ["ABCDEFGHJKMN", "23456789ABCD", "WXYZ2345PQRS"];

    /// <summary>
    /// Only the path is made here; the folder appears once the fixture or the store writes to it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tollvane-gc-codes-" + Guid.NewGuid().ToString("N")[..12]);

    private string File => Path.Combine(_folder, "gc.db");

    [Fact]
    public void A_file_with_plain_codes_is_hashed_in_place_once_and_its_codes_still_sign_in()
    {
        LegacyGameCenterFile.Write(File, s_codes);
        // Shows that the byte search can find a code at all; without this, the later checks that
        // it finds none would prove nothing.
        Assert.All(s_codes, code => Assert.True(FileHolds(code), "the fixture keeps " + code + " in plain text"));

        using (var store = SqliteGameCenterStore.Open(File))
        {
            // ToDictionary with just a key selector maps each user id to its code, the shape the
            // store reports.
            Assert.Equal(s_codes.ToDictionary(LegacyGameCenterFile.UserOf), store.TakeMigratedCodes());
            Assert.Empty(store.TakeMigratedCodes());
            // Runs while the store is still open, since closing the last SQLite connection
            // normally folds the write-ahead log into the main file and deletes it, hiding
            // anything left there.
            Assert.All(s_codes, code => Assert.False(FileHolds(code), code + " is left in the file or its journal"));

            SignsIn(store);
            var user = LegacyGameCenterFile.UserOf(s_codes[0]);
            // A lookup by user id has no code to give back, so it is empty here, whereas SignsIn
            // expects the code from a lookup that was passed it.
            Assert.Equal(string.Empty, store.FindAccount(user)!.AccountCode);
            Assert.Equal(user, store.FindAccountByDevice(LegacyGameCenterFile.DeviceOf(s_codes[0]))!.UserId);
            Assert.Equal((3, LegacyGameCenterFile.SnapshotOf(s_codes[0], 100)), (store.ReadSnapshot(user)!.Revision, store.ReadSnapshot(user)!.SnapshotJson));
            Assert.Equal([LegacyGameCenterFile.PurchaseOf(s_codes[0])], store.ReadOpenPurchases(user).Select(p => p.TransactionKey));
            // Passes 3, the revision just read, and expects the upload to be accepted on a
            // migrated row.
            Assert.True(store.UploadSnapshot(user, 3, "{\"diamonds\":5}", DateTimeOffset.UtcNow, "dev-new").Stored);

            // The rebuild ran with the foreign keys unchecked; they hold again after it.
            Assert.Throws<GameCenterUnavailableException>(() => store.AddDevice("gc_nobody", Store.Service.GameCenterTokens.Hash("stray")));
        }

        // Read once the store is closed: the fixture wrote schema 1 with an account_code column,
        // and the upgraded file must say 2 and have no such column.
        Assert.Equal((0L, "2"), (Scalar<long>("SELECT COUNT(*) FROM pragma_table_info('accounts') WHERE name = 'account_code'"), Scalar<string>("SELECT value FROM store_info WHERE key = 'schema'")));
        using var again = SqliteGameCenterStore.Open(File);
        Assert.Empty(again.TakeMigratedCodes());
        SignsIn(again);
    }

    [Fact]
    public void Two_processes_opening_an_old_file_at_once_hash_its_codes_once()
    {
        // The fixture's account_code column is UNIQUE, so a repeated random code would fail the
        // insert; later checks use codes.Length because Distinct may leave fewer than 200.
        var codes = Enumerable.Range(0, 200).Select(_ => AccountCodes.NewCode()).Distinct().ToArray();
        LegacyGameCenterFile.Write(File, codes);
        var stores = new SqliteGameCenterStore[2];
        using var start = new Barrier(stores.Length);

        // Each open has its own connection and so its own file locks, as two processes would.
        Parallel.For(0, stores.Length, new ParallelOptions { MaxDegreeOfParallelism = stores.Length }, i =>
        {
            // Holds each thread until both have arrived, so that neither open can finish before
            // the other begins.
            start.SignalAndWait();
            stores[i] = SqliteGameCenterStore.Open(File);
        });

        try
        {
            // Either open may win the race, so the counts are sorted: the loser reports 0 and the
            // winner all of them.
            var migrated = stores.Select(s => s.TakeMigratedCodes().Count).Order().ToArray();
            Assert.Equal([0, codes.Length], migrated);
            Assert.All(stores, store => Assert.All(codes, code => Assert.Equal(LegacyGameCenterFile.UserOf(code), store.FindAccountByCode(code)?.UserId)));
        }
        finally
        {
            Array.ForEach(stores, s => s?.Dispose());
        }
    }

    [Fact]
    public void A_new_file_never_holds_a_code_in_plain_text()
    {
        using var store = SqliteGameCenterStore.Open(File);
        var guest = store.CreateGuestAccount(DateTimeOffset.UtcNow);

        // The returned guest carries the plain code, the only place this test can learn it, and
        // the open file must not contain it.
        Assert.False(FileHolds(guest.AccountCode));
        Assert.Equal(guest.UserId, store.FindAccountByCode(AccountCodes.Format(guest.AccountCode))!.UserId);
        Assert.Empty(store.TakeMigratedCodes());
    }

    private static void SignsIn(SqliteGameCenterStore store)
    {
        foreach (var code in s_codes)
        {
            // Looks the code up as a player might type it, grouped and in lower case, and expects
            // the plain upper-case form back.
            var account = store.FindAccountByCode(AccountCodes.Format(code).ToLowerInvariant());
            Assert.Equal((LegacyGameCenterFile.UserOf(code), code), (account?.UserId, account?.AccountCode));
        }

        Assert.Null(store.FindAccountByCode("ZZZZ-ZZZZ-ZZZZ"));
        // A near miss: the first 11 characters of ABCDEFGHJKMN plus Z give ABCDEFGHJKMZ, which
        // must not match on its shared beginning.
        Assert.Null(store.FindAccountByCode(s_codes[0][..11] + "Z"));
    }

    // The file, its journal and its index of the journal, read as the bytes a copy of them would hold.
    private bool FileHolds(string code)
    {
        var needle = Encoding.UTF8.GetBytes(code);
        foreach (var path in new[] { File, File + "-wal", File + "-shm" })
        {
            // The two side files exist only while SQLite needs them, so a missing one counts as
            // holding nothing.
            if (!System.IO.File.Exists(path))
            {
                continue;
            }

            // The store may have these files open, so the share mode must allow its reads, writes
            // and deletes or the open could fail on Windows.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            if (copy.ToArray().AsSpan().IndexOf(needle) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// T must be the exact type the provider returns, long for an integer and string for text,
    /// because the cast unboxes: int would throw. Pooling is off so that disposing the connection
    /// releases the file before the folder is deleted.
    /// </summary>
    private T Scalar<T>(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = File, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (T)command.ExecuteScalar()!;
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}

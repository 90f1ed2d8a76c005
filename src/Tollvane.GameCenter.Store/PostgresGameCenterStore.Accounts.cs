/*
 * Creates accounts and finds them by id, code or device in PostgreSQL. Both CreateGuestAccount
 * overloads end in CreateGuest, which writes the account and, if given, its device in one
 * transaction. The look-ups share ReadAccount and differ only in their SQL and key. Since the
 * table holds just a hash of the code, a look-up by id or device returns an account without its
 * code.
 */
using System.Security.Cryptography;
using Npgsql;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter.Store;

public sealed partial class PostgresGameCenterStore
{
    public GameCenterAccount CreateGuestAccount(DateTimeOffset now) => CreateGuest(now, null);

    public GameCenterAccount CreateGuestAccount(DateTimeOffset now, byte[] deviceTokenHash)
    {
        ArgumentNullException.ThrowIfNull(deviceTokenHash);
        return CreateGuest(now, deviceTokenHash);
    }

    // Only the hash of the code is kept: the account answered here is the one place its code is ever seen.
    private GameCenterAccount CreateGuest(DateTimeOffset now, byte[]? deviceTokenHash) => Run(connection =>
    {
        using var transaction = connection.BeginTransaction();
        // The returned creation time is cut to whole milliseconds. If no candidate can be stored
        // and this throws, the transaction is disposed without a commit and nothing stays.
        var account = FreshCode.Store(
            () => new GameCenterAccount("gc_" + RandomNumberGenerator.GetHexString(32, lowercase: true), AccountCodes.NewGuestName(), AccountCodes.NewCode(),
                DateTimeOffset.FromUnixTimeMilliseconds(now.ToUnixTimeMilliseconds())),
            candidate =>
            {
                // The account and its device in one round trip; a code that is taken inserts no account, and the
                // device's insert then refers to nobody, so the pair is tried again with another code.
                using var batch = new NpgsqlBatch(connection, transaction);
                batch.BatchCommands.Add(BatchCommand(
                    "INSERT INTO accounts (user_id, display_name, code_hash, created_at) VALUES (@id, @name, @code, @created) ON CONFLICT (code_hash) DO NOTHING",
                    ("id", candidate.UserId), ("name", candidate.DisplayName), ("code", GameCenterTokens.HashCode(candidate.AccountCode)), ("created", Db(now))));
                if (deviceTokenHash is not null)
                {
                    batch.BatchCommands.Add(BatchCommand("INSERT INTO devices (token_hash, user_id) SELECT @hash, @id WHERE EXISTS (SELECT 1 FROM accounts WHERE user_id = @id)",
                        ("hash", deviceTokenHash), ("id", candidate.UserId)));
                }

                batch.ExecuteNonQuery();
                // Only the first command tells whether the account went in: 1 is stored, 0 means
                // the code was taken. The batch's total would also count the device row.
                return batch.BatchCommands[0].RecordsAffected == 1;
            },
            "account code");
        transaction.Commit();
        return account;
    });

    public GameCenterAccount? FindAccount(string userId) =>
        Run(connection => ReadAccount(connection, "SELECT user_id, display_name, created_at FROM accounts WHERE user_id = @key", userId, string.Empty));

    /// <summary>
    /// The normalized code is hashed for the search and handed back in the account, as the row
    /// cannot supply it.
    /// </summary>
    public GameCenterAccount? FindAccountByCode(string accountCode)
    {
        var code = AccountCodes.Normalize(accountCode);
        return code is null
            ? null
            : Run(connection => ReadAccount(connection, "SELECT user_id, display_name, created_at FROM accounts WHERE code_hash = @key", GameCenterTokens.HashCode(code), code));
    }

    /// <summary>
    /// Adding a known token hash again changes nothing: the device stays with the account it was
    /// first stored for.
    /// </summary>
    public void AddDevice(string userId, byte[] deviceTokenHash) => Run(connection =>
        Execute(connection, null, "INSERT INTO devices (token_hash, user_id) VALUES (@hash, @id) ON CONFLICT (token_hash) DO NOTHING", ("hash", deviceTokenHash), ("id", userId)));

    public GameCenterAccount? FindAccountByDevice(byte[] deviceTokenHash) => Run(connection =>
        ReadAccount(connection, "SELECT a.user_id, a.display_name, a.created_at FROM devices d JOIN accounts a ON a.user_id = d.user_id WHERE d.token_hash = @key", deviceTokenHash, string.Empty));

    /// <summary>
    /// The key may be text or bytes. The SQL must select id, name and creation time in this order,
    /// because they are read by position.
    /// </summary>
    private static GameCenterAccount? ReadAccount(NpgsqlConnection connection, string sql, object key, string code)
    {
        using var command = Command(connection, null, sql, ("key", key));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new GameCenterAccount(reader.GetString(0), reader.GetString(1), code, Utc(reader.GetDateTime(2))) : null;
    }
}

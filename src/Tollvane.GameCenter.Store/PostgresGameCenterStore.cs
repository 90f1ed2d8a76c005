/*
 * Opens the database, brings its schema up to date and gives the store's methods their common way
 * to run SQL. Open builds the store and calls Migrate before handing it out, so a caller never
 * holds one whose migrations failed. Work goes through Run, which lends a connection, repeats the
 * work on a conflict and turns database errors into the store's own exceptions; inside it,
 * Command, Execute and Scalar build and run the statements. The data source is the shared state,
 * and Dispose releases it.
 */
using System.Reflection;
using Npgsql;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter.Store;

/// <summary>
/// The game center on PostgreSQL, for the service: any number of instances share one database, and every rule that
/// must hold across them (a revision check, a grant recorded once, a counter) is one statement or one transaction
/// there, never a lock in a process. Serialization failures and deadlocks are retried.
/// </summary>
public sealed partial class PostgresGameCenterStore : IGameCenterServiceStore
{
    /// <summary>
    /// Counts the first try too, so work is repeated at most four times.
    /// </summary>
    private const int Attempts = 5;

    // Any fixed number; instances starting together queue on it while they migrate.
    private const long MigrationLockKey = 0x546F6C6C76616E65;

    private readonly NpgsqlDataSource _source;

    /// <summary>
    /// Private, so that Open is the way in and the migrations cannot be skipped.
    /// </summary>
    private PostgresGameCenterStore(NpgsqlDataSource source, string location)
    {
        _source = source;
        Location = location;
    }

    /// <summary>Where the records live, without the password.</summary>
    public string Location { get; }

    /// <summary>Connects, applies the migrations not applied yet and answers the store.</summary>
    public static PostgresGameCenterStore Open(string connectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException exception)
        {
            throw new GameCenterUnavailableException("The database setting is not a PostgreSQL connection string: " + exception.Message, exception);
        }

        // Forced on whatever the string says, because Run opens a connection for each unit of
        // work.
        settings.Pooling = true;
        // Zero leaves automatic preparation off, so it is replaced: a statement is then prepared
        // on its second use, up to 64 per connection. A string that sets its own number keeps both
        // of its settings.
        if (settings.MaxAutoPrepare == 0)
        {
            settings.MaxAutoPrepare = 64;
            settings.AutoPrepareMinUsages = 2;
        }

        // Run puts this text in its error messages, so it is built from host, port and database
        // only.
        var location = $"postgresql://{settings.Host}:{settings.Port}/{settings.Database}";
        var source = NpgsqlDataSource.Create(settings);
        var store = new PostgresGameCenterStore(source, location);
        try
        {
            store.Migrate();
            return store;
        }
        catch
        {
            // The caller never receives this store, so the data source has to be released here.
            store.Dispose();
            throw;
        }
    }

    /// <summary>The migrations this build carries, by number.</summary>
    internal static IReadOnlyList<(int Version, string Name, string Sql)> Migrations()
    {
        var assembly = typeof(PostgresGameCenterStore).Assembly;
        var list = new List<(int, string, string)>();
        // Ordinal order is number order only because versions have four digits with leading zeros.
        // A resource named Migrations.0007_x.sql gives the name 0007_x and version 7; a name that
        // does not start with four digits makes the parse throw.
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith("Migrations.", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var name = resource["Migrations.".Length..^".sql".Length];
            using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
            list.Add((int.Parse(name[..4], System.Globalization.CultureInfo.InvariantCulture), name, reader.ReadToEnd()));
        }

        return list;
    }

    // One transaction under an advisory lock: a second instance waits, then finds every migration applied.
    private void Migrate() => Run(connection =>
    {
        using var transaction = connection.BeginTransaction();
        // Taken before the first CREATE, since IF NOT EXISTS alone does not keep two instances
        // from colliding over the same table. The lock goes when the transaction ends, also on
        // failure.
        Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@key)", ("key", MigrationLockKey));
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, name text NOT NULL, applied_at timestamptz NOT NULL DEFAULT now())");
        var applied = new HashSet<int>();
        using (var read = Command(connection, transaction, "SELECT version FROM schema_migrations"))
        using (var reader = read.ExecuteReader())
        {
            while (reader.Read())
            {
                applied.Add(reader.GetInt32(0));
            }
        }

        foreach (var (version, name, sql) in Migrations())
        {
            if (applied.Contains(version))
            {
                continue;
            }

            // The script and its record commit together, so a failed script leaves no trace and is
            // tried again at the next start. A script can therefore hold only statements
            // PostgreSQL allows inside a transaction.
            Execute(connection, transaction, sql);
            Execute(connection, transaction, "INSERT INTO schema_migrations (version, name) VALUES (@v, @n)", ("v", version), ("n", name));
        }

        transaction.Commit();
        return 0;
    });

    public void Dispose() => _source.Dispose();

    // Runs one unit of work on a pooled connection, again after a serialization failure or a deadlock.
    private T Run<T>(Func<NpgsqlConnection, T> work)
    {
        // The work may run several times, so it must start its own transaction and leave nothing
        // behind outside the database.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var connection = _source.OpenConnection();
                return work(connection);
            }
            catch (PostgresException exception) when (exception.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected && attempt < Attempts)
            {
                // The wait is random, 1 to 9 ms after the first try and up to 39 after the fourth,
                // so that rivals do not meet again in step. After the fifth try the filter fails
                // and the last catch reports the error as unavailable.
                Thread.Sleep(Random.Shared.Next(1, 10 * attempt));
            }
            catch (PostgresException exception) when (exception.SqlState == PostgresErrorCodes.ForeignKeyViolation)
            {
                // Any foreign key violation is read as a missing account; bear that in mind when
                // adding a reference to another table. This catch must stay above the next one,
                // because PostgresException is an NpgsqlException.
                throw new UnknownAccountException(exception.Detail ?? string.Empty);
            }
            catch (Exception exception) when (exception is NpgsqlException or TimeoutException or System.Net.Sockets.SocketException)
            {
                throw new GameCenterUnavailableException($"The game center '{Location}' cannot be read or written: {exception.Message}", exception);
            }
        }
    }

    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    private static int Execute(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        // The number of rows changed, by which callers tell whether their conditional insert or
        // update took effect.
        return command.ExecuteNonQuery();
    }

    private static object? Scalar(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        var value = command.ExecuteScalar();
        // No row and a NULL value both come back as null, so a caller cannot tell them apart.
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Sets the kind without shifting the time; a DateTime of unspecified kind would be taken as
    /// local time by DateTimeOffset.
    /// </summary>
    private static DateTimeOffset Utc(DateTime value) => new(DateTime.SpecifyKind(value, DateTimeKind.Utc));

    /// <summary>
    /// Cuts the time to whole milliseconds, .1234567 to .123, and gives it the UTC kind Npgsql
    /// expects for a timestamptz.
    /// </summary>
    private static DateTime Db(DateTimeOffset value) => DateTimeOffset.FromUnixTimeMilliseconds(value.ToUnixTimeMilliseconds()).UtcDateTime;
}

/*
 * Puts SqlitePreferenceStore in front of damaged data and refused writes, and checks what the
 * player is told and what stays on disk. Tests prepare the file through a store or a raw SQLite
 * connection, open the store on it, then compare getters, the captured log and the files
 * themselves. Faults are injected as SQLite result codes through WriteFault or the constructor,
 * and one test uses real file permissions in a child process. The log sinks are static, so the
 * constructor installs a capturing sink and Dispose clears it before removing the folder.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;

namespace Tollvane.Engine.Tests.Storage;

/// <summary>Stores a player can meet: rows another program wrote, foreign tables, empty files, disks that refuse writes.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SqlitePreferenceStoreFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _log = new();

    public SqlitePreferenceStoreFaultTests()
    {
        Log.ClearSinks();
        Log.AddSink(_log);
    }

    private string StorePath => _folder.File("preferences.db");

    public void Dispose()
    {
        Log.ClearSinks();
        _folder.Dispose();
    }

    /// <summary>
    /// Each case seeds one value its getter cannot represent. For example 1099511627776 is 2 to the
    /// power 40, beyond the int limit of 2147483647, and 1e300 is beyond the float limit of about
    /// 3.4e38. The last column is the exact wording expected in the log.
    /// </summary>
    [Theory]
    [InlineData(0, "1099511627776", "NULL", "NULL", "it holds 1099511627776, which does not fit a 32-bit whole number")]
    [InlineData(0, "'12 cars'", "NULL", "NULL", "it holds '12 cars', which does not fit a 32-bit whole number")]
    [InlineData(1, "0", "1e300", "NULL", "it holds 1E+300, which does not fit a 32-bit decimal number")]
    [InlineData(2, "0", "0", "x'00ff'", "it holds 2 bytes of binary data where a text belongs")]
    [InlineData(7, "5", "0", "NULL", "its kind is 7, not 0 (whole number), 1 (decimal) or 2 (text)")]
    public void A_row_that_does_not_fit_reads_as_its_default_naming_the_key_and_stays_until_written(
        int kind, string intValue, string floatValue, string textValue, string problem)
    {
        // PlayerCoins is a sound row beside the bad one, proving that one unreadable value does
        // not cost the player the rest.
        SeedRows("('PlayerCoins', 2, 0, 0, '750')",
                 $"('PlayerLevel', {kind}, {intValue}, {Real(floatValue)}, {textValue})");

        using (var store = new SqlitePreferenceStore(StorePath))
        {
            // A bad row is not a bad file, so nothing is moved aside.
            Assert.Null(store.RecoveredFrom);
            Assert.Equal("750", store.GetString("PlayerCoins"));
            Assert.False(store.HasKey("PlayerLevel"));
            Assert.Equal(1, store.GetInt("PlayerLevel", 1));
            // HasKey and GetInt both met the bad row, yet exactly one error is logged.
            Assert.Equal("Preference 'PlayerLevel' cannot be read: " + problem +
                         ". It reads as its default, and the stored value stays until the key is written.",
                         Assert.Single(_log.Messages(LogLevel.Error)));
            // Saving a different key must leave the unreadable row untouched, which the raw read
            // below confirms by its kind.
            store.SetString("PlayerCoins", "800");
            store.Save();
        }

        Assert.Equal(kind, RawKind("PlayerLevel"));
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            // Writing the key itself replaces the bad row, so the next open reads 4.
            store.SetInt("PlayerLevel", 4);
            store.Save();
        }

        using var last = new SqlitePreferenceStore(StorePath);
        Assert.Equal(4, last.GetInt("PlayerLevel"));
        Assert.Equal("800", last.GetString("PlayerCoins"));
    }

    [Fact]
    public void Deleting_an_unreadable_key_removes_its_row()
    {
        // The key reads as absent to callers, but deleting it must still reach the row on disk.
        SeedRows("('PlayerLevel', 0, 1099511627776, 0, NULL)");
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.DeleteKey("PlayerLevel");
            store.Save();
        }

        Assert.Null(RawKind("PlayerLevel"));
    }

    /// <summary>
    /// The first table shares just the key column with the expected shape; the second lacks only
    /// float_value, so a near match must be refused too.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES ('PlayerLevel', '9');", "(key, value)")]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER NOT NULL DEFAULT 0, text_value TEXT);", "(key, kind, int_value, text_value)")]
    public void A_table_of_another_shape_is_moved_aside_like_an_unreadable_file(string sql, string columns)
    {
        // The raw connection creates the database file itself, so the store meets a valid SQLite
        // file whose prefs table it did not make.
        using (var connection = Open())
        {
            Run(connection, sql);
        }

        using var store = new SqlitePreferenceStore(StorePath);

        Assert.NotNull(store.RecoveredFrom);
        var error = Assert.Single(_log.Messages(LogLevel.Error));
        Assert.Contains("its prefs table has the columns " + columns + " instead of (key, kind, int_value, float_value, text_value)", error, StringComparison.Ordinal);
        Assert.Contains("moved to " + store.RecoveredFrom, error, StringComparison.Ordinal);
        // The replacement store must be usable at once, not merely open.
        store.SetInt("PlayerLevel", 2);
        store.Save();
        // Reads the moved file to show that the foreign table was kept with its own columns.
        using var moved = new SqliteConnection("Data Source=" + store.RecoveredFrom + ";Pooling=False");
        moved.Open();
        Assert.Equal(columns, "(" + string.Join(", ", Columns(moved)) + ")");
    }

    [Fact]
    public void An_empty_file_says_that_it_held_no_progress_and_a_missing_one_says_nothing()
    {
        // No file exists yet, so this open creates one and must log nothing: a first start is not
        // a loss.
        using (new SqlitePreferenceStore(StorePath))
        {
            Assert.Empty(_log.Entries);
        }

        // Truncates the database to zero bytes and removes its write-ahead log and shared-memory
        // files, so no earlier content can come back through them. File.Delete does nothing when a
        // file is absent.
        File.WriteAllBytes(StorePath, []);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            File.Delete(StorePath + suffix);
        }

        using var store = new SqlitePreferenceStore(StorePath);
        Assert.Equal("Preference store " + StorePath + " was an empty file (0 bytes), so it held no progress; a new game starts.",
                     Assert.Single(_log.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// The codes are SQLite's results for a full disk, a read-only database and a busy one, each
    /// paired with the sentence the player should read.
    /// </summary>
    [Theory]
    [InlineData(13, "The disk is full.")]
    [InlineData(8, "The save file is read-only.")]
    [InlineData(5, "Another program is holding the save file.")]
    public void A_refused_write_says_why_once_keeps_the_old_save_whole_and_goes_through_on_a_later_try(int code, string reason)
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt("PlayerLevel", 3);
            store.SetString("PlayerCoins", "100");
            store.Save();

            // From here writes fail with the given code, while the values set next are held in
            // memory.
            store.WriteFault = () => code;
            store.SetInt("PlayerLevel", 4);
            store.SetString("PlayerCoins", "250");
            // Every attempt throws and exposes that same exception as SaveFailure, but the three
            // failures together produce a single log entry.
            for (var attempt = 0; attempt < 3; attempt++)
            {
                var failure = Assert.Throws<PreferenceSaveException>(store.Save);
                Assert.Equal(reason, failure.Reason);
                Assert.Equal(StorePath, failure.FilePath);
                Assert.Same(failure, store.SaveFailure);
            }

            Assert.Equal("Progress cannot be saved to " + StorePath + ": " + reason + " The game keeps trying; the last save stays as it was.",
                         Assert.Single(_log.Messages(LogLevel.Error)));
            // Opens a copy while the first store is still in use. Both keys must show the earlier
            // round, 3 and 100; a mix such as 4 and 100 would mean a half-written save.
            using (var copy = new SqlitePreferenceStore(CopyOfStore()))
            {
                Assert.Equal(3, copy.GetInt("PlayerLevel"));
                Assert.Equal("100", copy.GetString("PlayerCoins"));
            }

            // No value is set again before this save, so 4 and 250 can reach the disk only if the
            // failed saves kept the changes pending.
            store.WriteFault = null;
            store.Save();
            Assert.Null(store.SaveFailure);
            Assert.Contains("Progress is being saved again to " + StorePath + ".", _log.Messages(LogLevel.Info));
        }

        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Equal(4, reopened.GetInt("PlayerLevel"));
        Assert.Equal("250", reopened.GetString("PlayerCoins"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_for_writing_says_why_and_is_left_where_it_is()
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt("PlayerLevel", 5);
            store.Save();
        }

        // The fault is passed to the constructor, so opening itself fails and no store is
        // returned.
        var failure = Assert.Throws<PreferenceSaveException>(() => new SqlitePreferenceStore(StorePath, () => 13));

        Assert.Equal("Progress cannot be saved to " + StorePath + ": The disk is full.", failure.Message);
        // The folder lists just the database: no companion files were left, and a good file was
        // not moved aside as if it were damaged.
        Assert.Equal(["preferences.db"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Equal(5, reopened.GetInt("PlayerLevel"));
    }

    [Fact]
    public void Once_saves_go_quiet_the_database_file_alone_holds_the_session()
    {
        // A zero idle time lets the checkpoint run straight after a save instead of after a wait.
        using var store = new SqlitePreferenceStore(StorePath) { CheckpointIdle = TimeSpan.Zero };
        store.SetInt("PlayerLevel", 6);
        store.Save();

        // The saved value is still in the write-ahead log, so a copy of the database file without
        // that log does not have it.
        using (var before = new SqlitePreferenceStore(CopyOfDatabaseFileOnly("before.db")))
        {
            Assert.False(before.HasKey("PlayerLevel"));
        }

        // The first call moves the log into the database file and reports true; the second finds
        // nothing left to move and reports false.
        Assert.True(store.CheckpointIfIdle());
        Assert.False(store.CheckpointIfIdle());
        using var after = new SqlitePreferenceStore(CopyOfDatabaseFileOnly("after.db"));
        Assert.Equal(6, after.GetInt("PlayerLevel"));
    }

    [Fact]
    public void A_store_opened_on_a_read_only_file_leaves_no_read_only_companions_behind()
    {
        // Root writes through file permissions, so the player's side runs as an unprivileged user.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv"))
        {
            return;
        }

        // 0x1FF is octal 777, all nine permission bits. The unprivileged child needs write access
        // to the folder to create the database and its companions.
        File.SetUnixFileMode(_folder.Path, (UnixFileMode)0x1FF);
        Assert.Equal("saved", SaveAsNobody("first"));
        // The first child created the file and owns it, so clearing the write bits makes its next
        // save fail as it would for a player.
        File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal("Progress cannot be saved to " + StorePath + ": The save file is read-only.", SaveAsNobody("second"));
        Assert.Equal(["preferences.db"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));

        // With write access restored the same file must accept a save. Read-only companions left
        // by the second run would have stood in its way.
        File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal("saved", SaveAsNobody("third"));
        using var store = new SqlitePreferenceStore(StorePath);
        Assert.Equal("third", store.GetString("value"));
    }

    /// <summary>
    /// Runs one save in a child process under user and group 65534 and returns its trimmed standard
    /// output. A refused save is also reported there with exit code 0, so a nonzero code means the
    /// child itself broke, and its error output becomes the assertion message.
    /// </summary>
    private string SaveAsNobody(string value)
    {
        var info = new ProcessStartInfo("/usr/bin/setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "Tollvane.TestChild.dll"), "prefs-save-once", StorePath, value })
        {
            info.ArgumentList.Add(arg);
        }

        // The child would otherwise inherit root's home, which its user may not be able to use.
        info.Environment["HOME"] = _folder.Path;
        using var child = Process.Start(info)!;
        // Both streams are drained while the child runs; if a pipe filled up, the child would
        // block and the wait would time out.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(30)), "the child did not finish");
        Assert.True(child.ExitCode == 0, errors.Result);
        return output.Result.Trim();
    }

    /// <summary>
    /// Turns the NULL marker of the test data into 0, so float_value gets a number; text_value
    /// receives its NULL unchanged.
    /// </summary>
    private static string Real(string value) => value == "NULL" ? "0" : value;

    /// <summary>
    /// Inserts rows behind the store's back. Each string is a parenthesised SQL tuple in the order
    /// key, kind, int_value, float_value, text_value.
    /// </summary>
    private void SeedRows(params string[] rows)
    {
        // Opening and disposing a store creates the prefs table that the insert needs.
        using (new SqlitePreferenceStore(StorePath))
        {
        }

        using var connection = Open();
        Run(connection, "INSERT INTO prefs (key, kind, int_value, float_value, text_value) VALUES " + string.Join(", ", rows) + ";");
    }

    /// <summary>
    /// Reads the stored kind without the store's own checks. SQLite integers arrive as long, and a
    /// missing row gives null.
    /// </summary>
    private long? RawKind(string key)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT kind FROM prefs WHERE key = $k;";
        command.Parameters.AddWithValue("$k", key);
        return command.ExecuteScalar() as long?;
    }

    // A second process's view of the files as they are now, the write-ahead log included.
    private string CopyOfStore()
    {
        var copy = _folder.File("copy.db");
        // The shared-memory file is left out because SQLite rebuilds it from the log.
        foreach (var suffix in new[] { "", "-wal" })
        {
            if (File.Exists(StorePath + suffix))
            {
                File.Copy(StorePath + suffix, copy + suffix, overwrite: true);
            }
        }

        return copy;
    }

    /// <summary>
    /// Leaves the write-ahead log behind on purpose. The copy does not overwrite, so each call in a
    /// test needs a new name.
    /// </summary>
    private string CopyOfDatabaseFileOnly(string name)
    {
        var copy = _folder.File(name);
        File.Copy(StorePath, copy);
        return copy;
    }

    /// <summary>
    /// Without pooling, disposing the connection really closes the file, so the store can open or
    /// move it afterwards. The caller disposes the connection.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection("Data Source=" + StorePath + ";Pooling=False");
        connection.Open();
        return connection;
    }

    /// <summary>
    /// The text may hold several statements, as the case that creates and fills a table does.
    /// </summary>
    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static IEnumerable<string> Columns(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('prefs');";
        using var reader = command.ExecuteReader();
        // Names are collected before returning, because the reader and command are disposed on
        // exit.
        var names = new List<string>();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }
}

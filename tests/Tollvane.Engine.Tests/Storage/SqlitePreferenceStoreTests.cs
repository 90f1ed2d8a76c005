/*
 * Checks the normal contract of SqlitePreferenceStore: changes stay in memory until Save, and a
 * reopened store sees exactly what was saved. Most tests write through one store, dispose it and
 * read through a second on the same path, so results come from disk rather than from memory. Key
 * checks also run against MemoryPreferenceStore, which must refuse the same input. The last test
 * kills a writing child process repeatedly and looks for torn saves. Setup and teardown swap the
 * static log sinks.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;

namespace Tollvane.Engine.Tests.Storage;

[Collection(StaticStateCollection.Name)]
public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _log = new();

    public SqlitePreferenceStoreTests()
    {
        Log.ClearSinks();
        Log.AddSink(_log);
    }

    private string StorePath => _folder.File("prefs.db");

    public void Dispose()
    {
        Log.ClearSinks();
        _folder.Dispose();
    }

    [Fact]
    public void Saved_values_survive_a_reopen_and_unsaved_changes_do_not()
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt("coins", 42);
            store.SetFloat("volume", 0.75f);
            store.SetString("name", "Ada");
            store.SetString("gone", "x");
            store.Save();

            // An overwrite, a delete and a new key are all left unsaved. Disposing the store must
            // not write them, so 42 and Ada come back and later is missing.
            store.SetInt("coins", 43);
            store.DeleteKey("name");
            store.SetString("later", "never saved");
        }

        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Equal(42, reopened.GetInt("coins"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.False(reopened.HasKey("later"));
    }

    // The store binds texts from their characters: what another reader of the file sees must be the same text.
    [Theory]
    [InlineData("")]
    [InlineData("naïve ✓ 😀 ¼")]
    [InlineData("quote ' and \" and ; -- not SQL")]
    public void A_saved_text_is_stored_as_that_text_and_reads_back(string text)
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetString("text", text);
            // The lowest int shows that the sign and the full 32-bit range survive storage.
            store.SetInt("least", int.MinValue);
            store.Save();
        }

        // Reads the row without the store, so matching mistakes in its writing and reading cannot
        // cancel out. The typeof check also rules out a blob holding the same bytes. The emoji
        // case matters because it takes two UTF-16 characters but four UTF-8 bytes.
        using (var connection = new SqliteConnection("Data Source=" + StorePath + ";Pooling=False"))
        {
            connection.Open();
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT text_value, typeof(text_value) FROM prefs WHERE key = 'text';";
            using var row = read.ExecuteReader();
            Assert.True(row.Read());
            Assert.Equal((text, "text"), (row.GetString(0), row.GetString(1)));
        }

        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Equal(text, reopened.GetString("text", "default"));
        Assert.Equal(int.MinValue, reopened.GetInt("least"));
    }

    [Fact]
    public void Deletes_and_delete_all_reach_the_disk_only_on_save()
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Save();
            store.DeleteKey("a");
            store.Save();
        }

        using (var store = new SqlitePreferenceStore(StorePath))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            // DeleteAll comes before the new key in the same save, so b must vanish while c stays.
            store.DeleteAll();
            store.SetInt("c", 3);
            store.Save();
        }

        using var last = new SqlitePreferenceStore(StorePath);
        Assert.False(last.HasKey("b"));
        Assert.Equal(3, last.GetInt("c"));
    }

    [Fact]
    public void A_getter_of_another_kind_returns_its_default()
    {
        using var store = new SqlitePreferenceStore(StorePath);
        // The text 7 could be parsed as a number, but getters do not convert between kinds: GetInt
        // gives -1 and GetFloat 2.5.
        store.SetString("k", "7");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal("7", store.GetString("k"));
    }

    /// <summary>
    /// Mixes null and empty keys over reads, writes and deletion; each call runs against both store
    /// types.
    /// </summary>
    public static TheoryData<Action<IPreferenceStore>> BadKeyCalls => new()
    {
        s => s.GetInt(null!),
        s => s.GetString(""),
        s => s.HasKey(""),
        s => s.SetInt("", 1),
        s => s.SetString(null!, "x"),
        s => s.DeleteKey(""),
    };

    [Theory]
    [MemberData(nameof(BadKeyCalls))]
    public void A_null_or_empty_key_is_refused_naming_the_argument(Action<IPreferenceStore> call)
    {
        using var sqlite = new SqlitePreferenceStore(StorePath);
        foreach (IPreferenceStore store in new IPreferenceStore[] { sqlite, new MemoryPreferenceStore() })
        {
            // Assert.Throws matches the exact type, so a null key must raise ArgumentException
            // itself and not the derived ArgumentNullException.
            var error = Assert.Throws<ArgumentException>(() => call(store));
            Assert.Equal("key", error.ParamName);
        }
    }

    [Fact]
    public void An_unreadable_store_file_is_moved_aside_and_a_fresh_store_starts()
    {
        // Padded to 4096 characters so the file has real content but no SQLite header.
        var garbage = "this is not a database, it is a note the player typed".PadRight(4096, '!');
        File.WriteAllText(StorePath, garbage);

        using var store = new SqlitePreferenceStore(StorePath);

        Assert.NotNull(store.RecoveredFrom);
        // The player's file must be moved byte for byte, not deleted or rewritten.
        Assert.Equal(garbage, File.ReadAllText(store.RecoveredFrom!));
        Assert.False(store.HasKey("anything"));
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Single(_log.Messages(LogLevel.Error), m => m.Contains("moved to", StringComparison.Ordinal));
    }

    /// <summary>
    /// The child saves numbered rounds, writing the round and the same number into each key, and
    /// prints a round once it is saved. After each kill the file must hold one complete round.
    /// </summary>
    [Fact]
    public void A_writer_killed_mid_save_leaves_exactly_a_saved_round()
    {
        var lastReported = 0;
        for (var kill = 0; kill < 6; kill++)
        {
            using var child = StartWriter();
            // Let it get further into the loop on each try so kills land at different points of a save.
            var target = lastReported + 5 + (kill * 7);
            int seen;
            do
            {
                // ReadLine returns null when the child exits by itself, which is turned into a
                // failure showing its error output.
                var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException(
                    "The writer stopped on its own: " + child.StandardError.ReadToEnd());
                seen = int.Parse(line, CultureInfo.InvariantCulture);
            }
            while (seen < target);

            // Waiting after the kill ensures the process has ended before the store opens the
            // file.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            lastReported = seen;

            using var store = new SqlitePreferenceStore(StorePath);
            Assert.Null(store.RecoveredFrom);
            var round = store.GetInt("round");
            // The child may have finished another save after the last line read here, so a higher
            // round is fine, but a lower one means a reported save was lost.
            Assert.True(round >= lastReported, $"round {round} on disk, but the writer had reported saving {lastReported}");
            for (var k = 0; k < Tollvane.TestChild.Program.PreferenceKeys; k++)
            {
                // One key from another round would reveal a save that was only partly applied.
                Assert.Equal("round-" + round.ToString(CultureInfo.InvariantCulture), store.GetString("key" + k.ToString(CultureInfo.InvariantCulture)));
            }

            // The next target builds on the round found on disk: if that is 6 after the first
            // kill, the second waits for 6 + 5 + 7 = 18.
            lastReported = round;
        }
    }

    /// <summary>
    /// Redirected output requires UseShellExecute to be false. The caller disposes the process.
    /// </summary>
    private Process StartWriter()
    {
        var childDll = Path.Combine(AppContext.BaseDirectory, "Tollvane.TestChild.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(childDll);
        info.ArgumentList.Add("prefs-writer");
        info.ArgumentList.Add(StorePath);
        return Process.Start(info) ?? throw new InvalidOperationException("Could not start the writer process.");
    }
}

/*
 * Times the board record's validate, hash, write, read and repair steps singly and in two chains
 * against a real database file. Setup points the static Preferences.Store at a fresh SQLite store,
 * writes a generated board through TollvaneBoardStore, and keeps both the parsed record and its
 * stored text as inputs. The benchmarks share those inputs and that store, so Setup must come
 * first, and Cleanup must put another store in place before it disposes this one.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Storage;
using Tollvane.Online.CloudSave;

namespace Tollvane.Benchmarks.CloudSave;

/// <summary>
/// What every board commit pays: a full 20-cell record with four pending items validated, hashed, written into
/// the SQLite store (no flush), and the whole read-repair-write path.
/// </summary>
[MemoryDiagnoser]
public class BoardStoreBenchmarks
{
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private JsonObject _record = null!;
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        // A new GUID gives each run its own folder, so no rows from an earlier run are in the
        // database and Cleanup can delete the whole folder.
        _folder = Path.Combine(Path.GetTempPath(), "tollvane-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqlitePreferenceStore(Path.Combine(_folder, "prefs.db"));
        Preferences.Store = _store;

        var cells = new JsonObject();
        var boxes = new JsonObject();
        for (int i = 0; i < TollvaneBoardStore.CellCount; i++)
        {
            // Cells are numbered along a row first: the remainder gives the column and the
            // quotient the row, so each index names a different cell.
            string name = TollvaneBoardStore.Cell(i % TollvaneBoardStore.Columns, i / TollvaneBoardStore.Columns);
            cells[name] = 1 + (i % 30);
            // Each fifth cell gets a box value and the others -1: index 0 gives 0, 5 gives 2, 10
            // gives 1 and 15 gives 0.
            boxes[name] = i % 5 == 0 ? i % 3 : -1;
        }

        var pending = new JsonArray();
        for (int i = 0; i < 4; i++)
        {
            pending.Add(new JsonObject
            {
                ["id"] = Guid.NewGuid().ToString("N"),
                ["origin"] = "undelivered_box",
                ["level"] = 3 + i,
                ["box"] = 2,
            });
        }

        var built = new JsonObject { ["cells"] = cells, ["boxes"] = boxes, ["pending"] = pending };
        TollvaneBoardStore.Write(built);
        _store.Save();

        // Parsed back, as every caller holds it after Read.
        _record = TollvaneBoardStore.Read();
        // Hash needs the text exactly as it was stored, so it is taken from the store and not
        // serialised again from the record.
        _text = _store.GetString(TollvaneBoardStore.PrefKey);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The static store is replaced first, so nothing reaches the disposed one; disposal
        // precedes the delete because an open database file can block it.
        Preferences.Store = new MemoryPreferenceStore();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public JsonObject Validate() => TollvaneBoardStore.Validate(_record);

    [Benchmark]
    public string Hash() => TollvaneBoardStore.Hash(_text);

    [Benchmark]
    public void Write() => TollvaneBoardStore.Write(_record);

    [Benchmark]
    public string ValidateHashWrite()
    {
        TollvaneBoardStore.Validate(_record);
        string hash = TollvaneBoardStore.Hash(_text);
        TollvaneBoardStore.Write(_record);
        return hash;
    }

    [Benchmark]
    public JsonObject Read() => TollvaneBoardStore.Read();

    [Benchmark]
    public JsonObject Repair() => TollvaneBoardStore.Repair(_record, 20, 30);

    /// <summary>
    /// Unlike Write, this starts from the stored text, so each call reads what the call before it
    /// wrote.
    /// </summary>
    [Benchmark]
    public void ReadRepairWrite() => TollvaneBoardStore.Write(TollvaneBoardStore.Repair(TollvaneBoardStore.Read(), 20, 30));
}

using System.Numerics;
using System.Text.Json.Nodes;
using Tollvane.Content.Board;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Game.Board;

/// <summary>
/// The board scene in a headless host: a player at a chosen level, cars and boxes seeded into the board record,
/// and pointer helpers that press, drag and release at cell positions.
/// </summary>
internal sealed class BoardHost : IDisposable
{
    private static ConfigTables? s_tables;

    public BoardHost(int playerLevel = 8, IPreferenceStore? store = null, Action? seed = null, Action<GameManager>? configure = null, bool tutorialDone = true, DateTime? utcStart = null)
    {
        Host = new HeadlessHost(utcStart: utcStart);
        Store = store ?? Host.Preferences;
        Preferences.Store = Store;
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = null;
        if (!Store.HasKey(PlayerData.KeyLevel))
        {
            Preferences.SetInt(PlayerData.KeyLevel, playerLevel);
        }

        if (tutorialDone)
        {
            Preferences.SetInt("TutorialId-" + (int)TutorialEnums.TutorialId.HowToPlayGame, 1);
        }

        seed?.Invoke();
        PlayerData.Load();
        Board = BoardScene.Build(Tables, driveCloudFlush: false);
        configure?.Invoke(Board);
        Host.StepFrame();
        Settle();
    }

    public static ConfigTables Tables =>
        s_tables ??= ConfigTables.Load(Path.Combine(AppContext.BaseDirectory, "assets", ConfigTables.ConfigFolder));

    public HeadlessHost Host { get; }

    public IPreferenceStore Store { get; }

    public GameManager Board { get; }

    /// <summary>Seeds a board record: (column, row, level, box kind) per item, every other cell empty.</summary>
    public static void SeedRecord(params (int x, int y, int level, int box)[] items)
    {
        var record = EmptyRecord();
        foreach (var (x, y, level, box) in items)
        {
            record["cells"]![TollvaneBoardStore.Cell(x, y)] = level;
            record["boxes"]![TollvaneBoardStore.Cell(x, y)] = box;
        }

        TollvaneBoardStore.Write(record);
    }

    public static JsonObject EmptyRecord()
    {
        var cells = new JsonObject();
        var boxes = new JsonObject();
        for (var y = 0; y < TollvaneBoardStore.Rows; y++)
        {
            for (var x = 0; x < TollvaneBoardStore.Columns; x++)
            {
                cells[TollvaneBoardStore.Cell(x, y)] = -1;
                boxes[TollvaneBoardStore.Cell(x, y)] = -1;
            }
        }

        return new JsonObject { ["cells"] = cells, ["boxes"] = boxes, ["pending"] = new JsonArray() };
    }

    /// <summary>Every usable cell filled with cars whose levels never pair up (1, 2, 3, ...).</summary>
    public static (int x, int y, int level, int box)[] DistinctCars(int count, int firstLevel = 1)
    {
        var items = new (int, int, int, int)[count];
        for (var i = 0; i < count; i++)
        {
            items[i] = (i % TollvaneBoardStore.Columns, i / TollvaneBoardStore.Columns, firstLevel + i, -1);
        }

        return items;
    }

    public Vector3 Cell(int x, int y)
    {
        var saved = Board._SetPosition;
        var position = Board.GetPositionWithIndex(x, y);
        Board._SetPosition = saved;
        return position;
    }

    public NodeComponent? Item(int x, int y) => Board._ItemNode[x][y];

    public int LevelAt(int x, int y) => Item(x, y)?.GetLevel() ?? -1;

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames and releases there.</summary>
    public void DragAndDrop(Vector3 from, Vector3 to, int frames = 6)
    {
        Host.Drag(from, to, frames);
        Host.Release();
        Host.StepFrame();
    }

    public void Tap(Vector3 at)
    {
        Host.Tap(at);
    }

    /// <summary>Runs frames until every animation of the board has played out.</summary>
    public void Settle(double seconds = 1.2) => Host.RunFor(seconds);

    public void Commit() => TollvaneCloudGateway.PersistCompletedBusiness();

    public void Dispose()
    {
        TollvaneCloudGateway.ResetForColdStart();
        Host.Dispose();
    }
}

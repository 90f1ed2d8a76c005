using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Core;
using Tollvane.Online.CloudSave;

namespace Tollvane.Content.Combat;

/// <summary>
/// Developer saves for trying combat. "combat-early": the first tutorial done, round 1, two level-1 cars on the base
/// row. "combat-stress": the benchmark's load: a full board, four level-30 cars on the base row, and once the field is
/// up ten enemies that outlast the run and three hundred bullets in flight (<see cref="CombatStress"/>).
/// </summary>
public static class CombatScenario
{
    public const string CombatEarly = "combat-early";

    public const string CombatStressName = "combat-stress";

    public static readonly IReadOnlyList<string> Names = [CombatEarly, CombatStressName];

    // The base row first: four level-30 cars; the rest of the board full of cars that never pair up.
    private static readonly int[] StressLevels =
    [
        30, 30, 30, 30,
        29, 27, 25, 23,
        21, 19, 17, 15,
        13, 11, 9, 7,
        5, 3, 2, 1,
    ];

    /// <summary>The scenario whose field set-up waits for the game scene; null when none.</summary>
    public static string? Pending { get; private set; }

    public static bool IsKnown(string? name) => name is not null && Names.Contains(name, StringComparer.Ordinal);

    /// <summary>Writes the scenario's save through the game's own save operations and flushes the store.</summary>
    /// <exception cref="ArgumentException">The scenario name is not one of <see cref="Names"/>.</exception>
    public static void Write(string name, LevelData levels)
    {
        if (!IsKnown(name))
        {
            throw new ArgumentException($"Unknown scenario '{name}'; expected one of: {string.Join(", ", Names)}.", nameof(name));
        }

        ArgumentNullException.ThrowIfNull(levels);
        PlayerData.Load();
        PlayerData.SaveTutorial((int)TutorialEnums.TutorialId.HowToPlayGame, true);
        PlayerData.LevelRound = 1;
        PlayerData.SaveLevelRound();
        PlayerData.HighLevelRound = 1;
        PlayerData.SaveHighLevelRound();
        if (name == CombatEarly)
        {
            WriteBoard(new Dictionary<int, int> { [1] = 1, [2] = 1 });
        }
        else
        {
            PlayerData.Level = FirstLevelWithAllCells(levels);
            PlayerData.SaveLevel();
            PlayerData.LastLevelUnlocked = GameConfig.TotalItem;
            PlayerData.SaveUnlockItemLevel();
            WriteBoard(StressLevels.Select((level, cell) => (cell, level)).ToDictionary(p => p.cell, p => p.level));
            Pending = name;
        }

        Preferences.Save();
    }

    /// <summary>Takes the pending field set-up, once.</summary>
    public static string? TakePending()
    {
        var pending = Pending;
        Pending = null;
        return pending;
    }

    private static void WriteBoard(Dictionary<int, int> levelByCell)
    {
        var cells = new JsonObject();
        var boxes = new JsonObject();
        for (var i = 0; i < TollvaneBoardStore.CellCount; i++)
        {
            var cell = TollvaneBoardStore.Cell(i % TollvaneBoardStore.Columns, i / TollvaneBoardStore.Columns);
            cells[cell] = levelByCell.TryGetValue(i, out var level) ? level : -1;
            boxes[cell] = -1;
        }

        TollvaneBoardStore.Write(new JsonObject { ["cells"] = cells, ["boxes"] = boxes, ["pending"] = new JsonArray() });
    }

    private static int FirstLevelWithAllCells(LevelData levels)
    {
        for (var level = 1; level <= levels.GetMaxLevel(); level++)
        {
            if (levels.GetMaxItemWithLevel(level) >= TollvaneBoardStore.CellCount)
            {
                return level;
            }
        }

        return Math.Max(levels.GetMaxLevel(), 1);
    }
}

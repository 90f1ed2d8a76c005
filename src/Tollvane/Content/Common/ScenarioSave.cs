using System.Text.Json.Nodes;
using Tollvane.Game.Config;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;

namespace Tollvane.Content.Common;

/// <summary>What the developer scenarios share: checking a scenario name and writing a board record.</summary>
internal static class ScenarioSave
{
    public static bool IsKnown(IReadOnlyList<string> names, string? name) =>
        name is not null && names.Contains(name, StringComparer.Ordinal);

    /// <exception cref="ArgumentException"><paramref name="name"/> is not one of <paramref name="names"/>.</exception>
    public static void RequireKnown(IReadOnlyList<string> names, string name)
    {
        if (!IsKnown(names, name))
        {
            throw new ArgumentException($"Unknown scenario '{name}'; expected one of: {string.Join(", ", names)}.", nameof(name));
        }
    }

    /// <summary>The lowest player level whose board opens every cell, or the top level when none does.</summary>
    public static int FirstLevelWithAllCells(LevelData levels)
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

    /// <summary>Writes a board of cars and no boxes on it.</summary>
    /// <param name="levelAt">The car level of a cell, counted row by row from the base row; -1 leaves it empty.</param>
    /// <param name="pending">Items waiting for a free cell.</param>
    public static void WriteBoard(Func<int, int> levelAt, JsonArray pending)
    {
        var cells = new JsonObject();
        var boxes = new JsonObject();
        for (var i = 0; i < TollvaneBoardStore.CellCount; i++)
        {
            var cell = TollvaneBoardStore.Cell(i % TollvaneBoardStore.Columns, i / TollvaneBoardStore.Columns);
            cells[cell] = levelAt(i);
            boxes[cell] = -1;
        }

        TollvaneBoardStore.Write(new JsonObject { ["cells"] = cells, ["boxes"] = boxes, ["pending"] = pending });
    }
}

using System.Text.Json.Nodes;
using Tollvane.Content.Common;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Content.Board;

/// <summary>
/// Developer saves written into an empty data folder, so that a board can be tried without playing up to it.
/// "board-full": a player whose level opens all twenty cells, the first tutorial done, twenty cars of every tier
/// with pairs to merge, and one box of each kind waiting for a free cell.
/// </summary>
public static class BoardScenario
{
    public const string BoardFull = "board-full";

    /// <summary>Every scenario name, for the command line's help and errors.</summary>
    public static readonly IReadOnlyList<string> Names = [BoardFull];

    // Row by row from the base row: every tier shows, and three pairs (1, 5, 17) can merge at once.
    private static readonly int[] s_boardFullLevels =
    [
        30, 26, 22, 17,
        17, 14, 12, 9,
        5, 5, 3, 20,
        24, 28, 7, 1,
        1, 11, 2, 19,
    ];

    public static bool IsKnown(string? name) => ScenarioSave.IsKnown(Names, name);

    /// <summary>Writes the scenario through the game's own save operations and flushes the store.</summary>
    /// <exception cref="ArgumentException">The scenario name is not one of <see cref="Names"/>.</exception>
    public static void Write(string name, LevelData levels)
    {
        ScenarioSave.RequireKnown(Names, name);
        ArgumentNullException.ThrowIfNull(levels);
        PlayerData.Load();
        PlayerData.Level = ScenarioSave.FirstLevelWithAllCells(levels);
        PlayerData.SaveLevel();
        PlayerData.LastLevelUnlocked = s_boardFullLevels.Max();
        PlayerData.SaveUnlockItemLevel();
        PlayerData.SaveTutorial((int)TutorialEnums.TutorialId.HowToPlayGame, true);

        var pending = new JsonArray();
        foreach (var (kind, level) in new[] { (BoxEnums.BoxId.RandomBox, 2), (BoxEnums.BoxId.RewardBox, 6), (BoxEnums.BoxId.ShopBox, 10) })
        {
            pending.Add(new JsonObject
            {
                ["id"] = "scenario-" + (int)kind,
                ["origin"] = "undelivered_box",
                ["level"] = level,
                ["box"] = (int)kind,
            });
        }

        ScenarioSave.WriteBoard(cell => s_boardFullLevels[cell], pending);
        Preferences.Save();
    }
}

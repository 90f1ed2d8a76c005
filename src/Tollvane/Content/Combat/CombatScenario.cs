using System.Text.Json.Nodes;
using Tollvane.Content.Common;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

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

    /// <summary>As <see cref="CombatEarly"/>, with the player one merge short of level 2: the first merge opens the new-car dialog, then the level-up.</summary>
    public const string CombatLevelUp = "combat-level-up";

    public static readonly IReadOnlyList<string> Names = [CombatEarly, CombatLevelUp, CombatStressName];

    // The base row first: four level-30 cars; the rest of the board full of cars that never pair up.
    private static readonly int[] s_stressLevels =
    [
        30, 30, 30, 30,
        29, 27, 25, 23,
        21, 19, 17, 15,
        13, 11, 9, 7,
        5, 3, 2, 1,
    ];

    /// <summary>The scenario whose field set-up waits for the game scene; null when none.</summary>
    public static string? Pending { get; private set; }

    public static bool IsKnown(string? name) => ScenarioSave.IsKnown(Names, name);

    /// <summary>Writes the scenario's save through the game's own save operations and flushes the store.</summary>
    /// <exception cref="ArgumentException">The scenario name is not one of <see cref="Names"/>.</exception>
    public static void Write(string name, LevelData levels)
    {
        ScenarioSave.RequireKnown(Names, name);
        ArgumentNullException.ThrowIfNull(levels);
        PlayerData.Load();
        PlayerData.SaveTutorial((int)TutorialEnums.TutorialId.HowToPlayGame, true);
        PlayerData.LevelRound = 1;
        PlayerData.SaveLevelRound();
        PlayerData.HighLevelRound = 1;
        PlayerData.SaveHighLevelRound();
        if (name is CombatEarly or CombatLevelUp)
        {
            ScenarioSave.WriteBoard(cell => cell is 1 or 2 ? 1 : -1, new JsonArray());
            if (name == CombatLevelUp)
            {
                PlayerData.Exp = Math.Max(0, levels.GetExpWithLevel(PlayerData.Level) - 1);
                PlayerData.SaveExp();
            }
        }
        else
        {
            PlayerData.Level = ScenarioSave.FirstLevelWithAllCells(levels);
            PlayerData.SaveLevel();
            PlayerData.LastLevelUnlocked = GameConfig.TotalItem;
            PlayerData.SaveUnlockItemLevel();
            ScenarioSave.WriteBoard(cell => s_stressLevels[cell], new JsonArray());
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
}

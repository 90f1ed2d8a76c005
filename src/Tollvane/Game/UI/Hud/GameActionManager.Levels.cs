using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Levels;
using Tollvane.Game.State;

namespace Tollvane.Game.UI.Hud;

public sealed partial class GameActionManager
{
    /// <summary>Adds experience; reaching the level's need levels the player up once.</summary>
    public void SetExp(int exp)
    {
        if (PlayerData.Level == GameConfig._MaxLevel)
        {
            return;
        }

        PlayerData.Exp += exp;
        // A level whose need is not positive (the last one) never levels up by experience.
        if (Contains.ExpNeedReach > 0 && PlayerData.Exp >= Contains.ExpNeedReach)
        {
            PlayerData.Exp -= Contains.ExpNeedReach;
            LevelUp();
        }

        PlayerData.SaveExp();
        UIGameManager.InstanceAwake()?.UpdateTextExp();
    }

    /// <summary>One player level up: more usable cells on the board and a new experience need.</summary>
    public void LevelUp()
    {
        PlayerData.Level = Math.Clamp(PlayerData.Level + 1, 0, Math.Max(GameConfig._MaxLevel, 0));
        PlayerData.SaveLevel();
        UIGameManager.InstanceAwake()?.UpdateTextLevel();
        ApplicationManager.InstanceAwake()?.LoadLevelParameter();
        var board = GameManager.InstanceAwake();
        if (board is not null)
        {
            board.InstanceBase();
            board.UpdateFreeList();
        }

        UIGameManager.InstanceAwake()?.RefreshRandomRewardCondition();
        LevelPlayerManager.InstanceAwake()?.Init(PlayerData.Level);
        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.ReachLevel, null);
    }
}

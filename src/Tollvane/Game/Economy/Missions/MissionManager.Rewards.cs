/*
 * Turns a complete mission into its payout and then into the next level of the same kind.
 * OnGetReward checks the mission, sends its rewards through Pay one by one, and only then calls
 * OnGetRewardCompleted, which runs ClearData and RefreshData in that order. Flags on the live
 * missions link those two steps: ClearData acts on IsMax and sets IsRefresh, and RefreshData acts
 * on IsRefresh and clears both. The stored level moves in the first step and the stored count in
 * the second, so neither is enough alone.
 */
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Core;
using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Game.Economy.Missions;

public sealed partial class MissionManager
{
    /// <summary>
    /// Pays the rewards of the complete mission of kind <paramref name="id"/> and moves the kind to its next level.
    /// A mission that is not complete pays nothing, so a repeated press can never pay twice.
    /// </summary>
    public void OnGetReward(MissionEnums.MissionId id)
    {
        var mission = GetMissionData(id);
        if (mission is null || !mission.IsCompleted)
        {
            return;
        }

        // ClearData skips a mission whose IsMax is false, so without this flag the rewards could
        // be paid while the level stayed where it was.
        mission.IsMax = true;
        var rewards = mission.MissionProperty._MissionReward;
        for (var i = 0; i < rewards.Length; i++)
        {
            Pay(id, rewards[i]);
        }

        OnGetRewardCompleted(id);
    }

    private static void Pay(MissionEnums.MissionId id, MissionData.MissionReward reward)
    {
        switch (reward.RewardId)
        {
            case RewardEnums.RewardId.X5RewardCoins:
                PayMultiRewardCoins(reward.Value);
                break;
            case RewardEnums.RewardId.Diamonds:
                PayDiamonds(reward.Value);
                break;
            case RewardEnums.RewardId.SpeedUp:
                PaySpeedUp(reward.Value);
                break;
            case RewardEnums.RewardId.Box:
                var board = GameManager.InstanceAwake();
                // With no board, or a value of 0, the loop body never runs and the mission still
                // advances.
                for (var n = 0; board is not null && n < reward.Value; n++)
                {
                    board.SetRandomReward();
                }

                break;
            case RewardEnums.RewardId.Cash:
                GameManager.InstanceAwake()?.FxEarnCoin(reward.Value, reward.Unit, Vector.Vector3Zero);
                break;
            default:
                // The loader refuses such tables; one that slips through still pays the rest once and advances.
                EngineLog.Warning($"[TLV][Mission] {id} pays an unknown reward {(int)reward.RewardId}; skipped.");
                break;
        }
    }

    private static void PayDiamonds(int diamonds)
    {
        // When a GameActionManager exists, the whole amount is handed to its flight and this
        // method leaves the balance alone. Only without one are the diamonds added, saved and
        // announced here.
        var flights = GameActionManager.InstanceAwake();
        if (flights is not null)
        {
            var target = UIGameManager.InstanceAwake()?.GetPositionHubDiamonds() ?? Vector.Vector3Zero;
            flights.InstanceFxDiamonds(Vector.Vector3Zero, target, diamonds);
            return;
        }

        PlayerData.Diamonds += diamonds;
        PlayerData.SaveDiamonds();
        TollvaneCloudSync.MarkDirty("mission_diamonds");
        TollvaneCloudSync.SaveNow("mission_diamonds");
        // A static method has no instance to send from, so the type stands as the sender.
        ActionManagerExtension.PostActionEvent(typeof(MissionManager), ActionEnums.ActionID.RefreshUIDiamonds);
    }

    /// <summary>Advances the collected kind: the next level with a count of 0, or gone after its last level.</summary>
    public void OnGetRewardCompleted(MissionEnums.MissionId id)
    {
        // The new level must be stored before RefreshData runs, because that step looks up the
        // next property by the stored level.
        ClearData(id);
        RefreshData();
        TollvaneCloudSync.MarkDirty("mission_reward");
        TollvaneCloudSync.SaveNow("mission_reward");
        this.PostActionEvent(ActionEnums.ActionID.RefreshUICompleteMission);
    }

    public void ClearData(MissionEnums.MissionId id)
    {
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (var i = _Missions.Count - 1; i >= 0; i--)
        {
            var m = _Missions[i];
            if (!m.IsMax || m.MissionId != id)
            {
                continue;
            }

            var level = PlayerData.GetMissionLevel((int)id) + 1;
            PlayerData.SaveMissionLevel((int)id, level);
            // A stored level of 2 has just become 3. If IsMaxMission holds for 3 the mission
            // leaves the list, otherwise it is flagged for RefreshData.
            if (IsMaxMission(id, level))
            {
                _Missions.RemoveAt(i);
            }
            else
            {
                m.IsRefresh = true;
            }
        }
    }

    public void RefreshData()
    {
        foreach (var md in MissionData)
        {
            foreach (var m in _Missions)
            {
                if (m.MissionId != md._MissionId || !m.IsRefresh)
                {
                    continue;
                }

                // Clearing IsMax lets SetQuantity count again, and storing 0 keeps the old full
                // count from completing the new level at the next load.
                m.Quantity = 0;
                m.MissionProperty = md.GetMissionProperty(PlayerData.GetMissionLevel((int)m.MissionId));
                m.IsMax = false;
                m.IsRefresh = false;
                PlayerData.SaveMissionValue((int)m.MissionId, 0);
                break;
            }
        }
    }
}

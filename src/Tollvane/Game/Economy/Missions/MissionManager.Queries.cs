/*
 * Answers questions about the live missions and the mission tables without changing either.
 * Lookups scan _Missions in order and return the first match, or null when there is none, while
 * IsMaxMission scans the tables in MissionData. Descriptions come from an array of language keys
 * built once and indexed by mission id.
 */
using System.Globalization;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;

namespace Tollvane.Game.Economy.Missions;

public sealed partial class MissionManager
{
    /// <summary>
    /// Indexed by the numeric mission id; an empty entry marks a kind without a description.
    /// </summary>
    private static readonly string[] s_descriptionTexts = BuildDescriptionTexts();

    /// <summary>True when some live mission of a counted kind is complete and waits to be collected.</summary>
    public bool IsHaveMissionCompleted() => GetCompletedMission() is not null;

    /// <summary>The first complete mission, or none.</summary>
    public Mission? GetCompletedMission()
    {
        foreach (var m in _Missions)
        {
            if (m.IsCompleted)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>The live mission nearest its target (a complete one first), or none.</summary>
    public Mission? GetNearestMission()
    {
        Mission? best = null;
        // Starts below any real share, so a mission with no progress (0 of 50 gives 0) can still
        // be chosen.
        var bestShare = -1.0;
        foreach (var m in _Missions)
        {
            // Leaves out missions without a real level, and targets of zero or less, which cannot
            // be divided by.
            if (m.MissionProperty.Level < 0 || m.MissionProperty.QuantityTarget <= 0)
            {
                continue;
            }

            // The cast avoids integer division: 30 of 40 gives 0.75 and beats 5 of 10 at 0.5. On a
            // tie the earlier mission stays, because only a larger share replaces it.
            var share = (double)m.Quantity / m.MissionProperty.QuantityTarget;
            if (share > bestShare)
            {
                best = m;
                bestShare = share;
            }
        }

        return best;
    }

    public Mission? GetMissionData(MissionEnums.MissionId id)
    {
        foreach (var m in _Missions)
        {
            if (m.MissionId == id)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>
    /// A kind with no live mission gives 0, the same as one with no progress; use GetMissionData to
    /// tell them apart.
    /// </summary>
    public int GetQuantity(MissionEnums.MissionId id) => GetMissionData(id)?.Quantity ?? 0;

    public int GetQuantityTarget(MissionEnums.MissionId id) => GetMissionData(id)?.MissionProperty.QuantityTarget ?? 0;

    /// <summary>The kind's description with its target filled in; kinds that are never counted have none.</summary>
    public string GetDescription(MissionEnums.MissionId id, MissionData.MissionProperty property)
    {
        var index = (int)id;
        // An id outside the array is treated like a kind without a text, so the result is an empty
        // string.
        var name = index >= 0 && index < s_descriptionTexts.Length ? s_descriptionTexts[index] : "";
        return name.Length == 0 ? "" : ApplicationLanguage.Format(name, property.QuantityTarget.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// With no live mission of this kind the left side is null, which equals no level, so the
    /// answer is false.
    /// </summary>
    public bool IsSameLevelTarget(MissionEnums.MissionId id, int level) => GetMissionData(id)?.MissionProperty.LevelTarget == level;

    /// <summary>True when no table of kind <paramref name="id"/> has a record at <paramref name="level"/> or beyond.</summary>
    public bool IsMaxMission(MissionEnums.MissionId id, int level)
    {
        // A kind may have several tables, and one with levels left is enough for false. A kind
        // with no table at all counts as finished.
        foreach (var md in MissionData)
        {
            if (md._MissionId == id && !md.IsMaxLevel(level))
            {
                return false;
            }
        }

        return true;
    }

    private static string[] BuildDescriptionTexts()
    {
        var texts = new string[MissionEnums.GetSize()];
        // A new string array holds nulls; filling it with empty strings lets GetDescription test
        // Length without a null check.
        Array.Fill(texts, "");
        texts[(int)MissionEnums.MissionId.Merge] = "Text_description_mission_merge";
        texts[(int)MissionEnums.MissionId.GetBonus] = "Text_description_mission_get_bonus";
        texts[(int)MissionEnums.MissionId.UpgradeItem] = "Text_description_mission_upgrade_item";
        texts[(int)MissionEnums.MissionId.BuyItem] = "Text_description_mission_buy_item";
        texts[(int)MissionEnums.MissionId.TapOnItem] = "Text_description_mission_tap_item";
        texts[(int)MissionEnums.MissionId.TapOnBox] = "Text_description_mission_tap_box";
        return texts;
    }
}

namespace Tollvane.Game.Config.Enums;

/// <summary>Mission-bus ids and their key strings.</summary>
public static class MissionEnums
{
    public enum MissionId
    {
        None = 0,
        Merge = 1,
        GetBonus = 2,
        Tutorial = 3,
        ReachLevel = 4,
        Spin = 5,
        ReachItems = 6,
        UpgradeItem = 7,
        BuyItem = 8,
        TapOnItem = 9,
        TapOnBox = 10,
    }

    private static readonly string[] s_missionKey =
    [
        "none",
        "merge",
        "get_bonus",
        "tutorial",
        "reach_level",
        "spin",
        "reach_items",
        "upgrade_item",
        "buy_item",
        "tap_item",
        "tap_box",
    ];

    /// <summary>The key strings, indexed by id.</summary>
    public static IReadOnlyList<string> MissionKey => s_missionKey;

    /// <summary>The mission-bus key of <paramref name="id"/>.</summary>
    public static string GetKey(MissionId id) => EnumKeys.Get(s_missionKey, (int)id, nameof(MissionId));

    /// <summary>Number of mission ids (11).</summary>
    public static int GetSize() => s_missionKey.Length;
}

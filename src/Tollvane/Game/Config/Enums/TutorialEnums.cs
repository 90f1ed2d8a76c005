namespace Tollvane.Game.Config.Enums;

/// <summary>First-run tutorial steps and their keys.</summary>
public static class TutorialEnums
{
    public enum TutorialId
    {
        None = 0,
        HowToPlayGame = 1,
        HowToTouchBox = 2,
        HowToMerge = 3,
        HowToTouchItemBack = 4,
        HowToSpeedUp = 5,
        HowToUpgradeEquipments = 6,
        HowToUpgradeItems = 7,
        HowToSpin = 8,
    }

    private static readonly string[] s_tutorialKey =
    [
        "none",
        "how_to_play_game",
        "how_to_touch_box",
        "how_to_merge",
        "how_to_touch_item_back",
        "how_to_speed_up",
        "how_to_upgrade_equipments",
        "how_to_upgrade_items",
        "how_to_spin",
    ];

    /// <summary>The key strings, indexed by id.</summary>
    public static IReadOnlyList<string> TutorialKey => s_tutorialKey;

    /// <summary>The key of <paramref name="id"/>.</summary>
    public static string GetTutorialKey(TutorialId id) => EnumKeys.Get(s_tutorialKey, (int)id, nameof(TutorialId));

    /// <summary>Number of tutorial ids (9).</summary>
    public static int GetSizeTutorial() => s_tutorialKey.Length;
}

/*
 * Checks how deeds posted on the mission bus raise a mission's count, how a full count is
 * collected, and how odd stored data loads. Start builds a board whose MissionManager works on
 * small ladders defined here, so targets and rewards are known. Stored progress is seeded under
 * keys formatted with the mission's number, 1 for Merge and 9 for TapOnItem, before the manager
 * reads it. Collecting goes through the HUD's OpenMission or straight through OnGetReward, after
 * which the next level of the ladder begins.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Missions;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Board;
using static Tollvane.Game.Config.MissionData;
using MissionReward = Tollvane.Game.Config.MissionData.MissionReward;

namespace Tollvane.Tests.Game.Economy.Missions;

/// <summary>Counting deeds from the mission bus, collecting with the HUD's button, and stored data that would pay twice.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class MissionTests
{
    private static MissionData Ladder(MissionEnums.MissionId id, params MissionProperty[] levels) => new() { _MissionId = id, _MissionProperties = levels };

    /// <summary>
    /// Each level is open from player level 1, so the threshold of 3 tested below does not come
    /// from these tables.
    /// </summary>
    private static MissionProperty Level(int level, int target, params MissionReward[] rewards) =>
        new() { Level = level, PlayerLevelUnlock = 1, QuantityTarget = target, _MissionReward = rewards };

    private static MissionReward Pays(RewardEnums.RewardId id, int value) => new() { RewardId = id, Value = value };

    /// <summary>
    /// Merge has two levels, with targets 5 and 8, so collecting the first leads to another.
    /// TapOnItem has just one, so collecting it runs off the end of its ladder.
    /// </summary>
    private static readonly MissionData[] s_tables =
    [
        Ladder(MissionEnums.MissionId.Merge, Level(0, 5, Pays(RewardEnums.RewardId.Diamonds, 20), Pays(RewardEnums.RewardId.Box, 1)), Level(1, 8, Pays(RewardEnums.RewardId.Diamonds, 25))),
        Ladder(MissionEnums.MissionId.TapOnItem, Level(0, 3, Pays(RewardEnums.RewardId.Diamonds, 5))),
    ];

    /// <summary>
    /// The caller owns the returned board and must dispose it; the tests do so with a using
    /// declaration right after the call.
    /// </summary>
    private static (BoardHost Board, MissionManager Missions) Start(int playerLevel = 3, Action? seed = null, MissionData[]? tables = null)
    {
        MissionManager? missions = null;
        var board = new BoardHost(playerLevel, seed: seed, configure: _ =>
        {
            // A bus is added only when none exists yet, so that deeds do not go to a second
            // dispatcher.
            if (MissionEventDispatcher.InstanceAwake() is null)
            {
                new GameObject("MissionBus").AddComponent<MissionEventDispatcher>();
            }

            var holder = new GameObject("Missions");
            // The holder stays inactive until the tables are assigned, so the manager does not
            // come to life without them.
            holder.SetActive(false);
            missions = holder.AddComponent<MissionManager>();
            missions.MissionData = tables ?? s_tables;
            missions.MissionIcon = ConfigTables.Current.MissionIcon;
            holder.SetActive(true);
        });
        // The callback has run by the time BoardHost's constructor returns, so missions is set
        // here.
        return (board, missions!);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void Missions_count_from_player_level_3(int playerLevel, int counted)
    {
        var (board, missions) = Start(playerLevel);
        using var _ = board;

        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.Merge);

        Assert.Equal(counted, missions.GetQuantity(MissionEnums.MissionId.Merge));
    }

    [Fact]
    public void Two_merges_from_4_of_5_complete_the_mission_at_5_and_save_it_and_other_deeds_never_count()
    {
        // From 4, the first merge reaches the target of 5 and the second must not take it to 6.
        // ReachLevel and Spin have no ladder in these tables, so their deeds create no entry.
        var (board, missions) = Start(seed: () => Preferences.SetInt(string.Format(PlayerData.KeyMissionId, 1), 4));
        using var _ = board;

        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.Merge);
        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.Merge);
        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.ReachLevel);
        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.Spin);

        var merge = missions.GetMissionData(MissionEnums.MissionId.Merge)!;
        Assert.Equal((5, true), (merge.Quantity, merge.IsMax));
        Assert.Equal(5, Preferences.GetInt(string.Format(PlayerData.KeyMissionId, 1)));
        Assert.True(missions.IsHaveMissionCompleted());
        Assert.Null(missions.GetMissionData(MissionEnums.MissionId.ReachLevel));
        Assert.Null(missions.GetMissionData(MissionEnums.MissionId.Spin));
    }

    [Fact]
    public void The_mission_button_pays_a_diamond_flight_and_a_box_then_the_next_level_starts_at_0()
    {
        // A stored 5 equals the first target, so the mission loads as complete and can be
        // collected without any deed.
        var (board, missions) = Start(seed: () => Preferences.SetInt(string.Format(PlayerData.KeyMissionId, 1), 5));
        using var _ = board;
        var diamonds = PlayerData.Diamonds;
        var boxes = CountBoxes(board.Board);

        UIGameManager.Instance!.OpenMission();
        UIGameManager.Instance!.OpenMission(); // a second press pays nothing more
        // The diamonds fly and the box has to arrive on the board, so time must pass before either
        // is counted.
        board.Host.RunFor(3.0);

        Assert.Equal(diamonds + 20, PlayerData.Diamonds);
        Assert.Equal(boxes + 1, CountBoxes(board.Board));
        Assert.Equal(1, PlayerData.GetMissionLevel(1));
        Assert.Equal(0, PlayerData.GetMissionValue(1));
        Assert.Equal(8, missions.GetQuantityTarget(MissionEnums.MissionId.Merge));
    }

    [Fact]
    public void Collecting_the_last_level_removes_the_kind()
    {
        var (board, missions) = Start(seed: () => Preferences.SetInt(string.Format(PlayerData.KeyMissionId, 9), 3));
        using var _ = board;

        missions.OnGetReward(MissionEnums.MissionId.TapOnItem);

        Assert.Null(missions.GetMissionData(MissionEnums.MissionId.TapOnItem));
        Assert.False(missions.IsHaveMissionCompleted());
        // The stored level still moves to 1, one past the only level there is, and that is how the
        // kind stays finished.
        Assert.Equal(1, PlayerData.GetMissionLevel(9));
    }

    [Theory]
    [InlineData(false)] // a count stored above its target
    [InlineData(true)] // a reward the payout does not know between two it does
    public void A_mission_that_would_pay_on_every_press_pays_once(bool unknownReward)
    {
        // Both tables pay 10 in total: 7 + 3 around the unknown reward, or 10 at once. The next
        // level has no rewards, so any extra diamonds would mean the first level was paid again.
        MissionData[] tables = unknownReward
            ? [Ladder(MissionEnums.MissionId.Merge, Level(0, 5, Pays(RewardEnums.RewardId.Diamonds, 7), Pays((RewardEnums.RewardId)9, 1), Pays(RewardEnums.RewardId.Diamonds, 3)), Level(1, 8))]
            : [Ladder(MissionEnums.MissionId.Merge, Level(0, 5, Pays(RewardEnums.RewardId.Diamonds, 10)), Level(1, 8))];
        var (board, missions) = Start(seed: () => Preferences.SetInt(string.Format(PlayerData.KeyMissionId, 1), unknownReward ? 5 : 12), tables: tables);
        using var _ = board;
        Engine.Scenes.Object.Destroy(GameActionManager.Instance!.gameObject); // credited at once, no flight
        // The destroyed object goes away as the frame is stepped, so one frame must pass before
        // the presses for the payout to find no flight manager.
        board.Host.StepFrame();
        var diamonds = PlayerData.Diamonds;

        // The stored 12 is cut to the target of 5 on load; in the other case 5 was stored to begin
        // with.
        Assert.Equal(5, missions.GetQuantity(MissionEnums.MissionId.Merge));
        for (var press = 0; press < 3; press++)
        {
            UIGameManager.Instance!.OpenMission();
        }

        Assert.Equal(diamonds + 10, PlayerData.Diamonds);
        Assert.Equal(1, PlayerData.GetMissionLevel(1));
        // The unknown reward is skipped with one log entry and does not stop the one after it; the
        // later presses log nothing more.
        Assert.Equal(unknownReward ? 1 : 0, board.Host.LogSink.Count("unknown reward"));
    }

    [Fact]
    public void Stored_mission_levels_and_counts_below_0_load_as_0()
    {
        var (board, missions) = Start(seed: () =>
        {
            Preferences.SetInt(string.Format(PlayerData.KeyMissionLevel, 1), -3);
            Preferences.SetInt(string.Format(PlayerData.KeyMissionId, 1), -7);
        });
        using var _ = board;

        Assert.Equal(0, PlayerData.GetMissionLevel(1));
        Assert.Equal(0, missions.GetQuantity(MissionEnums.MissionId.Merge));
        Assert.Equal(5, missions.GetQuantityTarget(MissionEnums.MissionId.Merge));
    }

    private static int CountBoxes(GameManager board)
    {
        var count = 0;
        foreach (var column in board._ItemNode)
        {
            foreach (var node in column)
            {
                // An empty cell holds null, which fails the type test and so counts as 0, just as
                // a car does.
                count += node is BoxBehaviour ? 1 : 0;
            }
        }

        return count;
    }
}

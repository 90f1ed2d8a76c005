/*
 * Fills the static holders with values, a board and listeners as a running game would, resets the
 * engine and checks that nothing of it is left. Plain values are compared directly. Listeners
 * cannot be seen from outside, so the test ends by triggering the events, and a listener that
 * survived fails it.
 */
using Tollvane.Engine.Core;
using Tollvane.Engine.Timing;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;
using Tollvane.Online.Core;
using Tollvane.Tests.Game.Combat;

namespace Tollvane.Tests.Game.Core;

/// <summary>An engine reset starts a new game: what the last one left on the static holders is forgotten with its scenes.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class EngineResetTests
{
    [Fact]
    public void A_reset_forgets_the_last_games_modifiers_start_up_values_board_and_listeners()
    {
        using var combat = new CombatHost(cars: [(0, 0, 1)]);
        // Shows that a board is registered before the reset, without which the null check
        // afterwards would prove nothing.
        Assert.Same(combat.Board.Board, TollvaneCloudGateway.Board);
        // Each value set here differs from the one expected after the reset, so a holder that is
        // skipped shows up.
        Contains.SpeedUpTimes = 0.25f;
        Contains.EquipmentPercentIncreaseDamage = 0.5f;
        Contains.EquipmentPercentIncreaseCritRate = 0.5f;
        Contains.EquipmentPercentIncreaseCritAmount = 0.5f;
        Contains.MultiRewardFromLuckyWheel = 2f;
        Contains.ExpNeedReach = 185;
        Contains.time_to_push = 5;
        GameConfig._MaxLevel = 50;
        GameConfig._DefaultNumberBaseActive = 4;
        GameConfig._DiamondBuySpeedUp = 10;
        ApplicationManager.IsGameReady = true;
        ApplicationManager.MessageRequested += Forgotten;
        ApplicationManager.RateRequested += Forgotten;
        ShopManager.IsEnabledItemShop = true;
        ShopManager.IsEnableEquipmentShop = true;

        EngineState.Reset(new ManualClock());

        // Not everything returns to zero: time_to_push goes back to 36000, so clearing it would be
        // wrong.
        Assert.Equal(
            (0f, 0f, 0f, 0f, 0f, 0, 36000),
            (Contains.SpeedUpTimes, Contains.EquipmentPercentIncreaseDamage, Contains.EquipmentPercentIncreaseCritRate,
                Contains.EquipmentPercentIncreaseCritAmount, Contains.MultiRewardFromLuckyWheel, Contains.ExpNeedReach, Contains.time_to_push));
        Assert.Equal((0, 0, 0), (GameConfig._MaxLevel, GameConfig._DefaultNumberBaseActive, GameConfig._DiamondBuySpeedUp));
        Assert.Null(TollvaneCloudGateway.Board);
        Assert.False(ApplicationManager.IsGameReady);
        Assert.False(ShopManager.IsEnabledItemShop || ShopManager.IsEnableEquipmentShop);
        ApplicationManager.AlertNoMorePark();
        // Level 10 with the first tutorial done meets the conditions for the rating prompt, so the
        // check really raises the event.
        PlayerData.Level = 10;
        PlayerData.SaveTutorial((int)TutorialEnums.TutorialId.HowToPlayGame, true);
        ApplicationManager.CheckPlayerLevelRate();
    }

    /// <summary>
    /// Generic, so that one method fits both events, whose listeners take a string and a bool.
    /// </summary>
    private static void Forgotten<T>(T _) => Assert.Fail("a listener of the last game was called after the reset");
}

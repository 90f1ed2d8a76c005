/*
 * Follows experience from a gain to a level-up, its dialog and the reward, and checks how that
 * dialog shares the screen with the one for a new car. Most tests call GameActionManager.SetExp or
 * LevelPlayerManager.Init, run the host's clock past the animation, then close or claim and let
 * the coins land. The hosts are built with dialogs on, because the dialog managers come from the
 * built scene. Contains.ExpNeedReach is static and is set after the host is built, so the need is
 * a known number.
 */
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Economy.Levels;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.Economy;

/// <summary>Experience, level-ups and their dialog, and the new-car dialog a merge opens.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class LevelTests
{
    /// <summary>
    /// First row: 95 + 30 = 125, less the need of 100, leaves 25. Second row: 500 − 100 leaves 400,
    /// which would cover further levels but is kept, since one call raises the level by one at
    /// most.
    /// </summary>
    [Theory]
    [InlineData(95, 30, 3, 25)] // the need reached: one level, the rest kept
    [InlineData(0, 500, 3, 400)] // more than two needs: still one level, the remainder waits
    public void Experience_levels_up_once_per_gain(int exp, int gain, int levelAfter, int expAfter)
    {
        using var economy = new EconomyHost(playerLevel: 2, dialogs: true, seed: () => Preferences.SetInt(PlayerData.KeyExp, exp));
        Contains.ExpNeedReach = 100;

        GameActionManager.Instance!.SetExp(gain);

        Assert.Equal((levelAfter, expAfter), (PlayerData.Level, PlayerData.Exp));
        Assert.Equal(expAfter, Preferences.GetInt(PlayerData.KeyExp));
        Assert.True(LevelPlayerManager.Instance!.IsBusy);
    }

    [Fact]
    public void At_the_top_level_experience_is_dropped_and_nothing_saved()
    {
        using var economy = new EconomyHost(playerLevel: 50, dialogs: true, seed: () => Preferences.SetInt(PlayerData.KeyExp, 7));
        // The key is removed after the host has loaded 7 from it, so that any later save would
        // show up as the key existing again.
        Preferences.DeleteKey(PlayerData.KeyExp);

        GameActionManager.Instance!.SetExp(30);

        Assert.Equal(7, PlayerData.Exp);
        Assert.False(Preferences.HasKey(PlayerData.KeyExp));
    }

    [Fact]
    public void The_dialog_shows_the_old_level_spinning_into_the_new_and_ignores_a_close_until_then()
    {
        using var economy = new EconomyHost(playerLevel: 4, dialogs: true);
        var dialog = LevelPlayerManager.Instance!;
        dialog.Init(5);
        // At 0.75 seconds the number is still spinning, so the old level shows and the close below
        // must leave the hub active. By 1.95 seconds in all the new level stands.
        economy.Host.RunFor(0.75);
        Assert.Equal("4", dialog.text_level!.text);

        dialog.InteractClose();
        Assert.True(dialog.transform_hub!.gameObject.activeSelf);

        economy.Host.RunFor(1.2);
        Assert.Equal("5", dialog.text_level.text);
        Assert.False(dialog.is_animation_level);
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(11, 0)]
    public void Closing_the_level_up_of_a_multiple_of_five_asks_for_the_rating_prompt(int level, int asked)
    {
        using var economy = new EconomyHost(playerLevel: level, dialogs: true);
        var requests = 0;
        void Count(bool _) => requests++;
        // The event is static, so the handler is removed in the finally block; left in place, it
        // would outlive this test and its host.
        Tollvane.Game.Core.ApplicationManager.RateRequested += Count;
        try
        {
            var dialog = LevelPlayerManager.Instance!;
            dialog.Init(level);
            // Two seconds outlast the spin, so the close is accepted. The count is still 0 before
            // it, which ties the request to closing and not to opening.
            economy.Host.RunFor(2);
            Assert.Equal(0, requests);
            dialog.InteractClose();
            Assert.Equal(asked, requests);
        }
        finally
        {
            Tollvane.Game.Core.ApplicationManager.RateRequested -= Count;
        }
    }

    [Fact]
    public void A_doubled_claim_pays_twice_the_diamonds_and_coins_as_they_land()
    {
        using var economy = new EconomyHost(dialogs: true);
        // A table with a single known reward for level 9: 5 diamonds and 1.5 in unit 1, which is
        // 1500 coins. Doubled, that gives the 10 and 3000 checked below.
        Tollvane.Game.Config.GameData.Instance!.RewardLevelup = new RewardLevelup
        {
            RewardLevelUpProperties = [new RewardLevelup.RewardLevelUpProperty { Level = 9, diamond_reward = 5, coins_reward = 1.5f, coins_unit_reward = 1 }],
        };
        var dialog = LevelPlayerManager.Instance!;
        dialog.Init(9);
        economy.Host.RunFor(2);
        var before = (PlayerData.Diamonds, EconomyHost.Coins);

        economy.TapUi(EconomyHost.ButtonNamed(dialog, "ClaimDouble"));
        // The claim sends the reward off as flights, and the balance is only compared after 2.5
        // seconds, when they have landed.
        Assert.True(GameActionManager.Instance!.FlightsInAir > 0);
        economy.Host.RunFor(2.5);

        Assert.Equal(before.Diamonds + 10, PlayerData.Diamonds);
        Assert.Equal(before.Coins + 3000, EconomyHost.Coins, 3);
        Assert.False(dialog.IsBusy);
        Assert.True(economy.Game._IsTouchReady);
    }

    [Fact]
    public void Two_quick_level_ups_are_both_shown_and_paid()
    {
        using var economy = new EconomyHost(playerLevel: 3, dialogs: true);
        Contains.ExpNeedReach = 10;
        var actions = GameActionManager.Instance!;
        var dialog = LevelPlayerManager.Instance!;
        var rewards = BoardHost.Tables.RewardLevelup;
        var before = PlayerData.Diamonds;

        actions.SetExp(10);
        // The need is pinned to 10 again, so that the second gain does not depend on what the
        // first level-up left there.
        Contains.ExpNeedReach = 10;
        actions.SetExp(10);
        Assert.Equal(5, PlayerData.Level);
        // Both levels are already in PlayerData, but the dialog shows level 4 first and holds
        // level 5 in its queue.
        Assert.Equal(1, dialog.QueuedLevels);

        // Each pass waits out the spin, checks the level shown and closes it; the short run
        // afterwards gives the next queued level time to open.
        foreach (var level in new[] { 4, 5 })
        {
            economy.Host.RunFor(2);
            Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.text_level!.text);
            dialog.InteractClose();
            economy.Host.RunFor(0.1);
        }

        economy.Host.RunFor(2.5);
        // A plain close pays the single reward, so the total is one reward for each of the two
        // levels.
        Assert.Equal(before + rewards.GetReward(4).diamond_reward + rewards.GetReward(5).diamond_reward, PlayerData.Diamonds);
        Assert.False(dialog.IsBusy);
    }

    [Fact]
    public void A_new_top_car_opens_the_unlock_dialog_whose_doubled_claim_pays_twice_and_the_level_up_waits_for_it()
    {
        using var economy = new EconomyHost(playerLevel: 3, dialogs: true, seed: () =>
        {
            BoardHost.SeedRecord((0, 0, 7, -1), (2, 0, 7, -1), (1, 0, 6, -1), (3, 0, 6, -1)); // the base row pays no cycles
            // With 7 as the highest level unlocked, merging the two level 7 cars makes a new top
            // car, while the later merge of the two level 6 cars does not.
            Preferences.SetInt(PlayerData.KeyLevelUnlocked, 7);
        });
        // A need of 1 lets the experience from a single merge level the player up, which brings
        // both dialogs into play at once.
        Contains.ExpNeedReach = 1;
        var unlock = UnlockManager.Instance!;
        var levelUp = LevelPlayerManager.Instance!;

        economy.Board.DragAndDrop(economy.Board.Cell(0, 0), economy.Board.Cell(2, 0));
        economy.Host.RunFor(1.5);

        Assert.Equal(8, PlayerData.LastLevelUnlocked);
        Assert.Equal(8, Preferences.GetInt(PlayerData.KeyLevelUnlocked));
        Assert.True(unlock.IsOpen);
        Assert.Equal(4, PlayerData.Level); // the stars landed and levelled the player up...
        Assert.False(levelUp.transform_hub!.gameObject.activeSelf); // ...but its dialog waits

        var reward = EconomyHost.Amount(BoardHost.Tables.ShareData.GetRewardValue(8), BoardHost.Tables.ShareData.GetRewardUnit(8));
        var before = EconomyHost.Coins;
        economy.TapUi(EconomyHost.ButtonNamed(unlock, "ClaimDouble"));
        Assert.False(unlock.IsOpen);
        // Exact equality works because no car here pays cycles and none of the claimed coins has
        // landed in the frames the tap took.
        Assert.Equal(before, EconomyHost.Coins); // credited as the coins land
        economy.Host.RunFor(1.5);
        Assert.Equal(before + (2 * reward), EconomyHost.Coins, 3);
        Assert.True(levelUp.transform_hub.gameObject.activeSelf);

        // The level-up is closed and its reward given time to land before the second merge, so the
        // last checks see only what that merge does.
        levelUp.InteractClose();
        economy.Host.RunFor(2.5);
        economy.Board.DragAndDrop(economy.Board.Cell(1, 0), economy.Board.Cell(3, 0));
        economy.Host.RunFor(1.5);
        Assert.Equal(7, economy.Board.LevelAt(3, 0));
        Assert.Equal(8, PlayerData.LastLevelUnlocked);
        Assert.False(unlock.IsOpen);
    }
}

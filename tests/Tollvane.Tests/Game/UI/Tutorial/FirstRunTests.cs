/*
 * Plays the whole first tutorial without distractions and checks the state it leaves behind: saved
 * progress, the upgrade, the speed-up time, and a board, HUD and enemy manager all ready for play.
 */
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Tests.Game.UI.Tutorial;

/// <summary>A new player led through the first tutorial on the whole game scene, headless.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FirstRunTests
{
    [Fact]
    public void A_new_player_is_led_from_the_first_message_to_the_first_wave()
    {
        using var player = new TutorialPlayer();
        Assert.Equal(1000, PlayerData.Coins); // granted before the first message

        player.PlayThrough();

        // The moves are used as the failure text, so a stalled run shows how far it got.
        Assert.True(TutorialPlayer.IsDone, string.Join(", ", player.Moves));
        // The two presses before the drag are the buys that supply the cars to merge. Taps that
        // dismiss messages are not recorded in Moves.
        Assert.Equal(["press", "press", "drag", "press", "press", "press", "press", "press"], player.Moves);
        Assert.Equal(1, PlayerData.ShopItemUpgradeProfitPercent[0]); // level 1 upgraded once
        Assert.True(PlayerData.TotalTimeSpeedUp > 0);
        Assert.True(EnemyManager.Instance!.IsReady);
        Assert.True(UIGameManager.Instance!._IsInteractReady);
        Assert.True(GameManager.Instance!._IsInteractGame);
        Assert.False(TutorialPlayer.Tutorial.IsHandShown);
        Assert.Equal(TutorialEnums.TutorialId.None, TutorialPlayer.Tutorial._TutorialId);
        Assert.Empty(player.Errors);
    }
}

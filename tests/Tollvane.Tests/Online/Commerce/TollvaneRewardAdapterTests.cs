/*
 * Checks that ShowDiamondGrantFeedback only announces diamonds: it shows a banner and asks for a
 * counter refresh, but leaves PlayerData.Diamonds alone.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Commerce;

namespace Tollvane.Tests.Online.Commerce;

[Collection(StaticStateCollection.Name)]
public sealed class TollvaneRewardAdapterTests : IDisposable
{
    private readonly CommerceTestBed _bed = new();
    private int _refreshes;

    /// <summary>
    /// The bed is a field and so is built before this registration, which counts the refresh
    /// requests that arrive.
    /// </summary>
    public TollvaneRewardAdapterTests() =>
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.RefreshUIDiamonds, _ => _refreshes++);

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(0, false, 0, "")]
    [InlineData(-3, true, 0, "")]
    [InlineData(1, false, 0, "Received 1 Diamonds")]
    [InlineData(120, true, 1, "Received 120 Diamonds")]
    public void Arrivals_are_shown_and_refresh_the_counter_without_touching_the_balance(int diamonds, bool withActions, int refreshes, string message)
    {
        // Without a GameActionManager the banner still appears but no refresh arrives, as the row
        // for 1 diamond shows.
        if (withActions)
        {
            new GameObject("GameActionManager").AddComponent<GameActionManager>();
        }

        // A balance other than zero would reveal both an addition and a reset.
        PlayerData.Diamonds = 7;

        TollvaneRewardAdapter.ShowDiamondGrantFeedback(diamonds);
        _bed.Sdk.Host.RunFor(3);

        Assert.Equal(refreshes, _refreshes);
        Assert.Equal(message, _bed.Message);
        Assert.Equal(7, PlayerData.Diamonds);
    }
}

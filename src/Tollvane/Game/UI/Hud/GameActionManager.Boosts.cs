/*
 * Turns the seconds left of the coin reward boost, held in PlayerData.TotalTimeMultiRewardCoins,
 * into the multiplier Contains.MultiRewardFromLuckyWheel. Start settles the stored seconds and
 * launches one routine that keeps looping while no boost runs, so SetMultiRewardCoins only changes
 * the total and reapplies the factor. Code that moves the total to or from zero must call
 * ApplyMultiRewardFactor before it posts UpdateEarningCoins, so that listeners find the new factor
 * in place.
 */
using System.Collections;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Routines;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.State;

namespace Tollvane.Game.UI.Hud;

// The coin reward boost: every idle payout is worth five times as much while its seconds last. It counts down
// once per game second like the speed-up, and a restart takes off the seconds that passed while the game was shut.
public sealed partial class GameActionManager
{
    public const int MaxMultiRewardSeconds = GameConfig.MaxTimeMultiRewardCoins;

    private bool _isMultiRewardRunning;
    private bool _multiRewardStarted;

    /// <summary>The boost is running (its factor is set).</summary>
    public bool IsMultiRewardRunning => _isMultiRewardRunning;

    protected override void Start()
    {
        // A second pass would start another countdown routine, and the boost would then lose two
        // seconds per second.
        if (!IsInstance || _multiRewardStarted)
        {
            return;
        }

        _multiRewardStarted = true;
        // Kept before the total is overwritten, because the away report compares the seconds
        // before and after.
        var stored = PlayerData.TotalTimeMultiRewardCoins;
        PlayerData.TotalTimeMultiRewardCoins = SpeedUpManager.Reconciled(
            stored, PlayerData._LastTimeMultiRewardCoins, PlayerData.KeyMultiRewardCoins, MaxMultiRewardSeconds);
        AwayReport.Note(AwayReport.Countdown(AwayLine.What.CoinBoostEnded, AwayLine.What.CoinBoostLeft, stored, PlayerData.TotalTimeMultiRewardCoins));
        PlayerData.SaveTotalTimeMultiRewardCoins();
        ApplyMultiRewardFactor();
        this.PostActionEvent(ActionEnums.ActionID.UpdateEarningCoins);
        StartRoutine(CountDownMultiRewardCoins());
    }

    /// <summary>Adds <paramref name="time"/> seconds of coin reward boost, up to 120; a boost from none stamps its start.</summary>
    public void SetMultiRewardCoins(int time)
    {
        // Tested before the total changes; topping up a running boost keeps its earlier stamp.
        if (PlayerData.TotalTimeMultiRewardCoins == 0)
        {
            PlayerData._LastTimeMultiRewardCoins = Helper.GetUtcTimeString();
            PlayerData.SaveLastTimeMultiRewardCoins();
        }

        // Added as long so that a large time cannot overflow before the cap: 100 left plus 60
        // gives 160, cut to 120. A negative time stops at 0.
        PlayerData.TotalTimeMultiRewardCoins = Math.Max(0, (int)Math.Min((long)PlayerData.TotalTimeMultiRewardCoins + time, MaxMultiRewardSeconds));
        PlayerData.SaveTotalTimeMultiRewardCoins();
        ApplyMultiRewardFactor();
        this.PostActionEvent(ActionEnums.ActionID.RefreshUIEquipments, EquipmentEnums.GetKey(EquipmentEnums.AbilityId.MultiRewardCoins));
        this.PostActionEvent(ActionEnums.ActionID.UpdateEarningCoins);
    }

    private void ApplyMultiRewardFactor()
    {
        _isMultiRewardRunning = PlayerData.TotalTimeMultiRewardCoins >= 1;
        var record = GameData.Instance?.MultiRewardData ?? ConfigTables.Current?.MultiRewardData;
        // An UpgradeValue of 4 gives a factor of 5. Without a record the factor is 0, yet the
        // running flag stays set and the seconds still count down.
        Contains.MultiRewardFromLuckyWheel = _isMultiRewardRunning && record is not null ? record.UpgradeValue + 1f : 0f;
    }

    private IEnumerator CountDownMultiRewardCoins()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (!_isMultiRewardRunning)
            {
                continue;
            }

            PlayerData.TotalTimeMultiRewardCoins = Math.Max(0, PlayerData.TotalTimeMultiRewardCoins - 1);
            // Earlier ticks change only the field in memory; the store is written when the boost
            // ends, is extended or is stopped.
            if (PlayerData.TotalTimeMultiRewardCoins > 0)
            {
                continue;
            }

            PlayerData.SaveTotalTimeMultiRewardCoins();
            ApplyMultiRewardFactor();
            this.PostActionEvent(ActionEnums.ActionID.UpdateEarningCoins);
            this.PostActionEvent(ActionEnums.ActionID.RefreshUIEquipments, EquipmentEnums.GetKey(EquipmentEnums.AbilityId.MultiRewardCoins));
            Log.Info("Coin reward boost ended.");
        }
    }

    private void StopMultiRewardCoins()
    {
        // Saves the seconds that the ticks left unwritten, but only once Start has passed its
        // guard.
        if (IsInstance && _multiRewardStarted)
        {
            PlayerData.SaveTotalTimeMultiRewardCoins();
        }
    }
}

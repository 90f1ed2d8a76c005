/*
 * Runs the gift's cycle of waiting, offering, drawing and paying. WatchGift checks
 * SecondsUntilGift about once a second and switches the HUD button through SetGift; OpenGift draws
 * into _BonusId and shows the dialog, and InteractClaimBonusReward pays that draw and restarts the
 * wait. The flag is_enabled_bonus_reward ties the steps together, since opening and claiming do
 * nothing while it is false. The claim time is held twice, as text in PlayerData and parsed in
 * _giftClaimedAt, and ClaimedNow sets both.
 */
using System.Collections;
using System.Globalization;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Routines;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Core;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Boosts;

// The gift: two minutes after the last one was claimed a HUD button appears; it opens the bonus dialog with a
// drawn reward, and "Claim" pays it once.
public sealed partial class BonusManager
{
    /// <summary>The drawn reward's picture on the bonus dialog.</summary>
    public Image? image_bonus_reward;

    /// <summary>What the drawn reward gives, in words.</summary>
    public Text? text_bonus_value;

    /// <summary>
    /// False until _giftClaimedAt holds a real time; before that the field is only its default
    /// value.
    /// </summary>
    private bool _giftTimeRead;
    private DateTime _giftClaimedAt;

    /// <summary>Seconds until the gift is due, never more than its period.</summary>
    public int SecondsUntilGift()
    {
        if (!_giftTimeRead)
        {
            _giftTimeRead = true;
            // The stored text goes in by reference and the result is ignored; parsing comes
            // afterwards so that it reads whatever text this call leaves.
            BoostClock.SecondsSince(ref PlayerData._LastTimeAppearBonusReward, PlayerData.KeyAppearBonus, PlayerData.SaveLastTimeAppearBonusReward);
            _giftClaimedAt = Helper.ParseUtcTime(PlayerData._LastTimeAppearBonusReward, PlayerData.KeyAppearBonus);
        }

        var since = (Engine.Timing.Time.UtcNow - _giftClaimedAt).TotalSeconds;
        if (since < 0)
        {
            // The clock went back while the game ran: the wait starts again from now, never longer.
            ClaimedNow();
            since = 0;
        }

        // Rounds up, so 0 appears only once the whole period has passed: with a period of 120,
        // 119.4 seconds gone gives 1, 120 gives 0, and 500 gives -380, raised to 0.
        return (int)Math.Max(0, Math.Ceiling(GameConfig.MaxTimeWaitingAppearBonus - since));
    }

    private void ClaimedNow()
    {
        _giftClaimedAt = Engine.Timing.Time.UtcNow;
        PlayerData._LastTimeAppearBonusReward = Helper.UtcNowToString(_giftClaimedAt);
        PlayerData.SaveLastTimeAppearBonusReward();
    }

    /// <summary>Draws the gift's reward.</summary>
    public void RandomBonus() => _BonusId = _BonusData.GetRandomBonus();

    /// <summary>The HUD's gift button: a new draw, then the dialog.</summary>
    public void OpenGift()
    {
        if (!is_enabled_bonus_reward)
        {
            return;
        }

        // The draw comes first because EnableHud fills the dialog's text and picture from
        // _BonusId.
        RandomBonus();
        EnableHud();
    }

    public void EnableHud()
    {
        // Comes before DisableTouch: a dialog closed to make room may turn touch back on, as
        // DisableHud does here.
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        RefreshLanguage();
        GameManager.InstanceAwake()?.DisableTouch();
        IsEnable = true;
        SetShown(transform_hub_reward, true);
    }

    public void DisableHud()
    {
        GameManager.InstanceAwake()?.EnableTouch();
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        IsEnable = false;
        SetShown(transform_hub_reward, false);
    }

    public void InteractClose()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        DisableHud();
    }

    /// <summary>"Claim": pays the drawn reward once, starts the next two minutes and closes.</summary>
    public void InteractClaimBonusReward()
    {
        // Both flags are cleared by the end of a claim, so a second tap pays nothing.
        if (!IsEnable || !is_enabled_bonus_reward)
        {
            return;
        }

        SoundManager.PlaySound(AudioEnums.SoundId.ClaimReward);
        var quantity = _BonusData.GetQuantity(_BonusId);
        Log.Info($"Gift pays {_BonusId} x{quantity}.");
        switch (_BonusId)
        {
            case BonusEnums.BonusId.X5RewardCoins:
                GameActionManager.InstanceAwake()?.SetMultiRewardCoins(quantity);
                break;
            case BonusEnums.BonusId.RandomBox:
                BoostRewards.Boxes(quantity);
                break;
            case BonusEnums.BonusId.FreeCash:
                // For cash the quantity is a number of seconds, which Amount turns into a value
                // and unit; CashText does the same for the dialog.
                Amount(quantity, out var value, out var unit);
                PayCoins(value, unit);
                break;
        }

        // Restarts the wait before the cloud save, so PlayerData already carries the new claim
        // time when that runs.
        ClaimedNow();
        // Keeps SecondsUntilGift from reading the stored time again over the one just set.
        _giftTimeRead = true;
        TollvaneCloudSync.MarkDirty("bonus_reward");
        TollvaneCloudSync.SaveNow("bonus_reward");
        SetGift(false);
        this.PostMissionEvent(MissionEnums.MissionId.GetBonus);
        DisableHud();
    }

    private static void PayCoins(double value, int unit)
    {
        var board = GameManager.InstanceAwake();
        // With all three present the payment is left to the board's coin effect, and the return
        // keeps the coins from being added below as well.
        if (board is not null && GameActionManager.InstanceAwake() is not null && UIGameManager.InstanceAwake() is not null)
        {
            board.FxEarnCoin(value, unit, System.Numerics.Vector3.Zero);
            return;
        }

        // Without them the coins are added and saved directly, then the event asks for the coin
        // display to be refreshed.
        Helper.AddValue(ref PlayerData.Coins, ref PlayerData.CoinUnit, value, unit);
        PlayerData.SaveCoins();
        ActionManagerExtension.PostActionEvent(board ?? (object)typeof(BonusManager), ActionEnums.ActionID.RefreshUICoins, null);
    }

    private void RefreshLanguage()
    {
        SetText(description_free_reward, ApplicationLanguage.GetText("Text_description_claim_free_reward"));
        SetText(label_bonus_reward, ApplicationLanguage.GetText("Text_label_bonus_reward"));
        var quantity = _BonusData.GetQuantity(_BonusId);
        SetText(text_bonus_value, _BonusId switch
        {
            BonusEnums.BonusId.X5RewardCoins => ApplicationLanguage.Format("Text_description_bonus_x5", quantity),
            BonusEnums.BonusId.RandomBox => ApplicationLanguage.Format("Text_description_bonus_boxes", quantity),
            _ => ApplicationLanguage.Format("Text_description_bonus_cash", CashText(quantity)),
        });
        if (image_bonus_reward is not null)
        {
            image_bonus_reward.sprite = art?.Icon(_BonusData.GetIcon(_BonusId));
        }
    }

    private static string CashText(int seconds)
    {
        Amount(seconds, out var value, out var unit);
        return ApplicationManager.Instance?.AppendFromCashUnit(value, unit) ?? value.ToString(CultureInfo.InvariantCulture);
    }

    private void SetGift(bool due)
    {
        is_enabled_bonus_reward = due;
        UIGameManager.InstanceAwake()?.SetStateGift(due);
    }

    private IEnumerator WatchGift()
    {
        var shown = false;
        // Makes the flag and the button agree with shown before the first check.
        SetGift(false);
        while (true)
        {
            var due = SecondsUntilGift() <= 0;
            // A claim clears the flag outside this loop, so the loop compares due with its own
            // last state and with the flag, and sets the button again if either differs.
            if (due != shown || due != is_enabled_bonus_reward)
            {
                shown = due;
                SetGift(due);
            }

            yield return Wait.Seconds(1f);
        }
    }
}

/*
 * Connects the HUD to the boosts in two ways. Speed-up and mission changes arrive as action
 * events, registered in StartBoosts and removed in StopBoosts, while the coin boost is polled by
 * RefreshBoostChips, which compares it with the last shown state and touches the view only on a
 * difference.
 */
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.State;

namespace Tollvane.Game.UI.Hud;

// What the HUD shows of the boosts: the speed-up's particles, the coin boost's "x5" chip with its countdown, and
// the mission aura.
public sealed partial class UIGameManager
{
    public ParticleSystem? FxSpeedUp;

    public ParticleSystem? FxX5Coins;

    public ParticleSystem? FxMultiCoins;

    /// <summary>The "x5" chip shown while the coin reward boost runs.</summary>
    public Transform? transform_x5_chip;

    public Engine.UI.Text? text_x5_time;

    /// <summary>
    /// Kept in fields because removal needs the same delegates that were registered.
    /// </summary>
    private Action<object?>? _handleMissionAura;
    private Action<object?>? _handleSpeedUp;
    private bool _x5Shown;
    /// <summary>
    /// No running boost has -1 seconds, so the first countdown is written whatever its value.
    /// </summary>
    private int _x5Seconds = -1;

    private void StartBoosts()
    {
        _handleMissionAura = static _ => Instance?.RefreshMissionAura();
        // A payload that is not a bool is ignored, and the particles stay as they are.
        _handleSpeedUp = static state =>
        {
            if (state is bool value)
            {
                Instance?.SetStateFxSpeedUp(value);
            }
        };
        this.RegisterActionEvent(ActionEnums.ActionID.RefreshUICompleteMission, _handleMissionAura);
        this.RegisterActionEvent(ActionEnums.ActionID.SpeedUp, _handleSpeedUp);
        // Events report only later changes, so the present state is read once here.
        RefreshMissionAura();
        SetStateFxSpeedUp(SpeedUpManager.Instance?.IsReadyToUse ?? false);
        // Matches _x5Shown, which starts false; a boost already running brings the chip up at the
        // first RefreshBoostChips.
        SetShown(transform_x5_chip, false);
        SetShown(transform_gift_button, BonusManager.Instance?.is_enabled_bonus_reward ?? false);
        // Either branch also sets the wheel button and the time-jump padlock by player level.
        if (PlayerData._LastNumberTurnSpin >= 1)
        {
            EnableLuckyWheel();
        }
        else
        {
            DisableLuckyWheel();
        }
    }

    private void StopBoosts()
    {
        // A null handler means StartBoosts has not run and there is nothing to remove. Both
        // handlers are set together, so one check covers both.
        if (_handleMissionAura is null)
        {
            return;
        }

        this.RemoveActionEvent(ActionEnums.ActionID.RefreshUICompleteMission, _handleMissionAura);
        this.RemoveActionEvent(ActionEnums.ActionID.SpeedUp, _handleSpeedUp!);
    }

    public void SetStateFxSpeedUp(bool state) => Play(FxSpeedUp, state);

    public void SetStateFxXCoins(bool state) => Play(FxX5Coins, state);

    private static void Play(ParticleSystem? particles, bool state)
    {
        if (particles is null)
        {
            return;
        }

        if (state)
        {
            particles.Play();
        }
        else
        {
            particles.Stop();
        }
    }

    // Read once a frame without a bus: the boost counts down in the action manager, and the chip follows it.
    private void RefreshBoostChips()
    {
        var seconds = PlayerData.TotalTimeMultiRewardCoins;
        // Both the remaining time and a multiplier above zero are needed; at 0 seconds the chip
        // goes.
        var running = seconds >= 1 && Contains.MultiRewardFromLuckyWheel > 0f;
        if (running != _x5Shown)
        {
            _x5Shown = running;
            SetShown(transform_x5_chip, running);
            SetStateFxXCoins(running);
        }

        // The text is written once per changed second, not once per frame. The last second is kept
        // while the chip is hidden, as the text still holds it.
        if (running && seconds != _x5Seconds && text_x5_time is not null)
        {
            _x5Seconds = seconds;
            text_x5_time.text = BoostClock.Text(seconds);
        }
    }
}

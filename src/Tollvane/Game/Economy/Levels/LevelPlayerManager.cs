/*
 * Presents one reached level at a time and pays its reward. Init stores the level and its reward,
 * then a routine waits until no dialog is open, shows this one and plays the opening animation. A
 * button, or DisableHud when the dialog is closed from outside, leads to OnGetReward, which pays
 * and calls Close. Close frees the manager and starts the next queued level through Init. The
 * flags nest: _busy covers the whole cycle, _open the part where the reward can be paid, and
 * is_animation_level the time the buttons are ignored.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Levels;

/// <summary>
/// The level-up dialog: it waits for any other dialog to close, shows the old level spinning into the new one and
/// pays the level's reward, once or doubled. Levels reached while it waits, plays or is open queue behind it, and
/// each is shown and paid in turn.
/// </summary>
public sealed class LevelPlayerManager : Singleton<LevelPlayerManager>, IDialog
{
    /// <summary>How long the level number spins, in seconds.</summary>
    public const float SpinSeconds = 0.8f;

    public Transform? transform_hub;

    public Transform? transform_board;

    public Transform? transform_double_reward;

    public Transform? transform_close_reward;

    public Text? text_level;

    /// <summary>What spins behind and with the level number.</summary>
    public Transform? animation_rotation_level;

    /// <summary>Seconds the spin plays, waited for before the new level shows.</summary>
    public float clip_animation_level = SpinSeconds;

    public Text? reward_text_diamonds;

    public Text? reward_text_coins;

    public Text? label_level_up;

    public Text? label_reward;

    public Text? label_reward_double;

    /// <summary>
    /// Set by Init and cleared at the end of Opening. Both button handlers ignore taps while it is
    /// true, but OnGetReward itself does not check it.
    /// </summary>
    public bool is_animation_level;

    /// <summary>
    /// The reward of the level in progress, filled by Init and read again at payment, so it must
    /// not change in between.
    /// </summary>
    public RewardLevelup.RewardLevelUpProperty? RewardLevelUpProperty;

    private readonly Queue<int> _queued = new(4);
    private bool _busy;
    /// <summary>
    /// True from the end of the wait until payment begins. It is what limits each level to one
    /// payment.
    /// </summary>
    private bool _open;
    private int _level;

    /// <summary>A level is being waited for, played or shown.</summary>
    public bool IsBusy => _busy;

    /// <summary>Levels waiting behind the one shown.</summary>
    public int QueuedLevels => _queued.Count;

    /// <summary>Shows the dialog for <paramref name="level"/> once no other dialog is open; queued while this one is busy.</summary>
    public void Init(int level)
    {
        // Only the level number is queued. Its reward is looked up when its turn comes and Init
        // runs again.
        if (_busy)
        {
            _queued.Enqueue(level);
            return;
        }

        _busy = true;
        is_animation_level = true;
        _level = level;
        // The loaded game data supplies the reward table when there is one, otherwise the current
        // configuration does.
        var rewards = GameData.InstanceAwake()?.RewardLevelup ?? ConfigTables.Current.RewardLevelup;
        RewardLevelUpProperty = rewards.GetReward(level);
        SetText(reward_text_diamonds, RewardLevelUpProperty.diamond_reward.ToString(CultureInfo.InvariantCulture));
        SetText(reward_text_coins, BoardText.Cash(RewardLevelUpProperty.coins_reward, RewardLevelUpProperty.coins_unit_reward, 2));
        StartRoutine(WaitForOtherDialogs());
    }

    public void InteractClose()
    {
        if (is_animation_level || !_open)
        {
            return;
        }

        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        OnGetReward(1);
    }

    public void InteractDoubleReward()
    {
        if (is_animation_level || !_open)
        {
            return;
        }

        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        OnGetReward(2);
    }

    /// <summary>Pays <paramref name="times"/> the reward as flying diamonds and coins, then closes.</summary>
    public void OnGetReward(int times)
    {
        var reward = RewardLevelUpProperty;
        if (reward is null || !_open)
        {
            return;
        }

        // Cleared before anything is paid, so a second tap or a DisableHud arriving during payment
        // stops at the check above.
        _open = false;
        // Doubling may call for a different unit, so FixUnit takes amount and unit by reference
        // and adjusts them as a pair.
        var coins = (double)times * reward.coins_reward;
        var unit = reward.coins_unit_reward;
        Helper.FixUnit(ref coins, ref unit);
        var diamonds = times * reward.diamond_reward;
        var flights = GameActionManager.InstanceAwake();
        var hud = UIGameManager.InstanceAwake();
        // The flights need both the effects manager and the HUD positions to fly to. With both
        // present the amounts are handed to them and the balance is not touched here; otherwise
        // the reward is added and saved directly.
        if (flights is not null && hud is not null)
        {
            flights.InstanceFxDiamonds(Vector3.Zero, hud.GetPositionHubDiamonds(), diamonds);
            flights.InstanceFxCoins(Vector3.Zero, hud.GetPositionHubCoins(), coins, unit);
            flights.FxDisplayGold(Vector3.Zero, "+" + BoardText.Amount(coins, unit));
        }
        else
        {
            PlayerData.Diamonds += diamonds;
            PlayerData.SaveDiamonds();
            Helper.AddValue(ref PlayerData.Coins, ref PlayerData.CoinUnit, coins, unit);
            PlayerData.SaveCoins();
        }

        Close();
    }

    /// <summary>
    /// Registers the dialog and turns board touches off; Close reverses both, so the two methods
    /// must stay paired.
    /// </summary>
    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        SetShown(transform_hub, true);
        GameManager.InstanceAwake()?.DisableTouch();
        RefreshLanguage();
    }

    /// <summary>Closed by another dialog: the reward is paid as it is, never dropped.</summary>
    public void DisableHud()
    {
        // Before the dialog is open there is nothing to pay, and the waiting routine carries on.
        // Once open, the single reward is paid even in the middle of the animation.
        if (_open)
        {
            is_animation_level = false;
            OnGetReward(1);
        }
    }

    public void RefreshLanguage()
    {
        SetText(label_level_up, ApplicationLanguage.GetText("Text_label_level_up"));
        SetText(label_reward, ApplicationLanguage.GetText("Text_description_here_your_reward"));
        SetText(label_reward_double, ApplicationLanguage.GetText("Text_label_claim_double"));
    }

    /// <summary>
    /// The order matters. This dialog is unregistered before the next Init starts looking for open
    /// dialogs, and _busy is cleared before that Init, which would otherwise put the level back in
    /// the queue. With 8 and 9 queued, 8 starts here and 9 stays until the next Close.
    /// </summary>
    private void Close()
    {
        GameManager.InstanceAwake()?.EnableTouch();
        SetShown(transform_hub, false);
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        ApplicationManager.CheckPlayerLevelRate();
        _busy = false;
        if (_queued.Count > 0)
        {
            Init(_queued.Dequeue());
        }
    }

    private IEnumerator WaitForOtherDialogs()
    {
        // Checks again at each step of the routine. Without an ApplicationManager instance the
        // pattern fails to match and the wait ends at once.
        while (ApplicationManager.InstanceAwake() is { IsDialogEnable: true })
        {
            yield return null;
        }

        // Set before the dialog is registered, so a DisableHud from that moment on pays the
        // reward.
        _open = true;
        EnableHud();
        yield return Opening();
    }

    /// <summary>
    /// Runs for 0.5 + 0.2 + clip_animation_level seconds, 1.5 with the default spin, before the
    /// buttons respond. The views are optional: a missing one skips its own tween, while the waits
    /// and the final flag change still happen.
    /// </summary>
    private IEnumerator Opening()
    {
        Pop(transform_board, 0f);
        Pop(transform_double_reward, 0f);
        Pop(transform_close_reward, 0f);
        if (transform_board is not null)
        {
            Tween.Scale(transform_board, Vector3.One, 0.2f).SetTarget(transform_board);
        }

        yield return Wait.Seconds(0.5f);
        SoundManager.PlaySound(AudioEnums.SoundId.PlayerLevelUp);
        // The old level appears first, so reaching level 8 shows 7 until the spin is over.
        SetText(text_level, (_level - 1).ToString(CultureInfo.InvariantCulture));
        var number = text_level?.transform;
        if (number is not null)
        {
            number.localScale = new Vector3(0f, 0f, 1f);
            Tween.Scale(number, new Vector3(2.5f, 2.5f, 1f), 0.2f).SetEase(Ease.OutBack).SetTarget(number);
        }

        yield return Wait.Seconds(0.2f);
        // Without a separate spinning part the number itself turns.
        var spin = animation_rotation_level ?? number;
        if (spin is not null)
        {
            spin.localEulerAngles = Vector3.Zero;
            Tween.Rotate(spin, new Vector3(0f, 0f, -360f), clip_animation_level).SetTarget(spin);
        }

        yield return Wait.Seconds(clip_animation_level);
        // The wait above is as long as the tween. Killing what may remain of it and resetting the
        // angle leaves the part upright for the next level.
        if (spin is not null)
        {
            Tween.Kill(spin);
            spin.localEulerAngles = Vector3.Zero;
        }

        if (number is not null)
        {
            // The flower effect waits for the shrink to end and reads the position at that moment.
            Tween.Scale(number, Vector3.One, 0.2f).SetEase(Ease.InBack).SetTarget(number)
                .OnComplete(() => GameManager.Instance?.FxFlower(number.position));
        }

        SetText(text_level, _level.ToString(CultureInfo.InvariantCulture));
        // Taps count from here on, while the two buttons are still growing into view.
        is_animation_level = false;
        PopTo(transform_double_reward);
        PopTo(transform_close_reward);
    }

    /// <summary>
    /// Kills a tween still running on the target first, since it would go on changing the scale set
    /// here.
    /// </summary>
    private static void Pop(Transform? target, float scale)
    {
        if (target is not null)
        {
            Tween.Kill(target);
            target.localScale = new Vector3(scale, scale, 1f);
        }
    }

    private static void PopTo(Transform? target)
    {
        if (target is not null)
        {
            // SetTarget ties the tween to the transform, which is how Tween.Kill in Pop can find
            // and stop it.
            Tween.Scale(target, Vector3.One, 0.2f).SetEase(Ease.OutBack).SetTarget(target);
        }
    }
}

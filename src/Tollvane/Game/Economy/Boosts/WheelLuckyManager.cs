using System.Collections;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Routines;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>
/// The lucky wheel: up to three stored spins, one more every ten minutes, and a paid spin for two diamonds. The
/// wheel turns four times and stops on the drawn sector; the reward panel pays it on a tap.
/// </summary>
public sealed class WheelLuckyManager : Singleton<WheelLuckyManager>, IDialog
{
    public const int WholeTurns = 4;

    public const float DegreesPerFrame = 15f;

    /// <summary>More time away than this adds no further spins.</summary>
    public const int MaxCountedSeconds = GameConfig.NextTimeWaitingForSpin * GameConfig.MaxNumberTurnForSpin;

    public UIWheelLucky? _UiWheelLucky;

    public WheelLuckyData _WheelLuckyData = null!;

    public float _SpeedRotation = DegreesPerFrame;

    public int _MaxRoundRotation = WholeTurns;

    public int _MaxPartItem;

    /// <summary>The reward panel accepts the collecting tap.</summary>
    public bool IsReadyToGetReward;

    /// <summary>A spin's reward is not yet granted.</summary>
    public bool IsBusy;

    public bool IsUpdate;

    /// <summary>The dialog is open.</summary>
    public bool IsEnable;

    /// <summary>The countdown to the next stored spin runs.</summary>
    public bool _IsReadyUpdate;

    public RewardEnums.RewardId _RewardId;

    /// <summary>Seconds to the next stored spin.</summary>
    public int _TimeForWaiting;

    protected override void Awake()
    {
        if (RegisterInstance())
        {
            _WheelLuckyData ??= ConfigTables.Current.WheelLuckyData;
            _MaxPartItem = Math.Max(1, _WheelLuckyData.GetSize());
        }
    }

    protected override void Start()
    {
        if (!IsInstance)
        {
            return;
        }

        InitConfig();
        InitIEnumerator();
        var stored = PlayerData._LastNumberTurnSpin;
        RefreshTime();
        if (PlayerData._LastNumberTurnSpin > stored && PlayerData.Level >= GameConfig.UnlockLuckyWheelLevel)
        {
            AwayReport.Note(new AwayLine(AwayLine.What.SpinsReady, PlayerData._LastNumberTurnSpin));
        }
    }

    public void InitConfig()
    {
        IsUpdate = true;
        _UiWheelLucky?.InitIcons(_WheelLuckyData);
    }

    public void InitIEnumerator() => StartRoutine(EverySecond());

    /// <summary>Kept for callers of the wheel's life cycle; the wheel starts itself.</summary>
    public void EnableWheelLuckyManager()
    {
    }

    /// <summary>Kept for callers of the wheel's life cycle; the wheel starts itself.</summary>
    public void DisableWheelLuckyManager()
    {
    }

    /// <summary>Adds the spins due since the regeneration started, and works out the wait for the next one.</summary>
    public void RefreshTime()
    {
        var elapsed = Math.Clamp(BoostClock.SecondsSince(ref PlayerData._LastTimeSpinLucky, PlayerData.KeyTimeSpin, PlayerData.SaveLastTimeSpinLucky), 0, MaxCountedSeconds);
        var newSpins = elapsed / GameConfig.NextTimeWaitingForSpin;
        PlayerData._LastNumberTurnSpin = Math.Clamp(PlayerData._LastNumberTurnSpin + newSpins, 0, GameConfig.MaxNumberTurnForSpin);
        PlayerData.SaveNumberTurnSpin();
        var full = PlayerData._LastNumberTurnSpin >= GameConfig.MaxNumberTurnForSpin;
        var wait = full ? 0 : GameConfig.NextTimeWaitingForSpin - elapsed;
        if (!full && wait <= 0)
        {
            PlayerData._LastTimeSpinLucky = Helper.GetUtcTimeString();
            PlayerData.SaveLastTimeSpinLucky();
            wait = GameConfig.NextTimeWaitingForSpin;
        }

        var hud = UIGameManager.InstanceAwake();
        if (PlayerData._LastNumberTurnSpin >= 1)
        {
            hud?.EnableLuckyWheel();
        }
        else
        {
            hud?.DisableLuckyWheel();
        }

        _TimeForWaiting = wait;
        _IsReadyUpdate = wait > 0 || !full;
        _UiWheelLucky?.RefreshTime(_IsReadyUpdate, wait, PlayerData._LastNumberTurnSpin, GameConfig.MaxNumberTurnForSpin);
    }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        _UiWheelLucky?.EnableHud();
        GameManager.InstanceAwake()?.DisableTouch();
        RefreshTime();
        IsEnable = true;
    }

    /// <summary>Closes the wheel; a spin not yet collected is paid now, so closing never loses it.</summary>
    public void DisableHud()
    {
        if (IsBusy)
        {
            _UiWheelLucky?.FinishRotation();
            Grant();
        }

        _UiWheelLucky?.DisableHud();
        GameManager.InstanceAwake()?.EnableTouch();
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        IsEnable = false;
    }

    /// <summary>The close button.</summary>
    public void InteractClose()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        DisableHud();
    }

    /// <summary>The free spin: takes one stored spin.</summary>
    public void DoSpinLuckyWheel()
    {
        if (IsBusy || PlayerData._LastNumberTurnSpin < 1)
        {
            return;
        }

        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        _UiWheelLucky?.PunchSpinButton();
        DoSpin();
    }

    /// <summary>The diamond spin: two diamonds, whatever spins are stored, which it leaves alone.</summary>
    public void DoSpinLuckyGem()
    {
        if (IsBusy)
        {
            return;
        }

        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        if (!ApplicationManager.IsMinusCurrency(GameConfig.DiamondsForSpin, 0, CurrencyEnums.CurrencyId.Diamonds))
        {
            ApplicationManager.AlertNotEnoughCurrency(CurrencyEnums.CurrencyId.Diamonds);
            return;
        }

        Turn();
        this.PostActionEvent(ActionEnums.ActionID.RefreshUIDiamonds);
    }

    /// <summary>A spin taken from the store: a full store starts its regeneration now.</summary>
    public void DoSpin()
    {
        if (PlayerData._LastNumberTurnSpin >= GameConfig.MaxNumberTurnForSpin)
        {
            PlayerData._LastTimeSpinLucky = Helper.GetUtcTimeString();
            PlayerData.SaveLastTimeSpinLucky();
        }

        PlayerData._LastNumberTurnSpin = Math.Max(0, PlayerData._LastNumberTurnSpin - 1);
        PlayerData.SaveNumberTurnSpin();
        Turn();
        RefreshTime();
    }

    /// <summary>The angle the wheel stops at for the sector <paramref name="index"/>: whole turns, then its middle.</summary>
    public float TargetAngle(int index)
    {
        var sector = 360 / _MaxPartItem;
        return (360f * _MaxRoundRotation) + (sector * index) + (sector * 0.5f);
    }

    /// <summary>The wheel has stopped: the reward panel comes up.</summary>
    public void OnCompletedRotation()
    {
        IsReadyToGetReward = false;
        _UiWheelLucky?.ShowReward(_WheelLuckyData.GetIcon(_RewardId), RewardCaption(_RewardId, _WheelLuckyData.GetQuantity(_RewardId)));
    }

    /// <summary>The reward in words, as the panel shows it under the picture.</summary>
    public static string RewardCaption(RewardEnums.RewardId id, int quantity) => id switch
    {
        RewardEnums.RewardId.X5RewardCoins => ApplicationLanguage.Format("Text_description_bonus_x5", quantity),
        RewardEnums.RewardId.Diamonds => ApplicationLanguage.Format("Text_description_wheel_diamonds", quantity),
        RewardEnums.RewardId.SpeedUp => ApplicationLanguage.Format("Text_description_wheel_speed_up", quantity),
        RewardEnums.RewardId.Box => ApplicationLanguage.Format("Text_description_bonus_boxes", quantity),
        _ => string.Empty,
    };

    /// <summary>The reward panel's tap, once it is ready.</summary>
    public void TapToGetReward()
    {
        if (!IsReadyToGetReward)
        {
            return;
        }

        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        Grant();
    }

    private void Turn()
    {
        _RewardId = _WheelLuckyData.GetRandomReward();
        var index = _WheelLuckyData.GetIndexReward(_RewardId);
        _UiWheelLucky?.SetRotation(TargetAngle(index), _SpeedRotation);
        IsBusy = true;
        IsReadyToGetReward = false;
        this.PostMissionEvent(MissionEnums.MissionId.Spin);
        SoundManager.PlaySound(AudioEnums.SoundId.ClickSpin);
        if (_UiWheelLucky is null)
        {
            OnCompletedRotation();
        }
    }

    private void Grant()
    {
        IsReadyToGetReward = false;
        IsBusy = false;
        var quantity = _WheelLuckyData.GetQuantity(_RewardId);
        Log.Info($"Lucky wheel pays {_RewardId} x{quantity}.");
        switch (_RewardId)
        {
            case RewardEnums.RewardId.X5RewardCoins:
                GameActionManager.InstanceAwake()?.SetMultiRewardCoins(quantity);
                break;
            case RewardEnums.RewardId.Diamonds:
                BoostRewards.Diamonds(quantity, "diamonds_reward");
                break;
            case RewardEnums.RewardId.SpeedUp:
                SpeedUpManager.InstanceAwake()?.AddSpeedUP(quantity);
                break;
            case RewardEnums.RewardId.Box:
                BoostRewards.Boxes(quantity);
                break;
        }

        _UiWheelLucky?.HideReward();
    }

    // The countdown runs while the dialog is shut too, so the HUD's wheel starts to wiggle as a spin comes due.
    private IEnumerator EverySecond()
    {
        while (IsUpdate)
        {
            if (_IsReadyUpdate)
            {
                _TimeForWaiting -= 1;
                if (_TimeForWaiting < 0)
                {
                    _IsReadyUpdate = false;
                    _TimeForWaiting = 0;
                    RefreshTime();
                }
                else if (IsEnable)
                {
                    _UiWheelLucky?.ShowNextTime(_TimeForWaiting);
                }
            }

            yield return Wait.Seconds(1f);
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus && IsInstance)
        {
            RefreshTime();
        }
    }
}

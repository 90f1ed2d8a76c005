using System.Collections;
using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Routines;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>
/// The speed-up: 150 seconds for 3 diamonds, stacked up to 480, counted down once per game second. While it runs
/// weapons fire and bullets fly a quarter faster.
/// </summary>
public sealed class SpeedUpManager : Singleton<SpeedUpManager>, IDialog
{
    public const int MaxSeconds = (int)GameConfig.MaxTimeSpeedUp;

    public UISpeedUpManager? _UiSpeedUpManager;

    /// <summary>A speed-up is running.</summary>
    public bool IsReadyToUse;

    /// <summary>The per-second routine may run.</summary>
    public bool IsUpdate;

    /// <summary>The dialog was opened while no speed-up ran.</summary>
    public bool IsDisplaySpeedUp;

    /// <summary>The dialog is open.</summary>
    public static bool IsEnabled;

    static SpeedUpManager() => Engine.Core.EngineState.AddResetHandler(static () => IsEnabled = false);

    /// <summary>Remaining seconds of the running speed-up.</summary>
    public int _CurrentTime;

    private readonly List<Action<bool>> _hubHandlers = new(2);
    private readonly List<Action<string>> _timeHandlers = new(2);

    protected override void Awake()
    {
        if (!RegisterInstance())
        {
            return;
        }

        IsEnabled = false;
        var stored = PlayerData.TotalTimeSpeedUp;
        PlayerData.TotalTimeSpeedUp = Reconciled(stored, PlayerData._LastTimeForSpeedUp, PlayerData.KeyTimeSpeedUp, MaxSeconds);
        AwayReport.Note(AwayReport.Countdown(AwayLine.What.SpeedUpEnded, AwayLine.What.SpeedUpLeft, stored, PlayerData.TotalTimeSpeedUp));
        PlayerData.SaveTotalTimeSpeedUp();
        _CurrentTime = PlayerData.TotalTimeSpeedUp;
        Contains.SpeedUpTimes = _CurrentTime >= 1 ? GameConfig.PercentDecreaseOfSpeedUp : 0f;
        IsReadyToUse = _CurrentTime >= 1;
    }

    protected override void Start()
    {
        if (!IsInstance)
        {
            return;
        }

        this.PostActionEvent(ActionEnums.ActionID.SpeedUp, Boxed.Of(IsReadyToUse));
        if (!IsReadyToUse)
        {
            CallHub(false);
        }

        this.PostActionEvent(ActionEnums.ActionID.UpdateEarningCoins);
        IsUpdate = true;
        _UiSpeedUpManager?.Init();
        UpdateTimeProcess();
        StartRoutine(EverySecond());
    }

    /// <summary>
    /// Seconds still left of a countdown of <paramref name="stored"/> seconds saved at the later of its start and
    /// the last-online time: the seconds since then are taken off, never more (a clock set back takes nothing).
    /// </summary>
    public static int Reconciled(int stored, string started, string startedKey, int max)
    {
        var elapsed = BoostClock.SecondsSinceLater(started, startedKey, PlayerData._LastTimeOnline, PlayerData.KeyTimeOnline);
        return Math.Clamp((int)Math.Max(0L, (long)stored - elapsed), 0, max);
    }

    protected override void OnDestroy()
    {
        if (IsInstance)
        {
            IsUpdate = false;
            PlayerData.SaveTotalTimeSpeedUp();
            IsEnabled = false;
        }

        base.OnDestroy();
    }

    /// <summary>True while more than one second of speed-up remains.</summary>
    public bool IsEnableSpeedUp() => PlayerData.TotalTimeSpeedUp > 1;

    /// <summary>Adds <paramref name="quantity"/> seconds, up to 480; a speed-up starting from none stamps its start.</summary>
    public void AddSpeedUP(int quantity)
    {
        if (PlayerData.TotalTimeSpeedUp <= 0)
        {
            PlayerData._LastTimeForSpeedUp = Helper.GetUtcTimeString();
            PlayerData.SaveTimeForSpeedUp();
        }

        PlayerData.TotalTimeSpeedUp = Math.Max(0, (int)Math.Min((long)PlayerData.TotalTimeSpeedUp + quantity, MaxSeconds));
        UpdateTimeProcess();
        CallHub(true);
        _CurrentTime = PlayerData.TotalTimeSpeedUp;
        PlayerData.SaveTotalTimeSpeedUp();
        TollvaneCloudSync.MarkDirty("speed_up_reward");
        TollvaneCloudSync.SaveNow("speed_up_reward");
        IsReadyToUse = true;
        Contains.SpeedUpTimes = GameConfig.PercentDecreaseOfSpeedUp;
        this.PostActionEvent(ActionEnums.ActionID.SpeedUp, Boxed.True);
        this.PostActionEvent(ActionEnums.ActionID.UpdateEarningCoins);
    }

    /// <summary>The dialog's buy button: 3 diamonds for 150 seconds.</summary>
    public void BuySpeedUpDiamonds()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        if (!ApplicationManager.IsMinusCurrency(GameConfig._DiamondBuySpeedUp > 0 ? GameConfig._DiamondBuySpeedUp : 3, 0, CurrencyEnums.CurrencyId.Diamonds))
        {
            ApplicationManager.AlertNotEnoughCurrency(CurrencyEnums.CurrencyId.Diamonds);
            return;
        }

        AddSpeedUP(GameConfig.TimeSpeedUp);
        this.PostActionEvent(ActionEnums.ActionID.RefreshUIDiamonds);
        if (_UiSpeedUpManager?._TextDiamonds is { } price)
        {
            GameManager.InstanceAwake()?.FxTapDiamonds(price.transform.position);
        }
    }

    /// <summary>Adds 150 seconds; kept for purchase paths, which do not call it.</summary>
    public void OnBuySpeedUpCompleted() => AddSpeedUP(GameConfig.TimeSpeedUp);

    /// <summary>Where the dialog's diamond button is, for the tutorial's hand.</summary>
    public Vector3 GetPositionSpeedUpWithDiamonds() =>
        _UiSpeedUpManager?._TransformBuyDiamonds is { } buy ? ViewParts.UiWorldPosition(buy) : transform.position;

    public void RegisterSpeedUpHub(Action<bool> callback) => _hubHandlers.Add(callback);

    public void UnRegisterSpeedUpHub(Action<bool> callback) => _hubHandlers.Remove(callback);

    public void RegisterSpeedUpTime(Action<string> callback) => _timeHandlers.Add(callback);

    public void UnRegisterSpeedUpTime(Action<string> callback) => _timeHandlers.Remove(callback);

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        _UiSpeedUpManager?.EnableHud();
        UpdateTimeProcess();
        GameManager.InstanceAwake()?.DisableTouch();
        IsDisplaySpeedUp = PlayerData.TotalTimeSpeedUp == 0;
        IsEnabled = true;
    }

    public void DisableHud()
    {
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        _UiSpeedUpManager?.DisableHud();
        GameManager.InstanceAwake()?.EnableTouch();
        if (IsEnabled && IsDisplaySpeedUp && PlayerData.TotalTimeSpeedUp >= 1)
        {
            var announcement = PoolExtension.GetPool(PoolEnums.PoolId.FxUIDisplaySpeedUp, false);
            if (announcement is not null)
            {
                announcement.position = Vector3.Zero;
                announcement.gameObject.SetActive(true);
            }
        }

        IsEnabled = false;
    }

    /// <summary>The remaining time, on the dialog's bar while it shows and on every registered label.</summary>
    public void UpdateTimeProcess()
    {
        var text = BoostClock.Text(PlayerData.TotalTimeSpeedUp);
        _UiSpeedUpManager?.UpdateTimeProcess(PlayerData.TotalTimeSpeedUp / (float)MaxSeconds, text);
        for (var i = _timeHandlers.Count - 1; i >= 0; i--)
        {
            _timeHandlers[i](text);
        }
    }

    private void CallHub(bool state)
    {
        for (var i = _hubHandlers.Count - 1; i >= 0; i--)
        {
            _hubHandlers[i](state);
        }
    }

    private IEnumerator EverySecond()
    {
        while (IsUpdate)
        {
            if (IsReadyToUse && _CurrentTime != 0)
            {
                _CurrentTime -= 1;
                PlayerData.TotalTimeSpeedUp = _CurrentTime;
                UpdateTimeProcess();
            }
            else if (IsReadyToUse)
            {
                IsReadyToUse = false;
                CallHub(false);
                PlayerData.SaveTotalTimeSpeedUp();
                this.PostActionEvent(ActionEnums.ActionID.SpeedUp, Boxed.False);
                this.PostActionEvent(ActionEnums.ActionID.UpdateEarningCoins);
                Contains.SpeedUpTimes = 0f;
                Log.Info("Speed-up ended.");
            }

            yield return Wait.Seconds(1f);
        }
    }

    internal static string Seconds(int value) => value.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.UI.Hud;

/// <summary>
/// The strip over the battlefield: the coin counter, the player level with its experience bar, and the free-box
/// timer that drops a touch box on the board every twelve seconds while a cell is free.
/// </summary>
public sealed partial class UIGameManager : Singleton<UIGameManager>
{
    public const float MaxTimeGetReward = 12f;

    // Second counts of the timer, made once so the strip never formats a number while it ticks.
    private static readonly string[] s_seconds = Enumerable.Range(0, (int)MaxTimeGetReward + 2)
        .Select(static n => n.ToString(CultureInfo.InvariantCulture) + "s").ToArray();

    public TextMesh? _TextCoins;

    public TextMesh? _TextLevel;

    public TextMesh? _TextExp;

    public Transform? _LevelProcess;

    /// <summary>Seconds to the next free box, on the quick buy.</summary>
    public Engine.UI.Text? text_timer;

    /// <summary>The ring round the quick buy that fills as the next free box comes.</summary>
    public Engine.UI.Image? timer_fill;

    public Transform? transform_coins_icon;

    public double _CoinDisplay;

    public float _CurrentProcessTimeGetReward;

    public float _MaxTimeGetReward;

    public bool _IsReady;

    public bool _IsRunningAnimation;

    /// <summary>The free-box timer waits for a free cell.</summary>
    public bool is_max_time_touch;

    private Action<object?>? _handleRefreshCoins;

    private Action? _handleTick;

    private TimeManager? _ticker;

    private int _shownSeconds = -1;

    private float _expFill;

    private float _expFillTarget;

    protected override void Start()
    {
        _CurrentProcessTimeGetReward = _MaxTimeGetReward = MaxTimeGetReward;
        _IsReady = true;
        _IsRunningAnimation = false;
        _CoinDisplay = PlayerData.Coins;
        _handleRefreshCoins = _ => UpdateTextCoins(false);
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.RefreshUICoins, _handleRefreshCoins);
        _ticker = TimeManager.InstanceAwake();
        if (_ticker is not null)
        {
            _handleTick = OnUpdateTime;
            _ticker.RegisterTimeUpdate(_handleTick);
        }

        position_box = transform_touch_box?.position ?? position_box;
        level_buying = 0;
        InitDataBuy(1);
        StartCounters();
        StartBoosts();
        UpdateTextCoins(false);
        UpdateTextLevel();
        UpdateTextExp();
        _expFill = _expFillTarget;
        ApplyExpFill();
        RefreshTimerView();
    }

    protected override void OnDestroy()
    {
        if (_handleRefreshCoins is not null)
        {
            ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.RefreshUICoins, _handleRefreshCoins);
        }

        if (_ticker is not null && _handleTick is not null)
        {
            _ticker.UnregisterTimeUpdate(_handleTick);
        }

        StopCounters();
        StopBoosts();

        base.OnDestroy();
    }

    protected override void Update()
    {
        // Without the frame ticker (a bare board scene) the strip keeps its own time.
        if (_ticker is null)
        {
            OnUpdateTime();
        }

        WiggleLuckyWheel();
        RefreshBoostChips();
        if (MathF.Abs(_expFill - _expFillTarget) > 0.0001f)
        {
            _expFill += (_expFillTarget - _expFill) * Math.Min(1f, Time.deltaTime * 12f);
            ApplyExpFill();
        }
    }

    public void UpdateTextCoins(bool isAnimation)
    {
        if (isAnimation)
        {
            _IsRunningAnimation = true;
            return;
        }

        if (_TextCoins is not null)
        {
            // Coins land every few frames: the counter is written into its own text, never made into a string.
            _TextCoins.SetChars(BoardText.AppendCash(_counterText.Clear(), PlayerData.Coins, PlayerData.CoinUnit).AsSpan());
        }
    }

    public void UpdateTextLevel()
    {
        if (_TextLevel is not null)
        {
            _TextLevel.text = PlayerData.Level.ToString(CultureInfo.InvariantCulture);
        }

        // The wheel and the time jump open at their levels: a level-up shows them at once, not at the next start.
        RefreshLuckyWheelButton();
    }

    public void UpdateTextExp()
    {
        var need = Contains.ExpNeedReach;
        if (need <= 0)
        {
            _expFillTarget = 1f;
            if (_TextExp is not null)
            {
                _TextExp.text = "MAX";
            }
        }
        else
        {
            _expFillTarget = Math.Clamp((float)PlayerData.Exp / need, 0f, 1f);
            if (_TextExp is not null)
            {
                _TextExp.text = string.Create(CultureInfo.InvariantCulture, $"{PlayerData.Exp}/{need}");
            }
        }

        ApplyExpFill();
    }

    /// <summary>Where coin flights land: the coin counter.</summary>
    public Vector3 GetPositionHubCoins() =>
        transform_coins_icon?.position ?? _TextCoins?.transform.position ?? transform.position;

    /// <summary>Where experience stars land: the level text.</summary>
    public Vector3 GetPositionHubExp() => _TextLevel?.transform.position ?? transform.position;

    /// <summary>The frame tick of the free-box timer.</summary>
    public void OnUpdateTime()
    {
        if (!is_max_time_touch)
        {
            _CurrentProcessTimeGetReward -= Time.deltaTime;
            if (_CurrentProcessTimeGetReward < 0.1f)
            {
                _CurrentProcessTimeGetReward = 0f;
                GetRewardCraft();
            }
        }

        RefreshTimerView();
    }

    /// <summary>
    /// Drops the touch box when the board can take it now. A board that is only busy (a drag, an animation) keeps the
    /// timer at zero so the box comes on the first idle tick; only a board without a free cell stops the timer.
    /// </summary>
    public bool GetRewardCraft()
    {
        var board = GameManager.InstanceAwake();
        if (board is null)
        {
            return false;
        }

        if (board.IsFreeIndexGrid())
        {
            board.SetRandomTouchBoxReward();
            _CurrentProcessTimeGetReward = _MaxTimeGetReward;
            is_max_time_touch = false;
            return true;
        }

        if (board.BoardInitialized && !board.IsFreeCellOnBoard())
        {
            is_max_time_touch = true;
        }

        return false;
    }

    /// <summary>Called by the board when it frees a cell: a stopped timer resumes and delivers on the next tick.</summary>
    public void RefreshRandomRewardCondition()
    {
        if (!is_max_time_touch)
        {
            return;
        }

        var board = GameManager.InstanceAwake();
        is_max_time_touch = board is null || !board.IsFreeCellOnBoard();
    }

    private void RefreshTimerView()
    {
        var left = (int)MathF.Ceiling(Math.Max(_CurrentProcessTimeGetReward, 0f));
        var shown = is_max_time_touch ? -2 : left;
        if (shown != _shownSeconds && text_timer is not null)
        {
            _shownSeconds = shown;
            text_timer.text = is_max_time_touch ? "FULL" : s_seconds[Math.Clamp(left, 0, s_seconds.Length - 1)];
        }

        if (timer_fill is not null)
        {
            var share = is_max_time_touch ? 1f : 1f - Math.Clamp(_CurrentProcessTimeGetReward / Math.Max(_MaxTimeGetReward, 0.01f), 0f, 1f);
            if (MathF.Abs(timer_fill.fillAmount - share) > 0.002f)
            {
                timer_fill.fillAmount = share;
            }
        }
    }

    private void ApplyExpFill()
    {
        if (_LevelProcess is not null)
        {
            _LevelProcess.localScale = new Vector3(Math.Max(_expFill, 0.0001f), 1f, 1f);
        }
    }
}

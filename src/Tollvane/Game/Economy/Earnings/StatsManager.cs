/*
 * Opening and the timer in Update both go through Refresh, which has the one reused PlayStats
 * reread the board and hands it to the view. IsEnable gates everything: a repeated open or close
 * does nothing, and no time accumulates while closed.
 */
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Economy.Earnings;

/// <summary>The stats dialog: opened over the board, rewritten once a second while it shows.</summary>
public sealed class StatsManager : Singleton<StatsManager>, IDialog
{
    public const float RefreshSeconds = 1f;

    public UIStatsManager? _UiStatsManager;

    private float _sinceRefresh;

    public PlayStats Stats { get; } = new();

    public bool IsEnable { get; private set; }

    public void EnableHud()
    {
        if (IsEnable)
        {
            return;
        }

        ApplicationManager.InstanceAwake()?.SetDialog(this);
        IsEnable = true;
        GameManager.InstanceAwake()?.DisableTouch();
        _UiStatsManager?.EnableHud();
        Refresh();
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
    }

    public void DisableHud()
    {
        if (!IsEnable)
        {
            return;
        }

        // Cleared before the calls below, so a DisableHud arriving during them returns at the
        // guard.
        IsEnable = false;
        _UiStatsManager?.DisableHud();
        GameManager.InstanceAwake()?.EnableTouch();
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
    }

    protected override void Update()
    {
        if (!IsEnable)
        {
            return;
        }

        _sinceRefresh += Engine.Timing.Time.unscaledDeltaTime;
        if (_sinceRefresh >= RefreshSeconds)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        // Restarts from zero instead of subtracting the period: at 1.3 the extra 0.3 is dropped,
        // and opening also starts a full period.
        _sinceRefresh = 0f;
        // Without a HUD the quick-buy wait is worked out for level 1.
        Stats.Refresh(UIGameManager.InstanceAwake()?.level_buying ?? 1);
        _UiStatsManager?.Show(Stats);
    }
}

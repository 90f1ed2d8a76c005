/*
 * Runs the diamond shop dialog and the free pack's countdown. The stored claim time is the source
 * of truth: RefreshTime derives the wait from it at start, on opening, on resume and after a
 * claim. In between, EverySecond only counts the shown number down while the dialog is open.
 */
using System.Collections;
using Tollvane.Engine.Routines;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>The diamond shop: the paid packs, and a free pack every two minutes.</summary>
public sealed class DiamondManager : Singleton<DiamondManager>, IDialog
{
    public UIDiamondManager? _UiDiamondManager;

    /// <summary>Seconds until the free pack.</summary>
    public int _TimeForWaiting;

    /// <summary>
    /// Keeps EverySecond looping; once false, the routine ends at its next check and does not start
    /// again by itself.
    /// </summary>
    public bool IsUpdate;

    /// <summary>The free pack's countdown runs.</summary>
    public bool _IsReadyUpdate;

    /// <summary>The dialog is open.</summary>
    public bool IsEnable;

    protected override void Start()
    {
        if (!IsInstance)
        {
            return;
        }

        _UiDiamondManager?.Init();
        IsUpdate = true;
        // Asked before RefreshTime, which may overwrite a stored time that lies in the future.
        if (AwayReport.CameDueWhileAway(PlayerData._LastTimeClaimFreeDiamonds, GameConfig.MaxTimeWaitingForFreeDiamonds))
        {
            AwayReport.Note(new AwayLine(AwayLine.What.FreeDiamondsReady, 0));
        }

        RefreshTime();
        StartRoutine(EverySecond());
    }

    /// <summary>The wait for the free pack, never more than its two minutes.</summary>
    public void RefreshTime()
    {
        // With a period of 120 seconds, a claim 45 seconds ago leaves 75, and one 300 seconds ago
        // leaves 0, which stops the countdown and passes true to UpdateState.
        var since = BoostClock.SecondsSince(ref PlayerData._LastTimeClaimFreeDiamonds, PlayerData.KeyTimeFreeDiamonds, PlayerData.SaveLastTimeClaimFreeDiamonds);
        var wait = Math.Max(0, GameConfig.MaxTimeWaitingForFreeDiamonds - since);
        _TimeForWaiting = wait;
        _IsReadyUpdate = wait > 0;
        _UiDiamondManager?.ShowFreeTime(wait);
        _UiDiamondManager?.UpdateState(wait <= 0);
    }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        _UiDiamondManager?.EnableHud();
        GameManager.InstanceAwake()?.DisableTouch();
        // The counter stands still while the dialog is closed, so it is brought up to date before
        // ticking resumes.
        RefreshTime();
        IsEnable = true;
    }

    public void DisableHud()
    {
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        _UiDiamondManager?.DisableHud();
        GameManager.InstanceAwake()?.EnableTouch();
        IsEnable = false;
    }

    /// <summary>The close button.</summary>
    public void InteractClose()
    {
        SoundManager.PlaySound(Config.Enums.AudioEnums.SoundId.TapOnButton);
        DisableHud();
    }

    private IEnumerator EverySecond()
    {
        while (IsUpdate)
        {
            if (_IsReadyUpdate && IsEnable)
            {
                // Zero is shown for one tick; the next one lands here and asks the stored time
                // again. If ticks ran ahead of the clock, RefreshTime restarts the countdown with
                // what is left instead of releasing the pack early.
                if (_TimeForWaiting <= 0)
                {
                    _IsReadyUpdate = false;
                    _TimeForWaiting = 0;
                    RefreshTime();
                }
                else
                {
                    _TimeForWaiting -= 1;
                    _UiDiamondManager?.ShowFreeTime(_TimeForWaiting);
                }
            }

            yield return Wait.Seconds(1f);
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        // Seconds spent paused are read from the stored time rather than from ticks.
        if (!pauseStatus && IsInstance)
        {
            RefreshTime();
        }
    }
}

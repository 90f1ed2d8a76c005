/*
 * Keeps the HUD's diamond, coca and profit texts in step with the player's balances and the
 * board's earnings. StartCounters registers for the refresh events and writes the first values;
 * StopCounters removes the same handlers. Diamonds and profit remember what they last showed and
 * skip equal values, while coca is written at each refresh without animation. Diamonds and coca
 * share one text buffer, so each write fills it and hands it to the counters before the next
 * begins. The rest gives coin and reward flights their landing points and shakes the counters when
 * they arrive.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;

namespace Tollvane.Game.UI.Hud;

public sealed partial class UIGameManager
{
    public TextMesh? _TextDiamonds;

    /// <summary>The diamond counter when it is drawn in the HUD's button column.</summary>
    public Engine.UI.Text? _UiTextDiamonds;

    /// <summary>The diamond counter's object, shaken as diamonds land.</summary>
    public Transform? transform_diamonds;

    public TextMesh? _TextCoca;

    /// <summary>The coca counter when it is drawn in the HUD's button column.</summary>
    public Engine.UI.Text? _UiTextCoca;

    public TextMesh? _TextProfitPerSec;

    public Transform? _TransformHubLevel;

    /// <summary>Where diamond flights land.</summary>
    public Transform? _TransformHubDiamonds;

    public Transform? _TransformHubCoca;

    /// <summary>The coin counter's object, punched as coins land.</summary>
    public Transform? transform_coins;

    /// <summary>
    /// The balance last written. Starting at -1 lets the first write through even for a balance of
    /// 0.
    /// </summary>
    public int _LastDiamondUpdate = -1;

    /// <summary>
    /// The pending next-frame write, kept so that a newer request can replace it.
    /// </summary>
    public RoutineHandle _HandleAnimationLoadDiamonds;

    /// <summary>
    /// Held for StopCounters, which must pass the very delegates that were registered.
    /// </summary>
    private Action<object?>? _handleRefreshCoca;
    private Action<object?>? _handleRefreshDiamonds;
    private Action<object?>? _handleRefreshLanguage;
    private Action<object?>? _handleInteractUi;

    /// <summary>
    /// Reused to spare a new string at each update. A span taken from it is valid only until the
    /// next Clear, so it must be used at once.
    /// </summary>
    private readonly StringFast _counterText = new(NotationText.MaxLength + 8);

    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison in RefreshProfitText fails and
    /// the text is written.
    /// </summary>
    private double _shownProfit = double.NaN;
    private int _shownProfitUnit;

    private void StartCounters()
    {
        _handleRefreshCoca = _ => UpdateTextCoca(false);
        _handleRefreshDiamonds = _ => UpdateTextDiamonds(false);
        // A new language changes the words but not the numbers, so the check for equal values has
        // to be bypassed.
        _handleRefreshLanguage = _ => RefreshProfitText(force: true);
        // Goes through Instance, so the flag is set on the current HUD; a payload that is not a
        // bool changes nothing.
        _handleInteractUi = static parameter =>
        {
            if (parameter is bool state && Instance is { } hud)
            {
                hud._IsInteractReady = state;
            }
        };
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.RefreshUICoca, _handleRefreshCoca);
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.RefreshUIDiamonds, _handleRefreshDiamonds);
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.RefreshLanguage, _handleRefreshLanguage);
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.SetStateInteractUI, _handleInteractUi);
        // The buttons start out reacting; from here on SetStateInteractUI events decide.
        _IsInteractReady = true;
        WriteDiamonds();
        UpdateTextCoca(false);
        UpdateTextProfitPerSec();
        // The badges start hidden and wait for SetStateNoticeShop and SetStateNoticeEquipments.
        SetShown(transform_notice_shop, false);
        SetShown(transform_notice_equipments, false);
    }

    private void StopCounters()
    {
        // The first handler stands for all four, as StartCounters sets them together; null means
        // nothing was registered.
        if (_handleRefreshCoca is null)
        {
            return;
        }

        ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.RefreshUICoca, _handleRefreshCoca);
        ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.RefreshUIDiamonds, _handleRefreshDiamonds!);
        ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.RefreshLanguage, _handleRefreshLanguage!);
        ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.SetStateInteractUI, _handleInteractUi!);
    }

    /// <summary>The diamond balance; with <paramref name="isAnimation"/> written one frame later.</summary>
    public void UpdateTextDiamonds(bool isAnimation)
    {
        if (!isAnimation)
        {
            WriteDiamonds();
            return;
        }

        // Stopping the earlier routine leaves at most one write pending, however often this is
        // called within a frame.
        _HandleAnimationLoadDiamonds.Stop();
        _HandleAnimationLoadDiamonds = StartRoutine(WriteDiamondsNextFrame());
    }

    /// <summary>
    /// With isAnimation only _IsRunningAnimation is raised and the text stays as it is; without it
    /// the amount and its unit are written at once to whichever counters exist.
    /// </summary>
    public void UpdateTextCoca(bool isAnimation)
    {
        if (isAnimation)
        {
            _IsRunningAnimation = true;
            return;
        }

        if (_TextCoca is null && _UiTextCoca is null)
        {
            return;
        }

        var text = BoardText.AppendAmount(_counterText.Clear(), PlayerData.Coca, PlayerData.CocaUnit).AsSpan();
        _TextCoca?.SetChars(text);
        _UiTextCoca?.SetChars(text);
    }

    /// <summary>The board's real profit per second; rewritten only when it changed.</summary>
    public void UpdateTextProfitPerSec() => RefreshProfitText(force: false);

    /// <summary>
    /// Falls back from the landing point to the counter text and then to the HUD itself, so a
    /// flight has a target in each layout.
    /// </summary>
    public Vector3 GetPositionHubDiamonds() => _TransformHubDiamonds?.position ?? _TextDiamonds?.transform.position ?? transform.position;

    public Vector3 GetPositionHubCoca() => _TransformHubCoca?.position ?? _TextCoca?.transform.position ?? transform.position;

    /// <summary>The diamond counter shakes as diamonds land: running tweens complete, then 0.1 s of shake.</summary>
    public void FxShakeDiamonds()
    {
        var target = transform_diamonds ?? _TextDiamonds?.transform;
        // Written before the target check, so the balance is brought up to date even when there is
        // nothing to shake.
        WriteDiamonds();
        if (target is null)
        {
            return;
        }

        // Diamonds can land faster than 0.1 s apart. Finishing the running shake first keeps the
        // new one from starting at a half-shaken scale.
        Tween.Complete(target, true);
        Tween.ShakeScale(target, 0.1f, new Vector3(0.2f, 0.2f, 0f)).SetTarget(target);
    }

    /// <summary>The coin counter punches as coins land.</summary>
    public void FxPunchCoins() => Shake(transform_coins ?? _TextCoins?.transform);

    private static void Shake(Transform? target)
    {
        if (target is null)
        {
            return;
        }

        Tween.Complete(target, true);
        // The punch swings around the scale it starts from, so it is set to full size first;
        // otherwise a leftover offset could stay.
        target.localScale = Vector3.One;
        Tween.PunchScale(target, new Vector3(0.2f, 0.2f, 0f), 0.1f, 10).SetTarget(target);
    }

    /// <summary>
    /// Does nothing without a text or an EarningManager, even when forced; the remembered values
    /// then stay, so a later call still writes.
    /// </summary>
    private void RefreshProfitText(bool force)
    {
        var earnings = EarningManager.Instance;
        if (_TextProfitPerSec is null || earnings is null)
        {
            return;
        }

        // Value and unit are compared together, because the same number in another unit is another
        // amount: 1.5 in unit 2 is not 1.5 in unit 3.
        if (!force && earnings._RealProfitPerSec == _shownProfit && earnings._RealProfitUnit == _shownProfitUnit)
        {
            return;
        }

        _shownProfit = earnings._RealProfitPerSec;
        _shownProfitUnit = earnings._RealProfitUnit;
        _TextProfitPerSec.text = ApplicationLanguage.Format("Text_description_earning_each_sec", earnings.GetProfitPerSec());
    }

    /// <summary>
    /// Also skips when neither counter exists, and leaves _LastDiamondUpdate alone then, so the
    /// balance is not taken as shown.
    /// </summary>
    private void WriteDiamonds()
    {
        if ((_TextDiamonds is null && _UiTextDiamonds is null) || _LastDiamondUpdate == PlayerData.Diamonds)
        {
            return;
        }

        _LastDiamondUpdate = PlayerData.Diamonds;
        var text = _counterText.Clear().Append(PlayerData.Diamonds).AsSpan();
        _TextDiamonds?.SetChars(text);
        _UiTextDiamonds?.SetChars(text);
    }

    /// <summary>
    /// Reads the balance after the wait, so changes made meanwhile are included; if a refresh event
    /// has already written it, WriteDiamonds finds it equal and does nothing.
    /// </summary>
    private IEnumerator WriteDiamondsNextFrame()
    {
        yield return null;
        WriteDiamonds();
    }
}

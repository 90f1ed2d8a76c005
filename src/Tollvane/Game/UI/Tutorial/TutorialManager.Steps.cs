/*
 * Runs the tutorial's steps as routines that ExecuteTutorial starts. HowToPlayGame chains messages
 * and locked steps, while the single hints run one step inside Finish. Steps wait by polling
 * shared flags: WaitForDeed watches IsPostCompleted, which SetStateCompleted raises for a matching
 * report, and WaitForTap watches IsTapAnyWhere, which PostCompleted raises on a press. Both waits
 * lower their flag on entry, so what happened earlier does not count. A step that lacks its
 * manager, a free cell or a pair ends early, and the sequence goes on with the next one.
 */
using System.Collections;
using System.Globalization;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Routines;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.UI.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>
    /// Used in two ways: HowToPlayGame raises a smaller balance to this amount, while UpgradeStep
    /// adds it on top.
    /// </summary>
    private const double TutorialCoins = 1000;

    /// <summary>The first tutorial: welcome, two buys, a merge, an upgrade, a speed-up, a last buy, then the waves.</summary>
    private IEnumerator HowToPlayGame()
    {
        // A balance of 300 becomes 1000, not 1300. A nonzero CoinUnit skips the top-up, however
        // small Coins is.
        if (PlayerData.CoinUnit == 0 && PlayerData.Coins < TutorialCoins)
        {
            PlayerData.Coins = TutorialCoins;
            PlayerData.SaveCoins();
            this.PostActionEvent(ActionEnums.ActionID.RefreshUICoins);
        }

        yield return MessageRoutine([ApplicationLanguage.GetText("Text_description_welcome_racer"), ApplicationLanguage.GetText("Text_description_racing")]);
        yield return BuyCarStep(locked: true);
        yield return BuyCarStep(locked: true);
        yield return MergeStep(locked: true);
        yield return MessageRoutine([ApplicationLanguage.GetText("Text_description_racing_II")]);
        yield return MessageRoutine([ApplicationLanguage.GetText("Text_description_tutorial_upgrade")]);
        yield return UpgradeStep();
        yield return MessageRoutine([ApplicationLanguage.GetText("Text_description_tutorial_speed_up")]);
        yield return SpeedUpStep();
        // Free crates often fill the yard by now, and the last buy step then ends at once: the message says to
        // merge instead of asking for a purchase that cannot happen.
        var full = GameManager.InstanceAwake() is { } yard && !yard.IsFreeCellOnBoard();
        yield return MessageRoutine([ApplicationLanguage.GetText(full ? "Text_description_tutorial_start_game_full" : "Text_description_tutorial_start_game")]);
        yield return BuyCarStep(locked: true);
        if (EnemyManager.InstanceAwake() is { } spawner)
        {
            spawner.IsReady = true;
        }

        SetDeviceLanguage();
        // Saved before the id is cleared; in the other order the entry for None would be marked as
        // done.
        PlayerData.SaveTutorial((int)_TutorialId, true);
        _TutorialId = TutorialEnums.TutorialId.None;
    }

    // A hint or a single step: the manager is idle again when it ends.
    private IEnumerator Finish(IEnumerator step)
    {
        yield return step;
        _TutorialId = TutorialEnums.TutorialId.None;
    }

    /// <summary>
    /// Polls once a frame. Without an ApplicationManager the pattern does not match, so the wait
    /// ends at once.
    /// </summary>
    private static IEnumerator WaitForNoDialog()
    {
        while (ApplicationManager.InstanceAwake() is { IsDialogEnable: true })
        {
            yield return null;
        }
    }

    private IEnumerator BuyCarStep(bool locked)
    {
        yield return WaitForNoDialog();
        yield return Wait.Seconds(0.5f);
        // Asked again because a dialog may have opened during the half second.
        yield return WaitForNoDialog();
        var board = GameManager.InstanceAwake();
        var hud = UIGameManager.InstanceAwake();
        if (board is null || hud is null)
        {
            Warn(board is null ? "no board to buy a car onto" : "no buy button to point at");
            yield break;
        }

        // Leaves before anything is locked or shown: on a full board a locked step would wait for
        // a purchase that cannot come.
        if (!board.IsFreeIndexGrid())
        {
            yield break;
        }

        if (locked)
        {
            LockHud(true);
            LockBoard(true);
        }

        SetHandPress(hud.GetPositionTouchBox());
        if (locked)
        {
            // A mere tap does not end this wait; it takes a QuickBuy report for the running
            // tutorial.
            yield return WaitForDeed(TutorialStepAction.QuickBuy);
            yield return Wait.Seconds(0.25f);
            GameManager.InstanceAwake()?.ForceUnlockAllBoxes();
            LockHud(false);
            LockBoard(false);
            DisableHand();
            yield break;
        }

        // Presses in these 0.3 seconds do not count, because WaitForTap lowers the flag when it
        // starts.
        yield return Wait.Seconds(0.3f);
        yield return WaitForTap();
        DisableHand();
    }

    private IEnumerator MergeStep(bool locked)
    {
        yield return WaitForNoDialog();
        yield return Wait.Seconds(0.5f);
        yield return WaitForNoDialog();
        var board = GameManager.InstanceAwake();
        if (board is null)
        {
            Warn("no board to merge on");
            yield break;
        }

        board.ForceUnlockAllBoxes();
        var pair = board.GetRandomFreeToUseItemNode();
        // The hand needs a start and an end, and a locked step without a pair would wait for a
        // merge that cannot happen.
        if (pair.Count < 2)
        {
            yield break;
        }

        if (locked)
        {
            // Unlike the buy step, this leaves the board unlocked, since the merge is done there.
            LockHud(true);
        }

        SetHandMoving(pair[0], pair[1]);
        if (locked)
        {
            yield return WaitForDeed(TutorialStepAction.Merge);
            LockHud(false);
            DisableHand();
            yield break;
        }

        yield return Wait.Seconds(0.3f);
        yield return WaitForTap();
        DisableHand();
    }

    private IEnumerator UpgradeStep()
    {
        yield return WaitForNoDialog();
        yield return Wait.Seconds(0.5f);
        var hud = UIGameManager.InstanceAwake();
        if (hud is null)
        {
            Warn("no shop button to point at");
            yield break;
        }

        SetHandPress(hud.GetPositionShopButton());
        yield return WaitForTap();
        yield return WaitForRelease();
        // The shop gets a second chance 0.1 seconds later. If it is still closed, the tap went
        // elsewhere and the step ends without insisting.
        if (!IsShopOpen())
        {
            yield return Wait.Seconds(0.1f);
            if (!IsShopOpen())
            {
                DisableHand();
                yield break;
            }
        }

        // Adds instead of raising: 400 becomes 1400, while 1000 or more stays as it is.
        if (PlayerData.CoinUnit == 0 && PlayerData.Coins < TutorialCoins)
        {
            PlayerData.Coins += TutorialCoins;
            this.PostActionEvent(ActionEnums.ActionID.RefreshUICoins);
        }

        var shop = ShopManager.InstanceAwake();
        if (shop is null)
        {
            Warn("no shop to point into");
            DisableHand();
            yield break;
        }

        SetHandPress(shop.GetPositionUpgradeItems());
        // Any tap ends the step, whether or not an upgrade was bought.
        yield return WaitForTap();
        DisableHand();
    }

    private static bool IsShopOpen() => ShopManager.InstanceAwake() is { IsEnabled: true };

    /// <summary>
    /// While Merge is expected, a QuickBuy report or one with the default Any is ignored.
    /// Afterwards Any is restored, which lets SetStateCompleted accept whatever action is reported
    /// for the running tutorial.
    /// </summary>
    private IEnumerator WaitForDeed(TutorialStepAction action)
    {
        _ExpectedAction = action;
        IsPostCompleted = false;
        while (!IsPostCompleted)
        {
            yield return null;
        }

        _ExpectedAction = TutorialStepAction.Any;
    }

    private IEnumerator WaitForTap()
    {
        IsTapAnyWhere = false;
        while (!IsTapAnyWhere)
        {
            yield return null;
        }
    }

    // Buttons act when the press is let go: wait for that before asking whether the press opened anything.
    private static IEnumerator WaitForRelease()
    {
        while (Input.GetMouseButton(0))
        {
            yield return null;
        }

        // One more frame, in case this routine resumes before the button has handled the release.
        yield return null;
    }

    private static void SetDeviceLanguage()
    {
        var device = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        // On a German device the code is "de"; without texts for it the default language is taken.
        // The choice is saved below even when nothing had to be loaded.
        var language = ApplicationLanguage.HasTexts(device) ? device : ApplicationLanguage.DefaultLanguage;
        if (language != ApplicationLanguage.Language)
        {
            ApplicationLanguage.Load(language);
        }

        PlayerData.DefaultLanguage = language;
        PlayerData.SaveDefaultLanguage();
    }
}

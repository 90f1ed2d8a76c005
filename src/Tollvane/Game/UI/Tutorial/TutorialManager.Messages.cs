/*
 * Plays a list of texts on the message board, one tap per text, with the HUD and the board locked
 * from the opening to the end. The steps are timed by hand: tweens are started and not awaited,
 * and the wait after each is at least as long as its tween, so a changed duration needs its wait
 * changed too. Missing scene objects are skipped while the waits still run.
 */
using System.Collections;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;

namespace Tollvane.Game.UI.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>The message board: the mask fades in, the car pops up, each text waits for a tap, then all goes.</summary>
    private IEnumerator MessageRoutine(IReadOnlyList<string> lines)
    {
        // Raised before the first wait, so the message already counts as showing while it is held
        // back by an open dialog.
        _IsShowingMessage = true;
        yield return WaitForNoDialog();
        yield return Wait.Seconds(0.5f);

        // Locking comes after the dialog wait, so the player can still deal with that dialog. Both
        // locks are released near the end, and the routine has to get there for play to go on.
        LockHud(true);
        LockBoard(true);
        if (_TransformBoardMessage is not null)
        {
            // The closing tween leaves the board at scale zero; without this reset a second
            // message would open invisible.
            _TransformBoardMessage.localScale = Vector.Vector3One;
            _TransformBoardMessage.gameObject.SetActive(true);
        }

        if (_PanelMaskMessage is not null)
        {
            _PanelMaskMessage.alpha = 0f;
            Tween.Fade(_PanelMaskMessage, 1f, 0.35f);
        }

        yield return Wait.Seconds(0.35f);

        // The pop and its one-second pause happen only when the car is hidden; a car already on
        // show is left as it is.
        if (_TransformCars is not null && !_TransformCars.gameObject.activeSelf)
        {
            _TransformCars.localScale = Vector.Vector3Zero;
            _TransformCars.gameObject.SetActive(true);
            Tween.Scale(_TransformCars, 1f, 0.2f).SetEase(Ease.OutBack);
            yield return Wait.Seconds(1.0f);
        }

        SoundManager.PlaySound(AudioEnums.SoundId.ItemTouchTalk);
        if (_TransformMessagePanel is not null && !_TransformMessagePanel.gameObject.activeSelf)
        {
            // Starting from zero gives the first pass of the loop something to grow.
            _TransformMessagePanel.localScale = Vector.Vector3Zero;
            _TransformMessagePanel.gameObject.SetActive(true);
        }

        // Each text stays for at least half a second before a tap is awaited, and the next one is
        // written only after the panel has shrunk, so the words do not change in view. An empty
        // list skips straight to the closing.
        for (var i = 0; i < lines.Count; i++)
        {
            if (_TransformMessagePanel is not null)
            {
                Tween.Scale(_TransformMessagePanel, 1f, 0.2f).SetEase(Ease.OutBack);
            }

            if (_TextMessageDisplay is not null)
            {
                _TextMessageDisplay.text = lines[i];
            }

            SoundManager.PlaySound(AudioEnums.SoundId.ItemTouchTalk);
            yield return Wait.Seconds(0.5f);
            yield return WaitForTap();
            if (_TransformMessagePanel is not null)
            {
                Tween.Scale(_TransformMessagePanel, 0f, 0.2f).SetEase(Ease.InBack);
            }

            yield return Wait.Seconds(0.2f);
        }

        if (_TransformBoardMessage is not null)
        {
            Tween.Scale(_TransformBoardMessage, 0f, 0.2f).SetEase(Ease.InBack);
        }

        yield return Wait.Seconds(0.2f);
        // Both are switched off so that the activeSelf checks above let them pop up again at the
        // next message.
        _TransformCars?.gameObject.SetActive(false);
        _TransformMessagePanel?.gameObject.SetActive(false);
        if (_PanelMaskMessage is not null)
        {
            Tween.Fade(_PanelMaskMessage, 0f, 0.2f);
        }

        yield return Wait.Seconds(0.2f);
        // The board is switched off and the locks released only after the mask has had its 0.2
        // seconds to fade.
        _TransformBoardMessage?.gameObject.SetActive(false);
        LockHud(false);
        LockBoard(false);
        if (_TextMessageDisplay is not null)
        {
            _TextMessageDisplay.text = "";
        }

        _IsShowingMessage = false;
    }
}

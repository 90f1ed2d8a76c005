/*
 * Turns the pointer into changes on the merge board. Each frame Update rebuilds the board if
 * asked, keeps an early press while an animation plays, or takes one touch through BeginTouch,
 * ContinueDrag and EndTouch, which chooses between merge, swap, delete, move and return.
 * LateUpdate then draws the dragged car at the position ContinueDrag stored. Merge, Swap and
 * Return clear _IsReady while they animate, which blocks new touches and commits, and their
 * completions, wrapped by Guard, lead to it being set again. AbortTouch and SettleForQuit end a
 * touch early without a drop.
 */
using System.Numerics;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Randomness;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Engine.UI;
using Tollvane.Game.UI.Hud;
using Tollvane.Game.UI.Tutorial;

namespace Tollvane.Game.Board;

public sealed partial class GameManager
{
    /// <summary>
    /// Pointer travel from the press point below which a touch still counts as a tap. ContinueDrag
    /// compares squares, so a shift of (0.05, 0.05) gives 0.005 against 0.01 and stays a tap, while
    /// (0.1, 0.1) gives 0.02 and starts a drag.
    /// </summary>
    private const float TapDistance = 0.1f;

    /// <summary>
    /// Says whether _heldPressPosition is meaningful; the first frame that could start a touch
    /// clears it, used or not.
    /// </summary>
    private bool _hasHeldPress;

    private Vector3 _heldPressPosition;

    protected override void Update()
    {
        // The rebuild sends all items back to the pool, so it waits until no animation or touch
        // still works on one. It does not wait for _IsTouchReady, so a reload also goes through
        // while touches are disabled.
        if (boardReloadRequested && _IsReady && !_IsBeginDrag)
        {
            RebuildBoardFromSnapshot();
            return;
        }

        if (!_IsReady || !_IsTouchReady)
        {
            HoldPressDuringAnimation();
            return;
        }

        if (!_IsBeginDrag)
        {
            // A press the HUD, a dialog or the tutorial's mask took is not the board's.
            if (Input.GetMouseButtonDown(0) && !Is_game_over_loading && !EventSystem.IsPointerOverUI)
            {
                BeginTouch(ConvertScreenTouchToPosition());
            }
            else if (_hasHeldPress && Input.GetMouseButton(0) && !Is_game_over_loading)
            {
                // Starts from the stored position, not the pointer's present one, so the travel
                // made while waiting counts towards TapDistance and can turn into a drag in this
                // same frame.
                BeginTouch(_heldPressPosition);
            }

            _hasHeldPress = false;

            // BeginTouch leaves the flag false on an empty cell. Otherwise the code runs on, so a
            // touch can begin and already be continued or ended in one frame.
            if (!_IsBeginDrag)
            {
                return;
            }
        }

        // A release the window never reported (the pointer let go outside it) still ends the touch.
        if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0))
        {
            EndTouch();
        }
        else
        {
            ContinueDrag();
        }
    }

    protected override void LateUpdate()
    {
        // _IsRenderDrag is a one-shot request from ContinueDrag: it is used up here, so the car is
        // placed once for each pointer update. A busy item is left where it stands.
        if (_IsReady && _IsRenderDrag && _NodeComponentInDrag is not null && !_IsNodeInBusy && _TransformInDrag is not null)
        {
            _TransformInDrag.position = _DragPosition - _OffsetPosition;
            _IsRenderDrag = false;
        }

        // Runs each frame, so the hover also goes off once the delete house is closed.
        animation_delete_house?.SetHover(is_enable_delete_house && IsInsideDeleteHouse());
    }

    // A finger that goes down on a car while the last merge or swap still plays keeps hold of it: the car is picked up
    // from where the finger went down as soon as the board is ready, instead of the press being lost.
    private void HoldPressDuringAnimation()
    {
        // A press let go before the board is ready is forgotten, and so is one held while touches
        // are disabled.
        if (!_IsTouchReady || !Input.GetMouseButton(0))
        {
            _hasHeldPress = false;
        }
        else if (Input.GetMouseButtonDown(0))
        {
            _hasHeldPress = true;
            _heldPressPosition = ConvertScreenTouchToPosition();
        }
    }

    private void BeginTouch(Vector3 touch)
    {
        _SetPosition = touch;
        // The pressed cell stays in _PreviousIndex for the whole touch; Swap uses it as the
        // dragged car's old cell, and the drop handlers switch off the icon there.
        _PreviousIndex = (GetIndexXWithPositionX(_SetPosition.X), GetIndexYWithPositionY(_SetPosition.Y));
        var item = GetNodeInGrid(_PreviousIndex.x, _PreviousIndex.y);
        _NodeComponentInDrag = item;
        if (item is null)
        {
            return;
        }

        // Set only when an item was found, which is what lets ContinueDrag and EndTouch use
        // _NodeComponentInDrag without a null check.
        _IsBeginDrag = true;
        // Read once at the press; the rest of the touch goes by this answer even if the item's
        // state changes meanwhile.
        _IsNodeInBusy = item.IsBusy();
        _TransformInDrag = item.transform;
        var itemPosition = item.GetPosition();
        // Keeps the grabbed point under the finger. A press at (1.3, 2.1) on a car at (1, 2) gives
        // (0.3, 0.1), so a pointer at (4.3, 2.1) draws the car at (4, 2).
        _OffsetPosition = new Vector3(_SetPosition.X - itemPosition.X, _SetPosition.Y - itemPosition.Y, 0f);
        item.SetStateDrag(true);
    }

    private void ContinueDrag()
    {
        var touch = ConvertScreenTouchToPosition();
        _DragPosition = new Vector3(touch.X, touch.Y, 0f);
        // Once a touch is a drag it stays one, even if the finger comes back to where it started.
        if (_IsDrag)
        {
            _IsRenderDrag = true;
            return;
        }

        var dx = _SetPosition.X - touch.X;
        var dy = _SetPosition.Y - touch.Y;
        if ((dx * dx) + (dy * dy) < TapDistance * TapDistance)
        {
            return;
        }

        // Set for a busy item too, so that pulling at it and letting go does not count as a tap in
        // EndTouch.
        _IsDrag = true;
        var item = _NodeComponentInDrag!;
        if (!_IsNodeInBusy)
        {
            // The icon switched on in the home cell is switched off again by whichever drop
            // handler ends the drag, so a new outcome must do the same.
            SetEnableNodeIconItem(item.GetLevel(), _PreviousIndex.x, _PreviousIndex.y, item.GetKey());
        }

        if (_IsNodeInBusy)
        {
            return;
        }

        EnableOutlineSelected(item._IndexId, item.GetLevel());
        OpenDeleteHouse();
        _IsRenderDrag = true;
    }

    private void EndTouch()
    {
        var item = _NodeComponentInDrag!;
        _IsBeginDrag = false;
        if (_IsEnableOutline)
        {
            DisableOutlineSelected();
        }

        item.SetStateDrag(false);
        // The press never travelled TapDistance, so the car has not moved and only its touch
        // reaction runs.
        if (!_IsDrag)
        {
            if (_IsNodeInBusy)
            {
                item.TouchBusy();
            }
            else
            {
                item.TouchHit();
            }

            this.PostCompletedTutorial(TutorialEnums.TutorialId.HowToPlayGame, item is not BoxBehaviour ? TutorialStepAction.TapItem : TutorialStepAction.TapBox);
            return;
        }

        _IsDrag = false;
        _IsRenderDrag = false;
        // A busy item was never lifted and the delete house was never opened for it, so there is
        // nothing to drop or close.
        if (_IsNodeInBusy)
        {
            return;
        }

        var touch = ConvertScreenTouchToPosition();
        // The drop cell is the one under the car's centre, not under the finger, using the same
        // offset that LateUpdate draws with.
        var drop = new Vector3(touch.X - _OffsetPosition.X, touch.Y - _OffsetPosition.Y, 0f);
        _LastIndex = (GetIndexXWithPositionX(drop.X), GetIndexYWithPositionY(drop.Y));
        _NodeComponentMerge = GetNodeInGrid(_LastIndex.x, _LastIndex.y);
        var target = _NodeComponentMerge;

        // The order of these tests decides where areas overlap: another car first, then the delete
        // house, then a free usable cell. A car dropped on its own cell is its own target and
        // finds that cell occupied, so away from the delete house it returns.
        if (target is not null && !target.IsBusy() && _IsInteractGame && target != item)
        {
            // The result is one level higher, so the pair must be at most TotalItem - 1; two equal
            // cars at TotalItem swap instead.
            if (target.GetLevel() <= GameConfig.TotalItem - 1 && target.GetLevel() == item.GetLevel())
            {
                Merge(item, target);
            }
            else
            {
                Swap(item, target);
            }
        }
        else if (is_enable_delete_house && IsInsideDeleteHouse() && IsDeleteUnlocked())
        {
            Delete(item);
        }
        else if (!IsOutOfMaxBase(_LastIndex.x, _LastIndex.y) && _ItemNode[_LastIndex.x][_LastIndex.y] is null)
        {
            Move(item);
        }
        else
        {
            Return(item);
        }

        // Closed only after the choice above, which still reads is_enable_delete_house.
        CloseDeleteHouse();
    }

    // A quit mid-move first brings the board to rest, so that the exit's saves carry the last state: a drag goes back
    // to its cell as if released off the board, and a move, merge or box under way may finish. True while still busy.
    private bool SettleForQuit()
    {
        // If a drag was under way, this starts Return, which clears _IsReady, so the result stays
        // true until the car is home. Calling it again is harmless, since the touch has already
        // ended; a pending reload also holds the quit until Update has done it.
        DisableTouch();
        return !CanCommitBoard;
    }

    // A touch cut short (a dialog opened mid-drag) ends as a return, so no car is left in the air and the board can be saved.
    private void AbortTouch()
    {
        var item = _NodeComponentInDrag;
        _IsBeginDrag = false;
        _IsRenderDrag = false;
        if (_IsEnableOutline)
        {
            DisableOutlineSelected();
        }

        if (item is null)
        {
            _IsDrag = false;
            return;
        }

        item.SetStateDrag(false);
        // Return needs to know whether the car was lifted, so the flag is read before it is
        // cleared. A press that had not become a drag left the car in its cell and needs no
        // animation.
        var wasDragged = _IsDrag;
        _IsDrag = false;
        if (wasDragged && !_IsNodeInBusy)
        {
            Return(item);
        }

        CloseDeleteHouse();
    }

    /// <summary>A merge has started since the board was built (its experience may still be on the way).</summary>
    internal bool HasMerged { get; private set; }

    private void Merge(NodeComponent dragged, NodeComponent target)
    {
        HasMerged = true;
        dragged.SetStatePause(false, false);
        // The dragged car's old cell is emptied at once, while the target keeps its cell until
        // MergeCompleted puts the new car there.
        SetNodeInGrid(dragged._XColumn, dragged._YRow, null);
        SetFreeIndexGrid(dragged._XColumn, dragged._YRow);
        _IsReady = false;
        // Copied so that the completion works on this merge's cell, whatever _LastIndex holds by
        // then.
        var cell = _LastIndex;
        FxMergeTwo(GetPositionWithIndex(cell.x, cell.y), target, dragged, Guard(() => MergeCompleted(dragged, target, cell)));
        SetDisableNodeIconItem(_PreviousIndex.x, _PreviousIndex.y);
        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.Merge, null);
        this.PostCompletedTutorial(TutorialEnums.TutorialId.HowToPlayGame, TutorialStepAction.Merge);
    }

    private void MergeCompleted(NodeComponent dragged, NodeComponent target, (int x, int y) cell)
    {
        // Both values are read before the target goes back to the pool, after which it may no
        // longer describe this car. The experience is the target's alone, not the sum of the pair.
        var level = target.GetLevel();
        var exp = target.GetExp();
        dragged.ReturnToPool();
        dragged.SetDisable();
        _NodeComponentInDrag = null;
        target.ReturnToPool();
        target.SetDisable();

        var next = _ItemNodeGroupData!.GetDataItemWithLevel(level + 1)!;
        // Two cars of level 3 become one of level 4 in the target's cell. The board becomes ready
        // only when the new car's own callback runs, not when the merge effect ends.
        SetBaseItemGrid(next, cell.x, cell.y, Guard(() => _IsReady = true));

        SoundManager.PlaySound(AudioEnums.SoundId.MergeCompleted);
        var position = GetPositionWithIndex(cell.x, cell.y);
        var hud = UIGameManager.InstanceAwake();
        if (hud is not null)
        {
            // With a HUD the experience is granted when the stars' completion runs; without one
            // there is no place to fly to, so it is granted at once.
            FxStarsExp(position, hud.GetPositionHubExp(), Guard(() => GainExp(exp)));
        }
        else
        {
            GainExp(exp);
        }

        // Only a level above the highest so far is an unlock; repeating an old merge must not save
        // and announce it again.
        if (level + 1 > PlayerData.LastLevelUnlocked)
        {
            SetUnlockHighItem(level + 1);
        }

        FXSunshine(position);
        FxFlower(position);
        if (Rng.Value < 0.4f)
        {
            SoundManager.PlaySound(AudioEnums.SoundId.ItemTouchTalk);
        }

        UIGameManager.InstanceAwake()?.RefreshRandomRewardCondition();
    }

    private static void GainExp(int exp)
    {
        GameActionManager.InstanceAwake()?.SetExp(exp);
        SoundManager.PlaySound(AudioEnums.SoundId.Stars);
    }

    /// <summary>
    /// Stores the level as given, even a lower one, so callers compare it with LastLevelUnlocked
    /// first, as MergeCompleted does. The value is set and saved locally before the cloud sync is
    /// told, so the sync finds the new level.
    /// </summary>
    public void SetUnlockHighItem(int level)
    {
        PlayerData.LastLevelUnlocked = level;
        PlayerData.SaveUnlockItemLevel();
        Online.Core.TollvaneCloudSync.MarkDirty("item_level_unlocked");
        Online.Core.TollvaneCloudSync.SaveNow("item_level_unlocked");
        Economy.Levels.UnlockManager.InstanceAwake()?.UnlockItemLevel(level);
        ApplicationManager.CheckUnlockLevelRate();
    }

    private void Swap(NodeComponent dragged, NodeComponent target)
    {
        _IsReady = false;
        var from = _PreviousIndex;
        var to = _LastIndex;
        // Both grid cells are rewritten before the animation, so the grid already shows the
        // result. The target's own index and position follow only when its flight ends, and
        // _IsReady keeps touches and commits away until then.
        SetNodeInGrid(from.x, from.y, target);
        SetUnFreeIndexGrid(from.x, from.y);
        SetNodeInGrid(to.x, to.y, dragged);
        SetUnFreeIndexGrid(to.x, to.y);
        dragged.SetIndex(to.x, to.y);
        dragged.SetPosition(GetPositionWithIndex(to.x, to.y));
        var fromPosition = GetPositionWithIndex(from.x, from.y);
        FxMoveNode(fromPosition, target.transform, Guard(() =>
        {
            target.SetIndex(from.x, from.y);
            target.SetPosition(GetPositionWithIndex(from.x, from.y));
            SetNodeInGrid(from.x, from.y, target);
            _IsReady = true;
        }));
        SetDisableNodeIconItem(from.x, from.y);
        SetDisableNodeIconItem(to.x, to.y);
        FxPutNode(dragged.transform, null);
        SoundManager.PlaySound(AudioEnums.SoundId.PutItemsBack);
    }

    private void Delete(NodeComponent dragged)
    {
        // The cell is freed through the car's own index, so this comes before the car is handed
        // back to the pool. No animation holds the board here, so _IsReady stays true.
        SetNodeInGrid(dragged._XColumn, dragged._YRow, null);
        SetFreeIndexGrid(dragged._XColumn, dragged._YRow);
        dragged.ReturnToPool();
        dragged.SetDisable();
        _NodeComponentInDrag = null;
        SetDisableNodeIconItem(_PreviousIndex.x, _PreviousIndex.y);
        FxFlower(CurrentDeleteHouseCentre());
        animation_delete_house?.Swallow();
        SoundManager.PlaySound(AudioEnums.SoundId.Backward);
        UIGameManager.InstanceAwake()?.RefreshRandomRewardCondition();
    }

    private void Move(NodeComponent dragged)
    {
        // The old cell must be cleared before SetIndex, because the car's own index is what names
        // it; afterwards these two calls would clear the new cell instead.
        SetNodeInGrid(dragged._XColumn, dragged._YRow, null);
        SetFreeIndexGrid(dragged._XColumn, dragged._YRow);
        dragged.SetIndex(_LastIndex.x, _LastIndex.y);
        dragged.SetPosition(GetPositionWithIndex(_LastIndex.x, _LastIndex.y));
        FxPutNode(dragged.transform, null);
        SetNodeInGrid(_LastIndex.x, _LastIndex.y, dragged);
        SetUnFreeIndexGrid(_LastIndex.x, _LastIndex.y);
        SetDisableNodeIconItem(_PreviousIndex.x, _PreviousIndex.y);
        SoundManager.PlaySound(AudioEnums.SoundId.Backward);
    }

    /// <summary>
    /// The car never left its grid cell during the drag, so only its picture travels back and the
    /// grid needs no change.
    /// </summary>
    private void Return(NodeComponent dragged)
    {
        _IsReady = false;
        var from = _PreviousIndex;
        SetDisableNodeIconItem(from.x, from.y);
        var home = GetPositionWithIndex(dragged._XColumn, dragged._YRow);
        FxMoveNode(home, dragged.transform, Guard(() =>
        {
            _IsReady = true;
            dragged.SetPosition(GetPositionWithIndex(dragged._XColumn, dragged._YRow));
        }));
        SoundManager.PlaySound(AudioEnums.SoundId.Backward);
    }

    private void OpenDeleteHouse()
    {
        // The lock only changes what the view shows; EndTouch asks IsDeleteUnlocked again before
        // it deletes.
        animation_delete_house?.SetLocked(!IsDeleteUnlocked());
        animation_delete_house?.Play();
        is_enable_delete_house = true;
    }

    private void CloseDeleteHouse()
    {
        animation_delete_house?.Stop();
        is_enable_delete_house = false;
    }

    private static bool IsDeleteUnlocked() => PlayerData.IsTutorialCompleted((int)TutorialEnums.TutorialId.HowToPlayGame);

    /// <summary>
    /// Prefers the live position, in case the sprite has moved since InitParameters measured it.
    /// </summary>
    private Vector3 CurrentDeleteHouseCentre() =>
        transform_delete_house is not null ? transform_delete_house.transform.position : position_delete_house;

    // The car is over the bin when its centre or the finger holding it is: a car picked up by its edge, dragged with
    // the finger on the bin, goes in too.
    private bool IsInsideDeleteHouse()
    {
        // No item has been picked up yet. The transform is not cleared when a touch ends, so
        // callers check is_enable_delete_house first.
        if (_TransformInDrag is null)
        {
            return false;
        }

        var centre = CurrentDeleteHouseCentre();
        return IsInside(_TransformInDrag.position, centre) || IsInside(ConvertScreenTouchToPosition(), centre);
    }

    /// <summary>
    /// The edges are outside: with width 2 and centre 5, x must lie strictly between 4 and 6. A
    /// size of zero contains nothing.
    /// </summary>
    private bool IsInside(Vector3 p, Vector3 centre) =>
        MathF.Abs(p.X - centre.X) < width_delete_house * 0.5f && MathF.Abs(p.Y - centre.Y) < height_delete_house * 0.5f;

    /// <summary>Wraps an animation's completion so it runs only while this board and its epoch are the ones it started in.</summary>
    private Action Guard(Action action)
    {
        // If a completion is made in epoch 3 and a rebuild raises boardEpoch to 4, it does nothing
        // when it runs, so it cannot touch cars that went back to the pool.
        var epoch = boardEpoch;
        return () =>
        {
            if (this && boardEpoch == epoch)
            {
                action();
            }
        };
    }
}

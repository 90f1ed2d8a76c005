/*
 * Plays the board's motions and effects, and credits earned coins. Motions run as BoardMotion
 * tweens on a transform and report back through an optional completion, on which the caller's
 * sequence may wait. One-shot effects are taken from a pool, placed and then switched on by
 * PlayEffect. Coins reach PlayerData either at once or by way of the coin flight, and amount texts
 * share the single buffer _goldText, which each use clears first.
 */
using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Core;

namespace Tollvane.Game.Board;

public sealed partial class GameManager
{
    private const float NodeMoveDuration = 0.1f;

    private const float MergeSpreadDuration = 0.2f;

    private const float StarsDuration = 0.5f;

    /// <summary>
    /// Only x and y are enlarged; z stays at 1.
    /// </summary>
    private static readonly Vector3 s_putScale = new(1.3f, 1.3f, 1f);

    // Earned amounts pop up every few frames: their text is written here, never made into a string.
    private readonly StringFast _goldText = new(32);

    /// <summary>Lets coins fly from a position to the coin counter and credits them as they land.</summary>
    public void FxEarnCoin(double profit_earn, int profit_unit_earn, Vector3 position)
    {
        var hud = UIGameManager.InstanceAwake();
        var flights = GameActionManager.InstanceAwake();
        if (hud is not null && flights is not null)
        {
            // The flight receives the amount and the counter's position and takes over the credit,
            // so this branch must return before the direct credit below or the coins would count
            // twice.
            flights.InstanceFxCoins(position, hud.GetPositionHubCoins(), profit_earn, profit_unit_earn);
            FxDisplayGold(position, BoardText.AppendAmount(_goldText.Clear().Append('+'), profit_earn, profit_unit_earn).AsSpan());
            return;
        }

        // With no HUD or no flights, nothing would land to credit the coins, so they are added
        // here, saved and marked for the cloud before the counter is told to refresh.
        Helper.AddValue(ref PlayerData.Coins, ref PlayerData.CoinUnit, profit_earn, profit_unit_earn);
        PlayerData.SaveCoins();
        TollvaneCloudSync.MarkDirty("coins_reward");
        TollvaneCloudSync.SaveNow("coins_reward");
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUICoins, null);
    }

    /// <summary>Shows an earned amount at a position and credits it at once (idle earnings, kill rewards).</summary>
    public void FxDisplayEarnCoin(double profit_earn, int profit_unit_earn, Vector3 position)
    {
        // With its "$": a bare gold number rising from a car read as the car's level.
        FxDisplayGold(position, BoardText.AppendCash(_goldText.Clear(), profit_earn, profit_unit_earn).AsSpan());
        // The credit does not depend on the label: FxDisplayGold may find no pooled text and show
        // nothing, and the coins are still added.
        Helper.AddValue(ref PlayerData.Coins, ref PlayerData.CoinUnit, profit_earn, profit_unit_earn);
        PlayerData.SaveCoins();
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUICoins, null);
    }

    /// <summary>
    /// Moves the target to a position in 0.1 s, completing its earlier motion first so that the two
    /// do not pull on it together.
    /// </summary>
    public void FxMoveNode(Vector3 position, Transform target, Action? OnCompleted)
    {
        BoardMotion.Complete(target);
        BoardMotion.Move(target, position, NodeMoveDuration, Ease.OutQuad, OnCompleted);
    }

    /// <summary>
    /// Jumps the target to 1.3 times its size and lets it settle back to 1 in 0.1 s, as a bump when
    /// a car is set down.
    /// </summary>
    public void FxPutNode(Transform target, Action? OnCompleted)
    {
        BoardMotion.Complete(target);
        target.localScale = s_putScale;
        BoardMotion.Scale(target, Vector3.One, NodeMoveDuration, Ease.OutBack, OnCompleted);
    }

    public void FxTapNode(Transform target, Action? OnCompleted) => FxPutNode(target, OnCompleted);

    /// <summary>
    /// Pops the target in from nothing: x and y start at 0 and grow to 1, overshooting slightly
    /// because of the OutBack ease.
    /// </summary>
    public void FxAppear(Transform target, Action? OnCompleted)
    {
        BoardMotion.Complete(target);
        target.localScale = new Vector3(0f, 0f, 1f);
        BoardMotion.Scale(target, Vector3.One, NodeMoveDuration, Ease.OutBack, OnCompleted);
    }

    /// <summary>
    /// Shrinks the target away and leaves it at zero x and y scale, so whoever uses the transform
    /// next has to restore it, as BoxBehaviour.SetPosition does.
    /// </summary>
    public void FxDeAppear(Transform target, Action? OnCompleted)
    {
        BoardMotion.Complete(target);
        BoardMotion.Scale(target, new Vector3(0f, 0f, 1f), NodeMoveDuration, Ease.InBack, OnCompleted);
    }

    /// <summary>The two merging cars bounce apart and back together; the completion runs when the second is back.</summary>
    public void FxMergeTwo(Vector3 position, NodeComponent first, NodeComponent second, Action? OnCompleted)
    {
        var a = first.transform;
        var b = second.transform;
        BoardMotion.Complete(a);
        BoardMotion.Complete(b);
        // Both cars start from the same point at full size, wherever they stood before, so the
        // bounce is symmetric: from x = 2 they part to 1 and 3 and return, 0.2 s each way.
        a.position = position;
        b.position = position;
        a.localScale = Vector3.One;
        b.localScale = Vector3.One;
        var left = position - Vector3.UnitX;
        var right = position + Vector3.UnitX;
        BoardMotion.Move(a, left, MergeSpreadDuration, Ease.OutQuad,
            () => BoardMotion.Move(a, position, MergeSpreadDuration, Ease.InQuad, null));
        // Only the second car's chain carries the completion, so it runs once, after about 0.4 s
        // and just after the flash.
        BoardMotion.Move(b, right, MergeSpreadDuration, Ease.OutQuad,
            () => BoardMotion.Move(b, position, MergeSpreadDuration, Ease.InQuad, () =>
            {
                FxFlash(position);
                OnCompleted?.Invoke();
            }));
    }

    /// <summary>A burst of stars arcs from the cell to the level counter; the completion runs as they arrive.</summary>
    public void FxStarsExp(Vector3 start, Vector3 end, Action? OnCompleted)
    {
        var stars = PoolExtension.GetPool(PoolEnums.PoolId.FxStarExp, false);
        if (stars is null)
        {
            // Without a pooled burst the completion still runs, at once, so a caller waiting for
            // the stars is not left hanging.
            OnCompleted?.Invoke();
            return;
        }

        stars.position = start;
        stars.localScale = Vector3.One;
        stars.gameObject.SetActive(true);
        BoardMotion.Complete(stars);
        // Different eases on the two axes bend the path: halfway through the 0.5 s, x has covered
        // a quarter of its way and y three quarters.
        BoardMotion.MoveX(stars, end.X, StarsDuration, Ease.InQuad, null);
        BoardMotion.MoveY(stars, end.Y, StarsDuration, Ease.OutQuad, () =>
        {
            // Both axes take the same time, so the end of the y motion marks the arrival; the
            // burst is parked before the completion runs.
            PoolExtension.SetPool(PoolEnums.PoolId.FxStarExp, stars);
            OnCompleted?.Invoke();
        });
    }

    public void FXSunshine(Vector3 position) => PlayEffect(PoolEnums.PoolId.FxSunshine, position);

    public void FxFlower(Vector3 position) => PlayEffect(PoolEnums.PoolId.FxTapFlower, position);

    public void FxTapBox(Vector3 position) => PlayEffect(PoolEnums.PoolId.FxTapBox, position);

    public void FxFirework(Vector3 position) => PlayEffect(PoolEnums.PoolId.FxExplode_Firework, position);

    public void FxTapCoins(Vector3 position) => PlayEffect(PoolEnums.PoolId.FxTapCoins, position);

    public void FxTapDiamonds(Vector3 position) => PlayEffect(PoolEnums.PoolId.FxTapDiamonds, position);

    public void FxFlash(Vector3 position) => PlayEffect(PoolEnums.PoolId.FxLevelUpItem, position);

    /// <summary>An amount text rises from a position and fades.</summary>
    public void FxDisplayGold(Vector3 position, ReadOnlySpan<char> text)
    {
        var label = PoolExtension.GetPool(PoolEnums.PoolId.FxRaiseGold, true);
        if (label is null)
        {
            return;
        }

        label.position = position;
        label.GetComponent<IRisingText>()?.Show(text);
    }

    public void FxShakeScale(Transform target)
    {
        BoardMotion.Complete(target);
        BoardMotion.ShakeScale(target, 0.2f, 0.1f);
    }

    /// <summary>
    /// Shakes the camera briefly, as when an enemy breaks through the barrier; without a camera it
    /// does nothing.
    /// </summary>
    public void FxShareCamera()
    {
        if (_MainCamera is not null)
        {
            BoardMotion.Complete(_MainCamera.transform);
            BoardMotion.ShakePosition(_MainCamera.transform, 0.25f, 0.3f);
        }
    }

    // Effects come inactive so they start playing only once placed; they park themselves after playing.
    private static void PlayEffect(PoolEnums.PoolId pool, Vector3 position)
    {
        var effect = PoolExtension.GetPool(pool, false);
        // An empty pool only costs the effect: callers are not told and carry on.
        if (effect is null)
        {
            return;
        }

        effect.position = position;
        effect.gameObject.SetActive(true);
    }
}

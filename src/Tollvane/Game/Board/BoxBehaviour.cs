/*
 * Shows a closed box that falls onto its cell, waits for a tap and is then swapped for the car it
 * carries. SetPosition starts the fall with IsReady false and Landed turns it true, while SettleAt
 * skips the fall. A tap comes in through TouchBusy and ends in UnBox, which has GameManager put
 * the car on the same cell and then returns the box to its pool.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;

namespace Tollvane.Game.Board;

/// <summary>A closed box on a cell, carrying the car it releases when tapped.</summary>
public sealed class BoxBehaviour : NodeComponent
{
    private const float DropHeight = 3f;

    private const float DropDuration = 0.2f;

    public PoolEnums.PoolId _PoolId = PoolEnums.PoolId.BaseItemBox;

    public bool IsReady;

    public SpriteRenderer? _SpriteBox;

    public BoxData? _BoxData;

    public IBoardSprites? sprites;

    /// <summary>
    /// Kind last given to SetIcon, or −1 before the first call; it is kept even when there is no
    /// renderer to show it.
    /// </summary>
    public int SavedBoxKind { get; set; } = -1;

    public void SetIcon(BoxEnums.BoxId id)
    {
        SavedBoxKind = (int)id;
        if (_SpriteBox is not null)
        {
            _SpriteBox.sprite = sprites?.Resolve(_BoxData?.GetIcon(id));
        }
    }

    public override NodeComponent TouchBusy()
    {
        UnBox();
        return this;
    }

    /// <summary>Drops the box in from above its cell; it opens only once it has landed.</summary>
    public override NodeComponent SetPosition(Vector3 position)
    {
        // Closed to taps until Landed runs: the box starts 3 units above its cell and falls for
        // 0.2 s.
        IsReady = false;
        transform.position = new Vector3(position.X, position.Y + DropHeight, 0f);
        BoardMotion.Complete(transform);
        transform.localScale = Vector3.One;
        BoardMotion.MoveY(transform, position.Y, DropDuration, Ease.OutBack, Landed);
        return this;
    }

    /// <summary>Stands the box on its cell at once, ready and silent, as if it had landed long ago.</summary>
    internal void SettleAt(Vector3 position)
    {
        BoardMotion.Kill(transform);
        transform.position = position;
        transform.localScale = Vector3.One;
        IsReady = true;
    }

    private void Landed()
    {
        IsReady = true;
        SoundManager.PlaySound(AudioEnums.SoundId.BoxAppear);
        BoardMotion.Squash(transform);
    }

    public override void ReturnToPool() => PoolExtension.SetPool(_PoolId, transform);

    public override PoolEnums.PoolId GetPoolId() => _PoolId;

    public void UnBox()
    {
        // A tap during the fall, or on a box without a car record, leaves the box standing.
        if (!IsReady || _ItemNodeData is null)
        {
            return;
        }

        SoundManager.PlaySound(AudioEnums.SoundId.BoxOpen);
        // Read before the box goes back to the pool, because both effects below play where it
        // stood.
        var position = transform.position;
        var board = GameManager.Instance;
        board?.SetBaseItemGrid(_ItemNodeData, _XColumn, _YRow, null);
        BoardMotion.Kill(transform);
        PoolExtension.SetPool(_PoolId, transform);
        board?.FxTapBox(position);
        board?.FxFirework(position);
    }
}

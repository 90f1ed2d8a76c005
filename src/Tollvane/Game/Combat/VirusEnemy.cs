/*
 * Supplies the steps of an enemy that weaves between the side edges, on top of EnemyBehaviour. Two
 * direction fields carry its course: Init sets them from their previous values, Move follows them
 * and turns at the edges, and ReturnToPools clears them. Init therefore behaves differently on an
 * enemy that has been through the pool and on one that is started again without it.
 */
using System.Numerics;
using Tollvane.Engine.Randomness;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using static Tollvane.Game.Config.Enums.DirectionEnums;

namespace Tollvane.Game.Combat;

/// <summary>A jelly that drifts down and sways from one screen edge to the other; weak, quick and many.</summary>
public sealed class VirusEnemy : EnemyBehaviour
{
    public EnemyEnums.VirusEnemyId _VirusEnemyId;

    public IEnemyView? animation_controller;

    public EnemyClip clip_animation_hit = EnemyClip.Hit;

    public DirectionId direction_up_down;

    public DirectionId direction_left_right;

    public override void Init(Vector3 position_start)
    {
        base.Init(position_start);
        var round = EnemyManager.Instance?.SpawnerLevelRound ?? Math.Max(PlayerData.LevelRound, 1);
        // The upper bound is exclusive: round 10 gives levels 5 to 9, and round 1 gives 0.
        level_round_enemy = Rng.Range(round / 2, round);
        // From None this gives Down, so an enemy fresh from the pool descends; a second Init
        // without ReturnToPools in between gives Up.
        direction_up_down = direction_up_down == DirectionId.Down ? DirectionId.Up : DirectionId.Down;
        // A known side is swapped for the other. From None the draw is 0, 1 or 2, so one outcome
        // in three has no sway and drops straight.
        direction_left_right = direction_left_right switch
        {
            DirectionId.Right => DirectionId.Left,
            DirectionId.Left => DirectionId.Right,
            _ => Rng.Range(0, 3) switch
            {
                1 => DirectionId.Left,
                2 => DirectionId.Right,
                _ => DirectionId.None,
            },
        };
        InitHp();
    }

    protected override void Move(float distance)
    {
        if (direction_up_down == DirectionId.Down)
        {
            position.Y -= distance;
        }
        else if (direction_up_down == DirectionId.Up)
        {
            position.Y += distance;
        }

        var board = GameManager.Instance;
        if (direction_left_right == DirectionId.Right)
        {
            position.X += distance;
            // The check follows the step, so X may lie past the edge for one frame before the turn
            // takes effect. Without a board there is no turning.
            if (board is not null && board.IsOutSiteRight(position.X))
            {
                direction_left_right = DirectionId.Left;
            }
        }
        else if (direction_left_right == DirectionId.Left)
        {
            position.X -= distance;
            if (board is not null && board.IsOutSiteLeft(position.X))
            {
                direction_left_right = DirectionId.Right;
            }
        }
    }

    protected override bool LeaveOffBottom()
    {
        if (!IsBelowScreen())
        {
            return false;
        }

        AlterRefresh();
        return true;
    }

    public override EnemyEnums.EnemyId GetEnemyId() => EnemyEnums.EnemyId.Virus;

    public override void OnHit(double damage, int damageUnit)
    {
        if (!IsActiveHit || !IsUpdate)
        {
            return;
        }

        if (animation_controller is not null)
        {
            // A clip still running is stopped first, so that rapid hits each start it anew.
            if (animation_controller.IsPlaying)
            {
                animation_controller.Stop();
            }

            animation_controller.Play(clip_animation_hit);
        }

        base.OnHit(damage, damageUnit);
    }

    protected override void Explode(Vector3 at)
    {
        GameActionManager.Instance?.InstanceFxExplodeVirus(at);
        Play(AudioEnums.SoundId.FxVirusEnemyExplode);
    }

    public override void ReturnToPools()
    {
        // Both directions are cleared before parking, so the next Init chooses afresh instead of
        // reversing the last course.
        direction_up_down = DirectionId.None;
        direction_left_right = DirectionId.None;
        Park(EnemyEnums.GetPoolEnemy(_VirusEnemyId));
    }
}

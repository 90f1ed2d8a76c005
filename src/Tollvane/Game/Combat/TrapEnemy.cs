/*
 * Supplies the steps of an enemy that walks straight down, on top of EnemyBehaviour. Its level is
 * the full round rather than a random draw, taken from the spawner or, without one, from the
 * player's round with a minimum of 1. Passing the bottom edge ends in AlterRefresh.
 */
using System.Numerics;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Combat;

/// <summary>A walking machine: tough, slow and steady.</summary>
public sealed class TrapEnemy : EnemyBehaviour
{
    public EnemyEnums.TrapEnemyId _TrapEnemyId;

    public IEnemyView? animation_controller;

    public override void Init(Vector3 position_start)
    {
        base.Init(position_start);
        level_round_enemy = EnemyManager.Instance?.SpawnerLevelRound ?? Math.Max(PlayerData.LevelRound, 1);
        InitHp();
    }

    protected override void Move(float distance) => position.Y -= distance;

    protected override bool LeaveOffBottom()
    {
        if (!IsBelowScreen())
        {
            return false;
        }

        AlterRefresh();
        return true;
    }

    public override EnemyEnums.EnemyId GetEnemyId() => EnemyEnums.EnemyId.Trap;

    public override void OnHit(double damage, int damageUnit)
    {
        // The same guard covers the clip and the damage, so an enemy that cannot be hit or is not
        // updating shows no reaction either.
        if (!IsActiveHit || !IsUpdate)
        {
            return;
        }

        animation_controller?.Play(EnemyClip.Hit);
        base.OnHit(damage, damageUnit);
    }

    protected override void Explode(Vector3 at)
    {
        GameManager.Instance?.FxShareCamera();
        GameActionManager.Instance?.InstanceFxExplodeTrap(at);
        Play(AudioEnums.SoundId.FxTrapEnemyExplode);
    }

    public override void ReturnToPools() => Park(EnemyEnums.GetPoolEnemy(_TrapEnemyId));
}

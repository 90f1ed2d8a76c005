/*
 * Supplies the boulder's own steps on top of EnemyBehaviour. Init draws a level from the current
 * round and picks a sideways direction from the start position, which Move then follows for the
 * whole descent. Leaving the bottom ends in AlterDestroy, unlike the walking and swaying enemies,
 * which call AlterRefresh there.
 */
using System.Numerics;
using Tollvane.Engine.Randomness;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using static Tollvane.Game.Config.Enums.DirectionEnums;

namespace Tollvane.Game.Combat;

/// <summary>A boulder that rolls straight down; one that rolls off the bottom still counts as beaten.</summary>
public sealed class RockEnemy : EnemyBehaviour
{
    public EnemyEnums.RockEnemyId _RockEnemyId;

    public DirectionId DirectionId;

    public override void Init(Vector3 position_start)
    {
        base.Init(position_start);
        var spawner = EnemyManager.Instance;
        var round = spawner?.SpawnerLevelRound ?? Math.Max(PlayerData.LevelRound, 1);
        // The upper bound is exclusive: round 10 gives levels 5 to 9, and round 1 gives 0.
        level_round_enemy = Rng.Range(round / 2, round);
        DirectionId = DirectionId.None;
        if (spawner is not null)
        {
            // A start outside the middle band is steered back inwards. With centre 0 and range 4
            // the band is -2 to 2: X 2.5 goes left, -2.5 goes right, and exactly 2 falls straight.
            var centre = spawner.default_position_instance_enemy.X;
            var half = spawner.max_range_x_instance_enemy_position / 2f;
            if (position_start.X > centre + half)
            {
                DirectionId = DirectionId.Left;
            }
            else if (position_start.X < centre - half)
            {
                DirectionId = DirectionId.Right;
            }
        }

        InitHp();
    }

    /// <summary>
    /// Both axes take the full distance, so a steered boulder travels at 45 degrees and covers
    /// about 1.41 times the distance.
    /// </summary>
    protected override void Move(float distance)
    {
        if (DirectionId == DirectionId.Right)
        {
            position.X += distance;
        }
        else if (DirectionId == DirectionId.Left)
        {
            position.X -= distance;
        }

        position.Y -= distance;
    }

    protected override bool LeaveOffBottom()
    {
        if (!IsBelowScreen())
        {
            return false;
        }

        AlterDestroy();
        return true;
    }

    public override EnemyEnums.EnemyId GetEnemyId() => EnemyEnums.EnemyId.Rock;

    protected override void Explode(Vector3 at)
    {
        GameActionManager.Instance?.InstanceFxExplodeTrap(at);
        Play(AudioEnums.SoundId.FxRockEnemyExplode);
    }

    public override void ReturnToPools() => Park(EnemyEnums.GetPoolEnemy(_RockEnemyId));
}

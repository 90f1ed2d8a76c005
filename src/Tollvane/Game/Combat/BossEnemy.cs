/*
 * Steers a boss between random points around a centre fixed at Init, and gives it its own
 * explosion effects. Init sets level, centre and first target before InitHp; Move then heads for
 * the target and draws a new one on arrival. Each EnemyManager lookup has a fallback for when no
 * instance exists.
 */
using System.Numerics;
using Tollvane.Engine.Randomness;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Combat;

/// <summary>The round's last enemy: it roams the upper field from target to target and never leaves.</summary>
public sealed class BossEnemy : EnemyBehaviour
{
    public EnemyEnums.BossEnemyId _BossEnemyId;

    public Vector3 middle_position;

    public Vector3 target_position;

    public override void Init(Vector3 position_start)
    {
        base.Init(position_start);
        var spawner = EnemyManager.Instance;
        level_round_enemy = spawner?.SpawnerLevelRound ?? Math.Max(PlayerData.LevelRound, 1);
        middle_position = spawner?.transform_middle_position_enemy?.position ?? position_start;
        target_position = middle_position;
        InitHp();
    }

    protected override void Move(float distance)
    {
        if (Vector3.Distance(position, target_position) < 0.1f)
        {
            target_position = GetRandomMiddlePosition();
        }

        var toTarget = target_position - position;
        var length = toTarget.Length();
        // The last step lands on the target instead of overshooting, and the tiny-length test
        // avoids dividing by zero. With distance 2, a target 5 away moves the boss 2/5 of the gap;
        // one 1.5 away is reached.
        position = length <= distance || length < 1e-6f ? target_position : position + (toTarget / length * distance);
    }

    /// <summary>A new roaming target: anywhere across the spawn band, up to 3 above or below the roaming centre.</summary>
    public Vector3 GetRandomMiddlePosition()
    {
        var spawner = EnemyManager.Instance;
        var centre = spawner?.default_position_instance_enemy.X ?? middle_position.X;
        // A band 8 wide gives 4 to each side; without a spawner it is 0 and X stays at the centre.
        var half = (spawner?.max_range_x_instance_enemy_position ?? 0f) / 2f;
        return new Vector3(Rng.Range(centre - half, centre + half), middle_position.Y + Rng.Range(-3f, 3f), middle_position.Z);
    }

    public override EnemyEnums.EnemyId GetEnemyId() => EnemyEnums.EnemyId.Boss;

    protected override void Explode(Vector3 at)
    {
        Board.GameManager.Instance?.FxShareCamera();
        GameActionManager.Instance?.InstanceFxExplodeBoss(at);
        Play(AudioEnums.SoundId.FxBossEnemyExplode);
    }

    public override void ReturnToPools() => Park(EnemyEnums.GetPoolEnemy(_BossEnemyId));
}

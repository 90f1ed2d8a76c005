using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollvane.Content.Combat;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Benchmarks.Combat;

/// <summary>
/// The battlefield under its heaviest load ("combat-stress"): a full board, four level-30 cars firing, ten enemies
/// that outlast the run and 300 bullets in flight, with hits, numbers and effects. One whole headless frame, the
/// bullet pass alone, and one hit alone. After warm-up none of them may allocate.
/// </summary>
public class CombatFrameBenchmarks : SceneFrameBenchmark
{
    private BulletsManager _bullets = null!;
    private EnemyBehaviour _target = null!;
    private BulletsData _hitData = null!;

    [GlobalSetup(Target = nameof(StressFrame))]
    public void SetupStress() => BuildStress(warmSeconds: 8.0);

    [GlobalSetup(Target = nameof(BulletPass))]
    public void SetupBulletPass()
    {
        BuildStress(warmSeconds: 3.0);
        _bullets.ResetRuntimeStateForLogout();
        var spawner = GameActionManager.Instance!;
        for (var i = 0; i < CombatStress.BulletsInFlight; i++)
        {
            spawner.InstanceBullets(26 + (i % 4), 0, new Vector3(-4.5f + (i % 30 * 0.3f), -2f - (i / 30 * 0.1f), 0f), "Enemy", Vector3.Zero);
        }

        // The bullets stay where they are: every tick casts and draws all 300 without any leaving the list.
        foreach (var bullet in _bullets.iBullets.Cast<BulletsBehaviour>())
        {
            bullet.speed_moving = 0f;
        }
    }

    [GlobalSetup(Target = nameof(OneHit))]
    public void SetupHit()
    {
        BuildStress(warmSeconds: 3.0);
        _target = EnemyManager.Instance!.IEnemy.Cast<EnemyBehaviour>().First();
        _hitData = Scene.Tables.BulletDataGroup.GetBullets(27);
    }

    [Benchmark]
    public void StressFrame() => Scene.StepFrame();

    [Benchmark]
    public void BulletPass() => _bullets.Tick();

    /// <summary>The damage roll and an enemy taking it: hit points, the label's text and the health bar.</summary>
    [Benchmark]
    public void OneHit()
    {
        BulletDamage.Roll(_hitData, 5, out var damage, out var unit, out _);
        BulletDamage.ApplyMiss(_hitData, ref damage, ref unit);
        _target.OnHit(damage, unit);
    }

    private void BuildStress(double warmSeconds)
    {
        Build(CombatScenario.CombatStressName, withCombat: true, warmSeconds);
        _bullets = BulletsManager.Instance!;
    }
}

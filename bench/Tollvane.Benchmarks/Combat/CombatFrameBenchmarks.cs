using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollvane.Content.Board;
using Tollvane.Content.Combat;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Storage;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Benchmarks.Combat;

/// <summary>
/// The battlefield under its heaviest load ("combat-stress"): a full board, four level-30 cars firing, ten enemies
/// that outlast the run and 300 bullets in flight, with hits, numbers and effects. One whole headless frame, the
/// bullet pass alone, and one hit alone. After warm-up none of them may allocate.
/// </summary>
[MemoryDiagnoser]
public class CombatFrameBenchmarks
{
    private HeadlessHost _host = null!;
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
        _hitData = ConfigTables.Current.BulletDataGroup.GetBullets(27);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StressFrame() => _host.StepFrame();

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
        _host = new HeadlessHost();
        AppPaths.Configure(assetsDirectory: FindShippedAssets());
        var tables = ConfigTables.Load(Path.Combine(AppPaths.ResourcesPath, ConfigTables.ConfigFolder));
        ConfigTables.Current = tables;
        CombatScenario.Write(CombatScenario.CombatStressName, tables.LevelData);
        PlayerData.Load();
        BoardScene.Build(tables, driveCloudFlush: false);
        CombatScene.Build(tables);
        _host.RunFor(warmSeconds);
        _bullets = BulletsManager.Instance!;
    }

    // The benchmark runs from a generated project folder, so the repository's assets are found by walking up.
    private static string FindShippedAssets()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var assets = Path.Combine(folder.FullName, "assets");
            if (Directory.Exists(Path.Combine(assets, ConfigTables.ConfigFolder)))
            {
                return assets;
            }
        }

        throw new DirectoryNotFoundException($"No assets/{ConfigTables.ConfigFolder} above {AppContext.BaseDirectory}.");
    }
}

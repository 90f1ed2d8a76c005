using System.Diagnostics;
using Tollvane.Content.Board;
using Tollvane.Content.Combat;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Storage;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.State;

namespace Tollvane.Benchmarks.Combat;

/// <summary>
/// A quick look at the stress frame without BenchmarkDotNet: mean time and bytes allocated per frame over a few
/// seconds of play, after warm-up ("dotnet run -c Release -- combat-probe").
/// </summary>
public static class CombatProbe
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        AppPaths.Configure(assetsDirectory: BalancePlayer.FindShippedAssets());
        var tables = ConfigTables.Load(Path.Combine(AppPaths.ResourcesPath, ConfigTables.ConfigFolder));
        ConfigTables.Current = tables;
        CombatScenario.Write(CombatScenario.CombatStressName, tables.LevelData);
        PlayerData.Load();
        BoardScene.Build(tables, driveCloudFlush: false);
        CombatScene.Build(tables);
        host.RunFor(8);

        const int frames = 1200;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.StepFrame();
        }

        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"combat-stress: {clock.Elapsed.TotalMilliseconds / frames:F3} ms and {bytes / (double)frames:F1} bytes a frame; "
            + $"{BulletsManager.Instance!.size_bullets} bullets in flight, {EnemyManager.Instance!.size} enemies");
    }
}

using System.Diagnostics;
using Tollvane.Content.Combat;
using Tollvane.Game.Combat;

namespace Tollvane.Benchmarks.Combat;

/// <summary>
/// A quick look at the stress frame without BenchmarkDotNet: mean time and bytes allocated per frame over a few
/// seconds of play, after warm-up ("dotnet run -c Release -- combat-probe").
/// </summary>
public static class CombatProbe
{
    public static void Run()
    {
        using var scene = SceneBench.Start(CombatScenario.CombatStressName, withCombat: true, warmSeconds: 8);

        const int frames = 1200;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            scene.StepFrame();
        }

        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"combat-stress: {clock.Elapsed.TotalMilliseconds / frames:F3} ms and {bytes / (double)frames:F1} bytes a frame; "
            + $"{BulletsManager.Instance!.size_bullets} bullets in flight, {EnemyManager.Instance!.size} enemies");
    }
}

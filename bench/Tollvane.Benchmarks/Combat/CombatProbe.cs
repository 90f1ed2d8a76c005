using System.Diagnostics;
using Tollvane.Content.Combat;
using Tollvane.Engine.Rendering;
using Tollvane.Game.Combat;

namespace Tollvane.Benchmarks.Combat;

/// <summary>
/// A quick look at the stress frame without BenchmarkDotNet: mean time and bytes allocated per frame over a few
/// seconds of play, and the draws and batches its drawing makes, with the art packed as the window packs it
/// ("dotnet run -c Release -- combat-probe"). It warms up by the clock first, long enough for the JIT to finish
/// its optimised code, so it times the game and not the compiler.
/// </summary>
public static class CombatProbe
{
    private const double WarmUpSeconds = 4.0;
    private const int Rounds = 5;
    private const int FramesPerRound = 1200;

    public static void Run()
    {
        using var scene = SceneBench.Start(CombatScenario.CombatStressName, withCombat: true, warmSeconds: 0, beforeScenes: () => TextureAtlas.Enabled = true);
        TextureAtlas.Pack();
        scene.Host.RunFor(8);

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmUpSeconds)
        {
            scene.StepFrame();
        }

        var times = new double[Rounds];
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < Rounds; round++)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < FramesPerRound; i++)
            {
                scene.StepFrame();
            }

            times[round] = clock.Elapsed.TotalMilliseconds / FramesPerRound;
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        var renderer = scene.Host.Renderer;
        Console.WriteLine($"combat-stress: {times[Rounds / 2]:F3} ms a frame (median of {Rounds} rounds of {FramesPerRound}, best {times[0]:F3}), "
            + $"{bytes / (double)(Rounds * FramesPerRound):F1} bytes a frame; {renderer.FrameDraws} draws in {renderer.FrameBatches} batches, "
            + $"{renderer.FrameCoverage:0.00} screens of pixels filled ({renderer.FrameBlendedCoverage:0.00} blended); "
            + $"{BulletsManager.Instance!.size_bullets} bullets in flight, {EnemyManager.Instance!.size} enemies");
    }
}

/*
 * Times one headless frame that advances tweens on 1,000 separate transforms. Setup starts four
 * kinds of tween, loops them without end and runs ten frames before measuring. Cleanup disposes
 * the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;

namespace Tollvane.Benchmarks.Engine;

/// <summary>One headless frame advancing 1,000 running tweens; after warm-up it must allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var t = new GameObject($"tweened {i}").transform;
            // The remainder gives 250 tweens of each kind; i = 6 leaves 2, a punch.
            var tween = (i % 4) switch
            {
                0 => Tween.Move(t, new Vector3(i, 10f, 0f), 2f),
                1 => Tween.Scale(t, 2f, 2f),
                2 => Tween.PunchScale(t, new Vector3(0.1f), 2f),
                _ => Tween.MoveY(t, 5f, 2f),
            };
            // Endless loops keep the count at 1,000; a single two-second pass would finish during
            // the run.
            tween.SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        }

        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void AdvanceThousandTweensForOneFrame() => _host.StepFrame();
}

/*
 * Times one headless frame while 1,000 endless routines wait on a single owner component. The Wait
 * parameter makes BenchmarkDotNet measure null yields and timed waits as separate cases, each with
 * its own setup. Setup starts the routines and runs ten frames, so the measured frames only resume
 * them.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;

namespace Tollvane.Benchmarks.Engine;

/// <summary>One headless frame in which 1,000 waiting routines resume; after warm-up it must allocate nothing.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(RoutineWait.NextFrame, RoutineWait.Seconds)]
    public RoutineWait Wait { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var owner = new GameObject("routines").AddComponent<Owner>();
        for (var i = 0; i < 1000; i++)
        {
            owner.StartRoutine(Wait switch
            {
                RoutineWait.Seconds => EverySeconds(),
                _ => EveryFrame(),
            });
        }

        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ResumeThousandRoutinesForOneFrame() => _host.StepFrame();

    private static IEnumerator EveryFrame()
    {
        // Never ends, so the number of routines stays at 1,000 however many frames are measured.
        while (true)
        {
            yield return null;
        }
    }

    // Shorter than a frame, so every routine resumes in every frame.
    private static IEnumerator EverySeconds()
    {
        while (true)
        {
            // The full name is needed because plain Wait would mean this class's property.
            yield return Tollvane.Engine.Routines.Wait.Seconds(0.001f);
        }
    }

    private sealed class Owner : Behaviour
    {
    }
}

public enum RoutineWait
{
    NextFrame,
    Seconds,
}

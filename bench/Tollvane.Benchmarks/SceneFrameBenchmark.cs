using BenchmarkDotNet.Attributes;

namespace Tollvane.Benchmarks;

/// <summary>What the scene-frame benchmarks share: the scene they step, built by their setups, and its cleanup.</summary>
[MemoryDiagnoser]
public abstract class SceneFrameBenchmark
{
    protected SceneBench Scene { get; private set; } = null!;

    /// <summary>Starts the scene, see <see cref="SceneBench.Start"/>.</summary>
    protected void Build(string scenario, bool withCombat, double warmSeconds) =>
        Scene = SceneBench.Start(scenario, withCombat, warmSeconds);

    [GlobalCleanup]
    public void Cleanup() => Scene.Dispose();
}

using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Scenes;

namespace Tollvane.Benchmarks.Game;

/// <summary>
/// The frame-cost probe: one headless frame of the whole game scene as the app starts it, every manager, the
/// cloud flush and the strip included, once the first boxes have landed.
/// </summary>
[MemoryDiagnoser]
public class GameSceneFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        AppPaths.Configure(assetsDirectory: ShippedAssets.Directory);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.SceneInitIndex);
        _host.RunFor(30.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void GameSceneFrame() => _host.StepFrame();
}

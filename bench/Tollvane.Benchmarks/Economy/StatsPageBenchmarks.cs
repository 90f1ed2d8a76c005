using BenchmarkDotNet.Attributes;
using Tollvane.Content.Board;
using Tollvane.Content.Economy;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Scenes;

namespace Tollvane.Benchmarks.Economy;

/// <summary>
/// The stats page open over a full board: frames (the page is rewritten once a second; an operation is 120 frames,
/// two seconds, so the rewrites show in whole bytes), and one rewrite of the page on its own.
/// </summary>
[MemoryDiagnoser]
public class StatsPageBenchmarks
{
    private SceneBench _scene = null!;
    private StatsManager _stats = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = SceneBench.Start(BoardScenario.BoardFull, withCombat: false, warmSeconds: 0, randomSeed: 1, () =>
        {
            ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);
            SceneDev.AddCoreManagers();
            SceneCommon.AddManager<EarningManager>();
            SceneCommon.AddManager<GameIdleAction>();
            StatsDialog.Build();
        });
        _scene.Host.RunFor(3.0);
        _stats = StatsManager.Instance!;
        _stats.EnableHud();
        _scene.Host.RunFor(2.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void FrameWithStatsPageOpen()
    {
        for (var i = 0; i < Hud.HudFrameBenchmarks.FramesPerOperation; i++)
        {
            _scene.StepFrame();
        }
    }

    [Benchmark]
    public void RewriteStatsPage()
    {
        _stats.Stats.Refresh();
        _stats._UiStatsManager!.Show(_stats.Stats);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollvane.Benchmarks.Config;
using Tollvane.Content.Board;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Benchmarks.Board;

/// <summary>
/// Frames of the board scene with a full board: idle, and with a car dragged over the grid; and one take and park of
/// a pooled effect. After warm-up none of them may allocate.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private GameManager _board = null!;
    private Vector3 _dragA;
    private Vector3 _dragB;
    private bool _flip;

    [GlobalSetup(Targets = [nameof(IdleFullBoardFrame), nameof(PoolTakeAndPark)])]
    public void SetupIdle() => BuildFullBoard();

    [GlobalSetup(Target = nameof(DragOverGridFrame))]
    public void SetupDrag()
    {
        BuildFullBoard();
        var from = _board.GetPositionWithIndex(1, 1);
        _dragA = _board.GetPositionWithIndex(2, 2) + new Vector3(0.3f, 0.2f, 0f);
        _dragB = _board.GetPositionWithIndex(0, 3) - new Vector3(0.3f, 0.2f, 0f);
        _host.Drag(from, _dragA, 10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void IdleFullBoardFrame() => _host.StepFrame();

    [Benchmark]
    public void DragOverGridFrame()
    {
        _flip = !_flip;
        _host.MoveTo(_flip ? _dragB : _dragA);
        _host.StepFrame();
    }

    [Benchmark]
    public void PoolTakeAndPark()
    {
        var effect = PoolExtension.GetPool(PoolEnums.PoolId.FxSunshine, false)!;
        PoolExtension.SetPool(PoolEnums.PoolId.FxSunshine, effect);
    }

    private void BuildFullBoard()
    {
        _host = new HeadlessHost();
        AppPaths.Configure(assetsDirectory: ShippedConfig.AssetsDirectory());
        var tables = ConfigTables.Load(Path.Combine(AppPaths.ResourcesPath, ConfigTables.ConfigFolder));
        BoardScenario.Write(BoardScenario.BoardFull, tables.LevelData);
        PlayerData.Load();
        _board = BoardScene.Build(tables, driveCloudFlush: false);
        _host.RunFor(3.0);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollvane.Content.Board;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Benchmarks.Board;

/// <summary>
/// Frames of the board scene with a full board: idle, and with a car dragged over the grid; and one take and park of
/// a pooled effect. After warm-up none of them may allocate.
/// </summary>
public class BoardFrameBenchmarks : SceneFrameBenchmark
{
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
        Scene.Host.Drag(from, _dragA, 10);
    }

    [Benchmark]
    public void IdleFullBoardFrame() => Scene.StepFrame();

    [Benchmark]
    public void DragOverGridFrame()
    {
        _flip = !_flip;
        Scene.Host.MoveTo(_flip ? _dragB : _dragA);
        Scene.StepFrame();
    }

    [Benchmark]
    public void PoolTakeAndPark()
    {
        var effect = PoolExtension.GetPool(PoolEnums.PoolId.FxSunshine, false)!;
        PoolExtension.SetPool(PoolEnums.PoolId.FxSunshine, effect);
    }

    private void BuildFullBoard()
    {
        Build(BoardScenario.BoardFull, withCombat: false, warmSeconds: 3.0);
        _board = Scene.Board;
    }
}

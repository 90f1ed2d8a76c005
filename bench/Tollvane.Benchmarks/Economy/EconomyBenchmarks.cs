using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollvane.Content.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.UI.Hud;
using Tollvane.Scenes;

namespace Tollvane.Benchmarks.Economy;

/// <summary>
/// The idle economy's costs: a frame of a full board whose twenty cars are registered with the earnings while three
/// coin flights are kept in the air and the counters refresh; the earnings multiplier; a registration and its removal.
/// Only the texts of changed counters and payout amounts may allocate.
/// </summary>
[MemoryDiagnoser]
public class EconomyBenchmarks
{
    private SceneBench _scene = null!;
    private EarningManager _earnings = null!;
    private GameActionManager _flights = null!;
    private ItemNodeData _record = null!;
    private Vector3 _hub;
    private double _value;
    private int _unit;

    [GlobalSetup]
    public void Setup()
    {
        _scene = SceneBench.Start(BoardScenario.BoardFull, withCombat: false, warmSeconds: 0, randomSeed: 1, () =>
        {
            ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);
            SceneDev.AddCoreManagers();
            SceneCommon.AddManager<EarningManager>();
            SceneCommon.AddManager<GameIdleAction>();
        });
        _scene.Host.RunFor(3.0);
        _earnings = EarningManager.Instance!;
        _earnings.profit_data = 20;
        _flights = GameActionManager.Instance!;
        _hub = UIGameManager.Instance!.GetPositionHubCoins();
        _record = _scene.Tables.ItemNodeGroupData.GetDataItemWithLevel(12)!;
        for (var i = 0; i < 3; i++)
        {
            KeepFlying();
            _scene.Host.RunFor(0.25);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void FrameWithEarningCarsAndFlights()
    {
        KeepFlying();
        _scene.StepFrame();
    }

    [Benchmark]
    public double RealEarning()
    {
        _value = 1234.5;
        _unit = 2;
        _earnings.GetRealEarning(ref _value, ref _unit);
        return _value;
    }

    [Benchmark]
    public double RegisterAndUnregister()
    {
        _earnings.RegisterData(_record);
        _earnings.UnRegisterData(_record);
        return _earnings._ProfitPerSec;
    }

    // Three flights of six icons stay in the air: a new one leaves as soon as one has landed.
    private void KeepFlying()
    {
        if (_flights.FlightsInAir <= 12)
        {
            _flights.InstanceFxCoins(Vector3.Zero, _hub, 600, 0);
        }
    }
}

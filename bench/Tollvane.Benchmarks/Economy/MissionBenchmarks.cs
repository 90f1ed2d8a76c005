using BenchmarkDotNet.Attributes;
using Tollvane.Content.Hud;
using Tollvane.Content.Tutorial;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Missions;
using Tollvane.Game.State;
using Tollvane.Game.UI.Tutorial;
using Tollvane.Scenes;

namespace Tollvane.Benchmarks.Economy;

/// <summary>
/// A counted deed through the mission bus into the mission, its save and the mission card; and a frame of the board
/// while the idle-hint routine counts and the tutorial's hand glides. Only the card's new count may allocate.
/// </summary>
[MemoryDiagnoser]
public class MissionBenchmarks
{
    private SceneBench _scene = null!;
    private Mission _merge = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = SceneBench.Start(null, withCombat: false, warmSeconds: 0, randomSeed: 1, () =>
        {
            ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);
            PlayerData.Level = 3;
            PlayerData.SaveTutorial((int)TutorialEnums.TutorialId.HowToPlayGame, true);
            SceneDev.AddCoreManagers();
            SceneCommon.AddManager<MissionManager>();
            MissionCard.Build();
            TutorialScene.Build(autoHints: true);
        });
        _scene.Host.RunFor(2.0);
        _merge = MissionManager.Instance!.GetMissionData(MissionEnums.MissionId.Merge)!;
        var board = _scene.Board;
        TutorialManager.Instance!.SetHandMoving(board.transform.position, board.transform.position + new System.Numerics.Vector3(2f, 0f, 0f));
        for (var i = 0; i < 20; i++)
        {
            MergeDeed();
            _scene.StepFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public int MergeDeed()
    {
        // Kept below its target, so every deed counts.
        if (_merge.Quantity >= _merge.MissionProperty.QuantityTarget - 1)
        {
            _merge.Quantity = 0;
        }

        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.Merge);
        return _merge.Quantity;
    }

    [Benchmark]
    public void FrameWithHintRoutineAndGlidingHand()
    {
        TutorialManager.Instance!._TimeRecall = 0f;
        _scene.StepFrame();
    }
}

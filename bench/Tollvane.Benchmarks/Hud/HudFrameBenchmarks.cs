using BenchmarkDotNet.Attributes;
using Tollvane.Content.Combat;
using Tollvane.Content.Economy;
using Tollvane.Content.Hud;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Scenes;

namespace Tollvane.Benchmarks.Hud;

/// <summary>
/// The whole game scene under load with every boost running: the HUD and its buttons, the speed-up and coin boost
/// counting down, the wheel's and the free pack's countdowns, the floating bonus drifting, the gift shown, 20 cars,
/// 10 enemies and 300 bullets. And a frame of the wheel turning in its dialog. Neither may allocate. One operation
/// is <see cref="FramesPerOperation"/> frames, two seconds of play, so that what happens once a second (a countdown
/// ticking, a car earning) shows in whole bytes; the time of one frame is the operation's over 120.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    public const int FramesPerOperation = 120;

    private SceneBench _scene = null!;

    [GlobalSetup(Target = nameof(WholeSceneFrame))]
    public void SetupWholeScene()
    {
        Build();
        StartBoosts();
        _scene.Host.RunFor(4.0);
    }

    /// <summary>The same at 150 %, the settings open over it: the scaled HUD and a fitted dialog watch for changes each frame.</summary>
    [GlobalSetup(Target = nameof(ScaledSceneFrame))]
    public void SetupScaledScene()
    {
        Build(uiScale: 150);
        StartBoosts();
        SettingManager.Instance!.EnableHud();
        _scene.Host.RunFor(4.0);
    }

    /// <summary>A change of scale: the HUD laid out again and every dialog fitted again.</summary>
    [GlobalSetup(Target = nameof(ChangeOfScale))]
    public void SetupChangeOfScale()
    {
        Build(uiScale: 100);
        _scene.Host.RunFor(1.0);
    }

    [GlobalSetup(Target = nameof(TurningWheelFrame))]
    public void SetupTurningWheel()
    {
        Build();
        var wheel = WheelLuckyManager.Instance!;
        wheel.EnableHud();
        _scene.Host.RunFor(1.0);

        // A turn that never reaches its target: every measured frame moves the wheel.
        wheel._UiWheelLucky!.SetRotation(float.MaxValue, WheelLuckyManager.DegreesPerFrame);
        _scene.Host.RunFor(1.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void WholeSceneFrame()
    {
        for (var i = 0; i < FramesPerOperation; i++)
        {
            KeepBoosting();
            _scene.StepFrame();
        }
    }

    [Benchmark]
    public void ScaledSceneFrame()
    {
        for (var i = 0; i < FramesPerOperation; i++)
        {
            KeepBoosting();
            _scene.StepFrame();
        }
    }

    /// <summary>One change of scale and the frame that lays it out; not a steady frame, so one per operation.</summary>
    [Benchmark]
    public void ChangeOfScale()
    {
        Contains.UiScale = Contains.UiScale == 150 ? 175 : 150;
        _scene.StepFrame();
    }

    [Benchmark]
    public void TurningWheelFrame()
    {
        for (var i = 0; i < FramesPerOperation; i++)
        {
            _scene.StepFrame();
        }
    }

    private void Build(int uiScale = 100)
    {
        _scene = SceneBench.Start(CombatScenario.CombatStressName, withCombat: true, warmSeconds: 0, randomSeed: 1, () =>
        {
            ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);
            SceneDev.AddCoreManagers();
            SceneCommon.AddManager<EarningManager>();
            SceneCommon.AddManager<GameIdleAction>();
            Contains.UiScale = uiScale;
        });
        EconomyScene.Build();
        HudDialogs.Build(_scene.Tables);
        HudScene.BuildMessages();
        _scene.Host.RunFor(8.0);
    }

    private static void StartBoosts()
    {
        SpeedUpManager.Instance!.AddSpeedUP(SpeedUpManager.MaxSeconds);
        GameActionManager.Instance!.SetMultiRewardCoins(GameActionManager.MaxMultiRewardSeconds);
    }

    // The benchmark runs longer than the boosts last: they are topped up before they run out.
    private static void KeepBoosting()
    {
        if (PlayerData.TotalTimeSpeedUp < 60)
        {
            SpeedUpManager.Instance!.AddSpeedUP(SpeedUpManager.MaxSeconds);
        }

        if (PlayerData.TotalTimeMultiRewardCoins < 60)
        {
            GameActionManager.Instance!.SetMultiRewardCoins(GameActionManager.MaxMultiRewardSeconds);
        }
    }
}

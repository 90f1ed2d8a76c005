using Tollvane.Content.Board;
using Tollvane.Content.Combat;
using Tollvane.Content.Economy;
using Tollvane.Content.Hud;
using Tollvane.Content.Tutorial;
using Tollvane.Game.Economy.Missions;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Online.Bootstrap;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Commerce;

namespace Tollvane.Scenes;

/// <summary>The game scene. The application manager is created first; each subsystem adds its managers after it.</summary>
public static class SceneDev
{
    public static void Build(Scene scene)
    {
        SceneCommon.AddCamera();
        AddCoreManagers();
        SceneCommon.AddManager<EarningManager>();
        SceneCommon.AddManager<GameIdleAction>();
        // With the bootstrap host running, it flushes the cloud gateway and forwards pause and quit itself.
        BoardScene.Build(ConfigTables.Current, driveCloudFlush: TollvaneNimbraSdkBootstrap.Instance is null);
        CombatScene.Build(ConfigTables.Current);
        EconomyScene.Build();
        AddCommerce(ConfigTables.Current);
        HudDialogs.Build(ConfigTables.Current);
        HudScene.BuildMessages();
        StatsDialog.Build();
        ComfortDialog.Build(ConfigTables.Current.Unit);
        HotkeyOverlay.Build();
        SceneCommon.AddManager<PlayTimeCounter>();
        SceneCommon.AddManager<TollvaneBackupDriver>();
        SceneCommon.AddManager<MissionManager>();
        MissionCard.Build();
        TutorialScene.Build();
    }

    /// <summary>The diamond packs the shop sells.</summary>
    public static IapManager AddCommerce(ConfigTables tables)
    {
        var iap = SceneCommon.AddManager<IapManager>();
        iap._IapData = tables.IapData;
        iap.RebuildProductCatalog();
        return iap;
    }

    /// <summary>The frame every manager lives in: application manager, game data, both buses, time, loading.</summary>
    public static void AddCoreManagers()
    {
        SceneCommon.AddManager<ApplicationManager>();
        SceneCommon.AddManager<GameData>();
        SceneCommon.AddManager<ActionEventDispatcher>();
        SceneCommon.AddManager<MissionEventDispatcher>();
        SceneCommon.AddManager<TimeManager>();
        if (LoadingManager.InstanceAwake() is null)
        {
            LoadingOverlay.Create();
        }
    }
}

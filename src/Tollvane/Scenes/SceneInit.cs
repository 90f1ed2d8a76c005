using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;

namespace Tollvane.Scenes;

/// <summary>The entry scene: the object that starts the game, and the loading overlay that carries it into the game scene.</summary>
public static class SceneInit
{
    public static void Build(Scene scene)
    {
        SceneCommon.AddCamera();
        LoadingOverlay.Create();
        var entry = new GameObject(nameof(GameInstance));
        entry.AddComponent<GameInstance>().sceneID = SceneEnums.SceneID.SceneDev;
    }
}

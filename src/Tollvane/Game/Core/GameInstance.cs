using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Game.Core;

/// <summary>The entry scene's object: loads the player's state and enters the game scene.</summary>
public sealed class GameInstance : Behaviour
{
    /// <summary>The scene to enter.</summary>
    public SceneEnums.SceneID sceneID = SceneEnums.SceneID.SceneDev;

    protected override void Start()
    {
        PlayerData.Load();
        if (!string.Equals(ApplicationLanguage.Language, PlayerData.DefaultLanguage, StringComparison.Ordinal))
        {
            ApplicationLanguage.Load(PlayerData.DefaultLanguage);
        }

        var target = SceneEnums.GetSceneString(sceneID);
        if (SceneManager.GetActiveScene().name != target)
        {
            LoadingManagerExtension.ExecuteLoading(sceneID);
        }
    }
}

using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Online.Bootstrap;

/// <summary>The game's startup adapter: loads the player data store and enters "Scene-Dev" through the loading overlay.</summary>
public sealed class TollvaneProjectStartupAdapter : IProjectStartupAdapter
{
    public void InitializeProjectRuntime()
    {
        PlayerData.Load();

        // The player's language is part of the loaded state; the texts follow it before the game shows any.
        if (!string.Equals(ApplicationLanguage.Language, PlayerData.DefaultLanguage, StringComparison.Ordinal))
        {
            ApplicationLanguage.Load(PlayerData.DefaultLanguage);
        }
    }

    public void OnOnlineBootstrapCompleted()
    {
    }

    public void EnterProject()
    {
        string game = SceneEnums.GetSceneString(SceneEnums.SceneID.SceneDev);
        if (SceneManager.GetActiveScene().name != game)
        {
            LoadingManagerExtension.ExecuteLoading(SceneEnums.SceneID.SceneDev);
        }
    }
}

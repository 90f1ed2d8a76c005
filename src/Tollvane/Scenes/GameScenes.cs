using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;

namespace Tollvane.Scenes;

/// <summary>
/// Registers the game's scenes with the engine: "Scene-Init" at build index 0, the game scene "Scene-Dev" at 1
/// and the empty scene at 2. The configuration tables and texts are read first; a broken one registers the
/// error scene at index 0 instead, and nothing of the player's data is read.
/// </summary>
public static class GameScenes
{
    public const int SceneInitIndex = 0;
    public const int SceneDevIndex = 1;
    public const int SceneEmptyIndex = 2;

    /// <summary>The name of the scene that shows a start-up error.</summary>
    public const string SceneErrorName = "Scene-Error";

    /// <summary>Why the game cannot start (a broken table), or null.</summary>
    public static string? StartupError { get; private set; }

    public static void Register()
    {
        StartupError = null;
        try
        {
            ConfigTables.Current = ConfigTables.Load(ConfigTables.DefaultDirectory);
            ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);
        }
        catch (ConfigDataException error)
        {
            StartupError = error.Message;
            Log.Error("The game cannot start: " + error.Message);
            SceneManager.RegisterScene(SceneErrorName, SceneInitIndex, SceneError.Build);
            return;
        }

        SceneManager.RegisterScene(SceneEnums.GetSceneString(SceneEnums.SceneID.SceneInit), SceneInitIndex, SceneInit.Build);
        SceneManager.RegisterScene(SceneEnums.GetSceneString(SceneEnums.SceneID.SceneDev), SceneDevIndex, SceneDev.Build);
        SceneManager.RegisterScene(SceneEnums.GetSceneString(SceneEnums.SceneID.SceneEmpty), SceneEmptyIndex, static _ => { });
    }
}

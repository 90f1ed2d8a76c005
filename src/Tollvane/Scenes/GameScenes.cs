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

    /// <summary>What the error screen says when a game data file is broken.</summary>
    public const string DamagedFileExplanation =
        "A game data file is damaged. Reinstalling the game repairs it; your progress is untouched.";

    /// <summary>Why the game cannot start (a broken table, a data folder it cannot write), or null.</summary>
    public static string? StartupError { get; private set; }

    /// <summary>What the player can do about <see cref="StartupError"/>, shown above it.</summary>
    public static string StartupExplanation { get; private set; } = DamagedFileExplanation;

    public static void Register()
    {
        StartupError = null;
        StartupExplanation = DamagedFileExplanation;
        try
        {
            ConfigTables.Current = ConfigTables.Load(ConfigTables.DefaultDirectory);
            ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);
        }
        catch (ConfigDataException error)
        {
            Log.Error("The game cannot start: " + error.Message);
            RegisterStartupError(DamagedFileExplanation, error.Message);
            return;
        }

        Content.Common.GiftCodeTemplate.Register();
        SceneManager.RegisterScene(SceneEnums.GetSceneString(SceneEnums.SceneID.SceneInit), SceneInitIndex, SceneInit.Build);
        SceneManager.RegisterScene(SceneEnums.GetSceneString(SceneEnums.SceneID.SceneDev), SceneDevIndex, SceneDev.Build);
        SceneManager.RegisterScene(SceneEnums.GetSceneString(SceneEnums.SceneID.SceneEmpty), SceneEmptyIndex, static _ => { });
    }

    /// <summary>Puts the error screen at the first build index in place of the game, saying why and what to do.</summary>
    public static void RegisterStartupError(string explanation, string error)
    {
        StartupExplanation = explanation;
        StartupError = error;
        SceneManager.RegisterScene(SceneErrorName, SceneInitIndex, SceneError.Build);
    }
}

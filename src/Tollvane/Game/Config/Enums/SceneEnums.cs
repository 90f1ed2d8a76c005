namespace Tollvane.Game.Config.Enums;

/// <summary>Scene ids and the names of the scenes they load.</summary>
public static class SceneEnums
{
    public enum SceneID
    {
        SceneEmpty = 0,
        SceneDev = 1,
        SceneInit = 2,
        SceneLoading = 3,
    }

    private static readonly string[] s_sceneString =
    [
        "Scene-Empty",
        "Scene-Dev",
        "Scene-Init",
        "Scene-Loading",
    ];

    /// <summary>The key strings, indexed by id.</summary>
    public static IReadOnlyList<string> SceneString => s_sceneString;

    /// <summary>The scene name of <paramref name="id"/>.</summary>
    public static string GetSceneString(SceneID id) => EnumKeys.Get(s_sceneString, (int)id, nameof(SceneID));
}

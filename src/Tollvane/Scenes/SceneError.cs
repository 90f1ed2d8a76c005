using Tollvane.Engine.Scenes;

namespace Tollvane.Scenes;

/// <summary>Shows why the game cannot start.</summary>
public static class SceneError
{
    public static void Build(Scene scene) => SceneCommon.AddCamera();
}

using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Online.Bootstrap;

namespace Tollvane.Game.Core;

/// <summary>
/// The entry scene's object: covers the screen with the loading overlay and begins the online bootstrap, which
/// loads the player's state and enters the game scene when the SDK is ready.
/// </summary>
public sealed class GameInstance : Behaviour
{
    /// <summary>The scene the bootstrap enters.</summary>
    public SceneEnums.SceneID sceneID = SceneEnums.SceneID.SceneDev;

    protected override void Start()
    {
        LoadingManager.InstanceAwake()?.Cover();
        TollvaneNimbraSdkBootstrap.EnsureInstance().BeginBootstrap();
    }
}

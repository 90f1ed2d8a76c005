using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Scenes;

/// <summary>Pieces every scene builder uses.</summary>
public static class SceneCommon
{
    /// <summary>World units from the centre to the top edge of the view (the screen is 720 × 1280).</summary>
    public const float CameraSize = 6.4f;

    /// <summary>The main camera.</summary>
    public static Camera AddCamera()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = CameraSize;
        return camera;
    }

    /// <summary>A root object named after the manager, holding it.</summary>
    public static T AddManager<T>() where T : Behaviour, new() => new GameObject(typeof(T).Name).AddComponent<T>();
}

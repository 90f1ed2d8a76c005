using Tollvane.Engine.Scenes;
using Tollvane.Game.Core;

namespace Tollvane.Scenes;

/// <summary>Builds the persistent loading manager and its overlay.</summary>
public static class LoadingOverlay
{
    public static LoadingManager Create()
    {
        var root = new GameObject(nameof(LoadingManager));
        root.SetActive(false);
        var manager = root.AddComponent<LoadingManager>();
        var overlay = new GameObject("Overlay");
        overlay.transform.SetParent(root.transform, false);
        manager._Overlay = overlay;
        root.SetActive(true);
        return manager;
    }
}

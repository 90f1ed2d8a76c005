using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;

namespace Tollvane.Scenes;

/// <summary>Builds the persistent loading manager and its overlay: the name on deep blue, a tip, the message.</summary>
public static class LoadingOverlay
{
    /// <summary>Above every dialog and the HUD.</summary>
    public const int SortingOrder = 1000;

    public static LoadingManager Create()
    {
        var root = new GameObject(nameof(LoadingManager));
        root.SetActive(false);
        var manager = root.AddComponent<LoadingManager>();

        var overlay = new GameObject("Overlay");
        overlay.transform.SetParent(root.transform, false);
        SceneUi.Canvas(overlay, SortingOrder);
        var group = overlay.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        SceneUi.Backdrop(overlay.transform);

        var title = SceneUi.Label(overlay.transform, "Title", "Tollvane", 132, FontStyle.Bold, Color.white, new Vector2(0f, 60f), new Vector2(680f, 170f));
        title.shadowDistance = new Vector2(0f, -6f);
        title.shadowColor = new Color(0.01f, 0.03f, 0.12f, 0.6f);
        SceneUi.Accent(overlay.transform, new Vector2(0f, -30f), 140f);
        var message = SceneUi.Label(overlay.transform, "Message", "", 34, FontStyle.Normal, new Color(0.72f, 0.82f, 1f), new Vector2(0f, -90f), new Vector2(640f, 60f));
        var tip = SceneUi.Label(overlay.transform, "Tip", "", 26, FontStyle.Normal, new Color(0.6f, 0.7f, 0.92f, 0.9f), new Vector2(0f, -520f), new Vector2(620f, 110f));

        manager._Overlay = overlay;
        manager._CanvasGroup = group;
        manager.UILoadingInformation = message;
        manager.RegisterTip(tip);
        root.SetActive(true);
        return manager;
    }
}

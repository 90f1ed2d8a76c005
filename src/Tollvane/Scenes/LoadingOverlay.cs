/*
 * Builds the loading objects in code and wires them to the two components that drive them. Create
 * makes the LoadingManager's root and the general overlay, then AddBootstrapView adds the progress
 * bar and the stopped notice on the same overlay. Both components receive their references before
 * the root is activated. SceneDev calls Create only when no LoadingManager exists yet.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;
using Tollvane.Online.Bootstrap;

namespace Tollvane.Scenes;

/// <summary>
/// Builds the persistent loading manager and its overlay: the name on deep blue, a tip, the message, and the
/// bootstrap's progress bar and its "could not start" notice with "Retry".
/// </summary>
public static class LoadingOverlay
{
    /// <summary>Above every dialog and the HUD.</summary>
    public const int SortingOrder = 1000;

    public static LoadingManager Create()
    {
        var root = new GameObject(nameof(LoadingManager));
        // Kept inactive until the fields are filled in, so that the manager and the bootstrap view
        // do not become active with missing references.
        root.SetActive(false);
        var manager = root.AddComponent<LoadingManager>();

        var overlay = new GameObject("Overlay");
        overlay.transform.SetParent(root.transform, false);
        SceneUi.Canvas(overlay, SortingOrder);
        var group = overlay.AddComponent<CanvasGroup>();
        // Starts fully transparent; the manager receives this group below and controls the
        // visibility through it.
        group.alpha = 0f;
        SceneUi.Backdrop(overlay.transform);

        var title = SceneUi.Label(overlay.transform, "Title", "Tollvane", 132, FontStyle.Bold, Color.white, new Vector2(0f, 60f), new Vector2(680f, 170f));
        title.shadowDistance = new Vector2(0f, -6f);
        title.shadowColor = new Color(0.01f, 0.03f, 0.12f, 0.6f);
        SceneUi.Accent(overlay.transform, new Vector2(0f, -30f), 140f);
        // Created empty because the manager supplies the text through UILoadingInformation.
        var message = SceneUi.Label(overlay.transform, "Message", "", 34, FontStyle.Normal, new Color(0.72f, 0.82f, 1f), new Vector2(0f, -90f), new Vector2(640f, 60f));
        var tip = SceneUi.Label(overlay.transform, "Tip", "", 26, FontStyle.Normal, new Color(0.6f, 0.7f, 0.92f, 0.9f), new Vector2(0f, -520f), new Vector2(620f, 110f));

        AddBootstrapView(overlay.transform);

        manager._Overlay = overlay;
        manager._CanvasGroup = group;
        manager.UILoadingInformation = message;
        manager.RegisterTip(tip);
        // Must stay after the assignments above and after AddBootstrapView.
        root.SetActive(true);
        return manager;
    }

    private static void AddBootstrapView(Transform overlay)
    {
        // The view sits on the overlay and not on either root below, so hiding the progress or the
        // notice does not switch off the component that controls them.
        var view = overlay.gameObject.AddComponent<TollvaneBootstrapLoadingView>();

        var progress = new GameObject("BootstrapProgress");
        progress.transform.SetParent(overlay, false);
        progress.AddComponent<RectTransform>();
        // The extra 8 units leave a 4-unit border on each side of a full bar; the heights of 26
        // and 18 give the same border above and below.
        var track = SceneUi.Box(progress.transform, "Track", new Color(0.02f, 0.05f, 0.16f, 0.85f), new Vector2(0f, -170f), new Vector2(view._ProgressWidth + 8f, 26f));
        var fill = SceneUi.Box(track.transform, "Fill", SceneUi.Gold, Vector2.Zero, new Vector2(18f, 18f));
        var fillRect = fill.GetComponent<RectTransform>()!;
        // Anchor and pivot are both at the middle of the left edge, so a change of width moves
        // only the right end. With the offset of 4, a fill 100 wide covers 4 to 104 inside the
        // track.
        fillRect.anchorMin = fillRect.anchorMax = new Vector2(0f, 0.5f);
        fillRect.pivot = new Vector2(0f, 0.5f);
        fillRect.anchoredPosition = new Vector2(4f, 0f);
        var status = SceneUi.Label(progress.transform, "Status", TollvaneBootstrapLoadingView.StatusText(""), 28, FontStyle.Normal,
            new Color(0.72f, 0.82f, 1f), new Vector2(0f, -222f), new Vector2(620f, 50f));

        // Shares the screen area of the progress bar (notice at -150, track at -170), so the two
        // roots are meant to be shown in turn.
        var stopped = new GameObject("BootstrapStopped");
        stopped.transform.SetParent(overlay, false);
        stopped.AddComponent<RectTransform>();
        SceneUi.Label(stopped.transform, "Notice", TollvaneBootstrapLoadingView.StoppedMessage, 36, FontStyle.Bold, Color.white,
            new Vector2(0f, -150f), new Vector2(640f, 60f));
        SceneUi.Label(stopped.transform, "Hint", "Check your connection, then try again.", 28, FontStyle.Normal,
            new Color(0.72f, 0.82f, 1f), new Vector2(0f, -200f), new Vector2(640f, 50f));
        var retry = SceneUi.Button(stopped.transform, "Retry", "Retry", new Vector2(0f, -290f), new Vector2(280f, 88f));
        // Hidden once its children are built; the progress root stays active as the starting
        // state.
        stopped.SetActive(false);

        // The view reaches its parts only through these fields, so a renamed object does no harm
        // but a missed assignment does.
        view._ProgressRoot = progress;
        view._ProgressFill = fillRect;
        view._StatusText = status;
        view._StoppedRoot = stopped;
        view._RetryButton = retry;
    }
}

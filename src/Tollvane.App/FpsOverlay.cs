using System.Numerics;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.App;

/// <summary>
/// The frame-rate counter over every scene: F3 shows or hides it. It lives in the persistent scene so a scene
/// load does not take it away.
/// </summary>
public sealed class FpsOverlay : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F3;

    // On the road just above the barrier, in the third lane: nothing of the HUD reaches there at any UI scale (the
    // mission card keeps left of it, the columns right of it). In the bottom-left corner it sat on the mission button.
    private static readonly Vector2 s_labelCorner = new(110f, 98f);

    private static readonly Vector2 s_labelSize = new(120f, 36f);

    private GameObject? _label;

    /// <summary>Creates the overlay, hidden until the player presses <see cref="ToggleKey"/>.</summary>
    public static FpsOverlay Create()
    {
        var root = new GameObject("Fps Overlay");
        Object.DontDestroyOnLoad(root);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        // Above every dialog of the game, so the number stays readable wherever it is wanted.
        canvas.sortingOrder = 30000;
        root.AddComponent<CanvasScaler>();

        var labelObject = new GameObject("Fps");
        labelObject.transform.SetParent(root.transform, false);
        var rect = labelObject.AddComponent<RectTransform>();
        rect.sizeDelta = s_labelSize;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.pivot = new Vector2(0f, 0f);
        rect.anchoredPosition = s_labelCorner;
        var text = labelObject.AddComponent<Text>();
        text.fontSize = 24;
        text.fontStyle = FontStyle.Bold;
        text.color = new Color(0.6f, 0.95f, 0.7f, 0.95f);
        text.shadowDistance = new Vector2(0f, -2f);
        text.shadowColor = new Color(0f, 0f, 0f, 0.6f);
        text.alignment = TextAnchor.LowerLeft;
        text.raycastTarget = false;
        labelObject.AddComponent<FpsLabel>();
        labelObject.SetActive(false);

        var overlay = root.AddComponent<FpsOverlay>();
        overlay._label = labelObject;
        return overlay;
    }

    protected override void Update()
    {
        if (_label is not null && Input.GetKeyDown(ToggleKey))
        {
            _label.SetActive(!_label.activeSelf);
        }
    }
}

using System.Numerics;
using Tollvane.Engine.Core;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>
/// A screen-space surface for UI, drawn over the world. Canvases draw in <see cref="sortingOrder"/> (higher
/// on top) and take the pointer top-most first; inside one canvas later siblings draw over earlier ones. A
/// canvas below another draws with its parent unless <see cref="overrideSorting"/> gives it its own order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> s_active = [];
    private static long s_nextSerial;

    private RectTransform? _rectTransform;
    private long _serial;

    static Canvas()
    {
        EngineState.AddResetHandler(() => s_active.Clear());
    }

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int sortingOrder { get; set; }

    /// <summary>For a nested canvas: draw and take input by its own <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting { get; set; }

    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Logical screen pixels per canvas unit, from the canvas scaler (1 for a canvas made for 720 x 1280).</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform rectTransform =>
        _rectTransform is { IsDestroyed: false } cached ? cached : _rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The canvases that are live and enabled, in no particular order.</summary>
    internal static List<Canvas> Active => s_active;

    internal long Serial => _serial;

    /// <summary>True when this canvas draws by its own order rather than with a parent canvas.</summary>
    internal bool IsSortingRoot => overrideSorting || isRootCanvas;

    /// <summary>Sizes the root rect to the screen and lays out every rect below it.</summary>
    internal void Layout(Vector2 screenSize)
    {
        if (!isRootCanvas)
        {
            return;
        }

        var scaler = gameObject.GetComponent<CanvasScaler>();
        scaleFactor = scaler is null ? 1f : scaler.ComputeScale(screenSize);
        var rect = rectTransform;
        rect.SetAsRoot(screenSize / scaleFactor);
        var t = transform;
        t.localScale = new Vector3(1f, 1f, 1f);
        for (var i = 0; i < t.childCount; i++)
        {
            t.GetChild(i).gameObject.GetComponent<RectTransform>()?.LayoutHierarchyIn(rect.LaidOutRect);
        }
    }

    /// <summary>The root canvas's scale, for a nested canvas.</summary>
    internal float RootScale
    {
        get
        {
            var root = this;
            for (var c = transform.parent?.gameObject.GetComponentInParent<Canvas>(); c is not null; c = c.transform.parent?.gameObject.GetComponentInParent<Canvas>())
            {
                root = c;
            }

            return root.scaleFactor;
        }
    }

    protected override void OnEnable()
    {
        _serial = ++s_nextSerial;
        s_active.Add(this);
        if (isRootCanvas)
        {
            // Sized at once, so code that builds UI in the same frame already reads the right rects.
            var scaler = gameObject.GetComponent<CanvasScaler>();
            var screen = new Vector2(Screen.width, Screen.height);
            scaleFactor = scaler is null ? 1f : scaler.ComputeScale(screen);
            rectTransform.SetAsRoot(screen / scaleFactor);
        }

        EventSystem.EnsureExists();
    }

    protected override void OnDisable() => s_active.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        _rectTransform = null;
    }
}

/*
 * Keeps one canvas object alive across scene loads and places online views on it. EnsureInstance
 * returns the live host or creates one, whose Awake claims the static instance, sets up the canvas
 * and makes sure an event system exists. InstantiateView refreshes the canvas setup, copies a
 * template under the host and passes the copy to BringToFront. That method hands out sorting
 * orders from a counter that only rises, so the view raised last has the highest canvases.
 */
using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Online.GiftCode;

/// <summary>
/// The persistent overlay canvas that online views are placed on: drawn above the game at a fixed high order, scaled
/// as the game's own canvases are so that its views match the HUD.
/// </summary>
public sealed class TollvaneOnlineUiHost : Behaviour
{
    public const int BaseSortingOrder = 5000;
    public const string ObjectName = "TollvaneOnlineUiHost";
    public const string EventSystemObjectName = "OnlineSdkEventSystem";

    #pragma warning disable IDE1006 // named as the design names this state
    private static TollvaneOnlineUiHost? instance;

    private int nextSortingOrder = BaseSortingOrder;
    #pragma warning restore IDE1006

    static TollvaneOnlineUiHost() => Tollvane.Engine.Core.EngineState.AddResetHandler(static () => instance = null);

    public static TollvaneOnlineUiHost? Instance => instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The sorting order the next canvas inside a view is given.</summary>
    public int NextSortingOrder => nextSortingOrder;

    public static TollvaneOnlineUiHost EnsureInstance()
    {
        if (Instance is { } live)
        {
            return live;
        }

        var holder = new GameObject(ObjectName);
        DontDestroyOnLoad(holder);
        return holder.AddComponent<TollvaneOnlineUiHost>();
    }

    protected override void Awake()
    {
        // A second host removes itself before touching the canvas or the event system, so the
        // first stays the shared one.
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(gameObject);
            return;
        }

        instance = this;
        // Repeated here for a host that did not come from EnsureInstance.
        DontDestroyOnLoad(gameObject);
        ConfigureCanvas();
        EnsureEventSystem();
    }

    protected override void OnDestroy()
    {
        // A duplicate's destruction must leave the first host registered.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>A copy of the template at <paramref name="resourcePath"/> on the overlay, in front; null when there is none.</summary>
    public GameObject? InstantiateView(string resourcePath)
    {
        // Run again for each view, so the scaling follows the game canvases that exist now rather
        // than those present at Awake.
        ConfigureCanvas();
        if (Resources.Load(resourcePath) is not { } template)
        {
            EngineLog.Error("[TLV][OnlineUi] no view template at '" + resourcePath + "'");
            return null;
        }

        var view = Instantiate(template, transform);
        view.name = template.name;
        BringToFront(view);
        return view;
    }

    /// <summary>Draws the view last among the host's children and gives each of its canvases an order of its own.</summary>
    public void BringToFront(GameObject? view)
    {
        if (view is null)
        {
            return;
        }

        view.transform.SetAsLastSibling();
        var canvases = new List<Canvas>();
        // Inactive canvases are included so that a panel shown later already has its order.
        view.GetComponentsInChildren(canvases, includeInactive: true);
        foreach (var canvas in canvases)
        {
            canvas.overrideSorting = true;
            // Counting starts level with the host's own canvas: a first view with two canvases
            // gets 5000 and 5001, and raising it again gives 5002 and 5003.
            canvas.sortingOrder = nextSortingOrder++;
        }
    }

    /// <summary>
    /// Can be repeated: components are added only when missing, and the host's order returns to
    /// 5000 while nextSortingOrder is left alone.
    /// </summary>
    private void ConfigureCanvas()
    {
        if (gameObject.GetComponent<RectTransform>() is null)
        {
            gameObject.AddComponent<RectTransform>();
        }

        var canvas = gameObject.GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.overrideSorting = true;
        canvas.sortingOrder = BaseSortingOrder;
        var scaler = gameObject.GetComponent<CanvasScaler>() ?? gameObject.AddComponent<CanvasScaler>();
        CopyGameScaling(scaler);
        if (gameObject.GetComponent<GraphicRaycaster>() is null)
        {
            gameObject.AddComponent<GraphicRaycaster>();
        }
    }

    /// <summary>
    /// Copies from the first scaler found on an active root canvas in overlay or camera mode; the
    /// host's own is skipped, as copying it onto itself would only keep its old values.
    /// </summary>
    private static void CopyGameScaling(CanvasScaler own)
    {
        var scalers = new List<CanvasScaler>();
        FindObjectsOfType(scalers);
        foreach (var scaler in scalers)
        {
            if (ReferenceEquals(scaler, own) || scaler.gameObject.GetComponent<Canvas>() is not { isActiveAndEnabled: true } canvas
                || !canvas.isRootCanvas || canvas.renderMode is not (RenderMode.ScreenSpaceOverlay or RenderMode.ScreenSpaceCamera))
            {
                continue;
            }

            own.uiScaleMode = scaler.uiScaleMode;
            own.referencePixelsPerUnit = scaler.referencePixelsPerUnit;
            own.scaleFactor = scaler.scaleFactor;
            own.referenceResolution = scaler.referenceResolution;
            own.screenMatchMode = scaler.screenMatchMode;
            own.matchWidthOrHeight = scaler.matchWidthOrHeight;
            own.physicalUnit = scaler.physicalUnit;
            own.fallbackScreenDPI = scaler.fallbackScreenDPI;
            own.defaultSpriteDPI = scaler.defaultSpriteDPI;
            own.dynamicPixelsPerUnit = scaler.dynamicPixelsPerUnit;
            return;
        }

        // With no such canvas a 1536 by 2048 reference (3:4 portrait) is used, and each property
        // copied above is set here too, so none keeps an earlier value.
        own.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        own.referencePixelsPerUnit = 100f;
        own.scaleFactor = 1f;
        own.referenceResolution = new Vector2(1536f, 2048f);
        own.screenMatchMode = CanvasScaler.ScreenMatchMode.Shrink;
        own.matchWidthOrHeight = 0f;
        own.physicalUnit = CanvasScaler.Unit.Points;
        own.fallbackScreenDPI = 96f;
        own.defaultSpriteDPI = 96f;
        own.dynamicPixelsPerUnit = 1f;
    }

    private static void EnsureEventSystem()
    {
        // An event system that is already current is used as it is; a new one sits on its own
        // persistent object, so destroying the host does not remove it.
        if (EventSystem.current is not null)
        {
            return;
        }

        var holder = new GameObject(EventSystemObjectName);
        DontDestroyOnLoad(holder);
        holder.AddComponent<EventSystem>();
        holder.AddComponent<StandaloneInputModule>();
    }
}

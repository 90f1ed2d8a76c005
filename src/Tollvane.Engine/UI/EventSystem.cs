using System.Numerics;
using Tollvane.Engine.Core;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;

namespace Tollvane.Engine.UI;

/// <summary>
/// Hands the pointer to the UI: presses, clicks, drags and the wheel go to the top-most element under the
/// pointer (top-most canvas first), and the keyboard focus to the selected field. One lives on a persistent
/// object that the first canvas creates when none exists. World input asks <see cref="IsPointerOverUI"/>
/// and leaves alone what the UI took.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly PointerEventData s_data = new();
    private static int s_processedFrame = -1;
    private static int s_overUiFrame = -1;
    private static bool s_overUi;
    private static Graphic? s_pressed;
    private static Component? s_clickHandler;
    private static Component? s_dragHandler;
    private static bool s_pressActive;
    private static bool s_pressOnUi;
    private static Vector2 s_lastPosition;
    private static GameObject? s_selected;

    static EventSystem()
    {
        EngineState.AddResetHandler(ResetState);
    }

    /// <summary>The live event system, or null.</summary>
    public static EventSystem? current { get; private set; }

    /// <summary>Pixels (logical) a press must travel before it counts as a drag instead of a click.</summary>
    public static float pixelDragThreshold { get; set; } = 12f;

    /// <summary>
    /// True when the pointer is over a UI element that takes presses, or a press that began on the UI is still
    /// held. Exact in any behaviour's Update, whichever runs first.
    /// </summary>
    public static bool IsPointerOverUI
    {
        get
        {
            if (s_pressActive && s_pressOnUi)
            {
                return true;
            }

            var frame = Time.frameCount;
            if (s_overUiFrame != frame)
            {
                s_overUiFrame = frame;
                UISystem.Layout();
                s_overUi = UISystem.Raycast(PointerPosition) is not null;
            }

            return s_overUi;
        }
    }

    /// <summary>The object with the keyboard focus.</summary>
    public GameObject? currentSelectedGameObject => s_selected is { IsDestroyed: false } ? s_selected : null;

    /// <summary>The same as <see cref="IsPointerOverUI"/>, for code written against an event system instance.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverUI;

    /// <summary>Moves the keyboard focus (null clears it).</summary>
    public void SetSelectedGameObject(GameObject? selected) => SetSelected(selected);

    /// <summary>The top-most raycast target under a logical screen position, or null.</summary>
    public static Graphic? RaycastAt(Vector2 screenPosition)
    {
        UISystem.Layout();
        return UISystem.Raycast(screenPosition);
    }

    /// <summary>Ensures an event system exists, on a persistent object named "EventSystem".</summary>
    public static EventSystem EnsureExists()
    {
        if (current is { IsDestroyed: false } live)
        {
            return live;
        }

        var host = new GameObject("EventSystem");
        DontDestroyOnLoad(host);
        var created = host.AddComponent<EventSystem>();
        host.AddComponent<StandaloneInputModule>();
        return created;
    }

    /// <summary>Runs the UI's input for this frame; repeated calls in one frame do nothing.</summary>
    public static void Process()
    {
        var frame = Time.frameCount;
        if (s_processedFrame == frame)
        {
            return;
        }

        s_processedFrame = frame;
        UISystem.Layout();
        var position = PointerPosition;

        if (Input.GetMouseButtonDown(0))
        {
            BeginPress(position);
        }

        if (s_pressActive && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)))
        {
            MovePress(position);
        }

        if (s_pressActive && Input.GetMouseButtonUp(0))
        {
            EndPress(position);
        }

        var scroll = Input.mouseScrollDelta;
        if (scroll != Vector2.Zero)
        {
            var hit = UISystem.Raycast(position);
            if (hit is not null && Find<IScrollHandler>(hit.gameObject) is { } handler)
            {
                s_data.Reset();
                s_data.position = position;
                s_data.scrollDelta = scroll;
                ((IScrollHandler)handler).OnScroll(s_data);
            }
        }
    }

    /// <summary>Forgets presses and focus; for tests and scene teardown.</summary>
    public static void ResetState()
    {
        s_processedFrame = -1;
        s_overUiFrame = -1;
        s_overUi = false;
        s_pressed = null;
        s_clickHandler = null;
        s_dragHandler = null;
        s_pressActive = false;
        s_pressOnUi = false;
        s_selected = null;
        current = null;
    }

    internal static void SetSelected(GameObject? selected)
    {
        if (ReferenceEquals(selected, s_selected))
        {
            return;
        }

        var previous = s_selected;
        s_selected = selected;
        if (previous is { IsDestroyed: false })
        {
            previous.GetComponent<Selectable>()?.OnDeselect();
        }

        if (selected is not null)
        {
            selected.GetComponent<Selectable>()?.OnSelect();
        }
    }

    protected override void Awake()
    {
        if (current is { IsDestroyed: false } && !ReferenceEquals(current, this))
        {
            return;
        }

        current = this;
    }

    protected override void Update() => Process();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    private static Vector2 PointerPosition
    {
        get
        {
            var p = Input.mousePosition;
            return new Vector2(p.X, p.Y);
        }
    }

    private static void BeginPress(Vector2 position)
    {
        var hit = UISystem.Raycast(position);
        s_pressActive = true;
        s_pressOnUi = hit is not null;
        s_pressed = hit;
        s_lastPosition = position;
        s_data.Reset();
        s_data.position = position;
        s_data.pressPosition = position;
        s_data.delta = Vector2.Zero;
        s_data.dragging = false;
        s_data.pointerPressRaycast = hit?.gameObject;

        var focus = hit is null ? null : FindSelectable(hit.gameObject);
        if (!ReferenceEquals(focus, s_selected))
        {
            SetSelected(focus is not null && focus.GetComponent<InputField>() is not null ? focus : null);
        }

        if (hit is null)
        {
            s_clickHandler = null;
            s_dragHandler = null;
            return;
        }

        if (Find<IPointerDownHandler>(hit.gameObject) is { } down)
        {
            ((IPointerDownHandler)down).OnPointerDown(s_data);
        }

        s_clickHandler = Find<IPointerClickHandler>(hit.gameObject);
        s_dragHandler = Find<IDragHandler>(hit.gameObject);
    }

    private static void MovePress(Vector2 position)
    {
        s_data.delta = position - s_lastPosition;
        s_data.position = position;
        s_lastPosition = position;
        if (s_dragHandler is null || s_dragHandler.IsDestroyed)
        {
            return;
        }

        if (!s_data.dragging && Vector2.Distance(position, s_data.pressPosition) >= pixelDragThreshold)
        {
            s_data.dragging = true;

            // A drag takes the press over: the button it began on no longer clicks.
            ReleasePressed();
            s_clickHandler = null;
            (s_dragHandler as IBeginDragHandler)?.OnBeginDrag(s_data);
        }

        if (s_data.dragging)
        {
            ((IDragHandler)s_dragHandler).OnDrag(s_data);
        }
    }

    private static void EndPress(Vector2 position)
    {
        var hit = UISystem.Raycast(position);
        ReleasePressed();
        if (s_data.dragging)
        {
            if (s_dragHandler is { IsDestroyed: false })
            {
                (s_dragHandler as IEndDragHandler)?.OnEndDrag(s_data);
            }
        }
        else if (s_clickHandler is { IsDestroyed: false } click && hit is not null && hit.transform.IsChildOf(click.transform))
        {
            ((IPointerClickHandler)click).OnPointerClick(s_data);
        }

        s_pressActive = false;
        s_pressed = null;
        s_clickHandler = null;
        s_dragHandler = null;
        s_data.dragging = false;
    }

    private static void ReleasePressed()
    {
        if (s_pressed is { IsDestroyed: false } pressed && Find<IPointerUpHandler>(pressed.gameObject) is { } up)
        {
            ((IPointerUpHandler)up).OnPointerUp(s_data);
        }

        s_pressed = null;
    }

    private static GameObject? FindSelectable(GameObject from)
    {
        for (var t = from.transform; t is not null; t = t.parent)
        {
            var selectable = t.gameObject.GetComponent<Selectable>();
            if (selectable is not null && selectable.isActiveAndEnabled)
            {
                return t.gameObject;
            }
        }

        return null;
    }

    // The first enabled component implementing T on the object or a parent.
    private static Component? Find<T>(GameObject from)
        where T : class
    {
        for (var t = from.transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is Component component and (not Behaviour or Behaviour { isActiveAndEnabled: true }))
            {
                return component;
            }

            if (t.gameObject.GetComponent<Canvas>() is { IsSortingRoot: true })
            {
                break;
            }
        }

        return null;
    }
}

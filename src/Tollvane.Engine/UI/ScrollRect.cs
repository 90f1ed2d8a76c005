using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;

namespace Tollvane.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging and with the wheel, with inertia and
/// an elastic edge. The viewport clips its content (a <see cref="RectMask2D"/> is added to it if missing).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _lastDragPosition;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; the scroll rect's own rect when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool vertical { get; set; } = true;

    public bool horizontal { get; set; }

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>How long the content takes to spring back past an edge, in seconds.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas pixels per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>1 at the top, 0 at the bottom; 1 while the content fits.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var (contentMin, contentMax, viewMin, viewMax) = VerticalBounds();
            var hidden = (contentMax - contentMin) - (viewMax - viewMin);
            return hidden <= 0f ? 1f : 1f - Math.Clamp((contentMax - viewMax) / hidden, 0f, 1f);
        }
        set
        {
            var (contentMin, contentMax, viewMin, viewMax) = VerticalBounds();
            var hidden = (contentMax - contentMin) - (viewMax - viewMin);
            if (hidden <= 0f || content is null)
            {
                return;
            }

            var targetMax = viewMax + ((1f - Math.Clamp(value, 0f, 1f)) * hidden);
            MoveContent(new Vector2(0f, targetMax - contentMax));
            _velocity = Vector2.Zero;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;

        // From where the finger went down, so the content stays under it past the drag threshold too.
        _lastDragPosition = eventData.pressPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null)
        {
            return;
        }

        var delta = (eventData.position - _lastDragPosition) / CanvasScale();
        _lastDragPosition = eventData.position;
        delta = Mask(delta);
        if (movementType == MovementType.Elastic)
        {
            // Past an edge the content follows the finger less and less, like a rubber band.
            var offset = CalculateOffset(delta);
            if (offset.Y != 0f)
            {
                var view = ViewSize();
                delta.Y = RubberDelta(delta.Y, offset.Y, view.Y);
            }
        }

        MoveContent(delta);
        var dt = Time.unscaledDeltaTime;
        if (dt > 0f)
        {
            var newVelocity = delta / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1f, dt * 10f));
        }

        if (movementType == MovementType.Clamped)
        {
            MoveContent(CalculateOffset(Vector2.Zero));
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null)
        {
            return;
        }

        // Wheel up moves the content down, showing what is above.
        var delta = Mask(new Vector2(0f, -eventData.scrollDelta.Y * scrollSensitivity));
        MoveContent(delta);
        if (movementType != MovementType.Unrestricted)
        {
            MoveContent(CalculateOffset(Vector2.Zero));
        }

        _velocity = Vector2.Zero;
    }

    protected override void Awake() => EnsureMask();

    protected override void LateUpdate()
    {
        EnsureMask();
        if (content is null || _dragging)
        {
            return;
        }

        var dt = Time.unscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var offset = movementType == MovementType.Unrestricted ? Vector2.Zero : CalculateOffset(Vector2.Zero);
        var move = Vector2.Zero;
        if (offset != Vector2.Zero && movementType == MovementType.Elastic)
        {
            // Spring back: close the gap exponentially within about the elasticity time.
            var k = 1f - MathF.Exp(-dt / MathF.Max(elasticity, 0.01f) * 3f);
            move = offset * k;
            _velocity = Vector2.Zero;
            if (offset.Length() < 0.5f)
            {
                move = offset;
            }
        }
        else if (offset != Vector2.Zero)
        {
            move = offset;
            _velocity = Vector2.Zero;
        }
        else if (inertia && _velocity.LengthSquared() > 1f)
        {
            _velocity *= MathF.Pow(decelerationRate, dt);
            move = Mask(_velocity * dt);
            if (_velocity.Length() < 5f)
            {
                _velocity = Vector2.Zero;
            }
        }
        else
        {
            _velocity = Vector2.Zero;
        }

        if (move != Vector2.Zero)
        {
            MoveContent(move);
        }
    }

    private void EnsureMask()
    {
        var view = viewport ?? GetComponent<RectTransform>();
        if (view is not null && view.gameObject.GetComponent<RectMask2D>() is null)
        {
            view.gameObject.AddComponent<RectMask2D>();
        }
    }

    private Vector2 Mask(Vector2 delta) => new(horizontal ? delta.X : 0f, vertical ? delta.Y : 0f);

    private void MoveContent(Vector2 delta)
    {
        if (content is not null)
        {
            content.anchoredPosition += delta;
        }
    }

    private float CanvasScale()
    {
        var canvas = GetComponentInParent<Canvas>();
        return canvas is null ? 1f : MathF.Max(canvas.RootScale, 1e-3f);
    }

    private Vector2 ViewSize() => (viewport ?? GetComponent<RectTransform>())?.rect.size ?? Vector2.One;

    // The view and content bounds, in the space of the content's parent (the viewport as a rule).
    private (float ContentMin, float ContentMax, float ViewMin, float ViewMax) VerticalBounds()
    {
        var view = viewport ?? GetComponent<RectTransform>();
        if (content is null || view is null)
        {
            return (0f, 0f, 0f, 0f);
        }

        var contentPosition = content.transform.localPosition;
        var contentRect = content.rect;
        var viewRect = view.rect;
        var viewOffset = ReferenceEquals(content.transform.parent, view.transform) ? Vector3.Zero : view.transform.localPosition;
        return (contentPosition.Y + contentRect.yMin, contentPosition.Y + contentRect.yMax, viewOffset.Y + viewRect.yMin, viewOffset.Y + viewRect.yMax);
    }

    /// <summary>How far the content must move (after <paramref name="delta"/>) to sit inside the view's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (content is null)
        {
            return offset;
        }

        if (vertical)
        {
            var (contentMin, contentMax, viewMin, viewMax) = VerticalBounds();
            contentMin += delta.Y;
            contentMax += delta.Y;
            if (contentMax - contentMin <= viewMax - viewMin)
            {
                offset.Y = viewMax - contentMax;
            }
            else if (contentMax < viewMax)
            {
                offset.Y = viewMax - contentMax;
            }
            else if (contentMin > viewMin)
            {
                offset.Y = viewMin - contentMin;
            }
        }

        return offset;
    }

    private static float RubberDelta(float delta, float overStretch, float viewSize)
    {
        var factor = 1f / ((MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1f)) + 1f);
        return delta * factor * factor;
    }

    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }
}

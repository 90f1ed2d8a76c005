using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's: anchors (normalised corners in the parent), a pivot
/// (normalised point of its own rect), an anchored position (pivot offset from the anchors) and a size delta
/// (size beyond the anchors' span). Canvas units are pixels of the canvas with y up; the object's transform is
/// kept at its pivot, so moving the transform (a tween, say) moves the rect and the other way round.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector2 _anchorOffset;
    private Vector2 _lastWritten;
    private bool _written;
    private Rect _rect = new(-50f, -50f, 100f, 100f);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The pivot's offset from the point the anchors give it in the parent.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            AdoptTransformMove();
            return _anchoredPosition;
        }
        set
        {
            AdoptTransformMove();
            _anchoredPosition = value;
            LayoutIn(ParentRect());
        }
    }

    /// <summary>The rect in its own space (relative to the pivot), worked out from the parents' rects now.</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentRect());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rect as the last layout left it; drawing reads this, right after laying out.</summary>
    internal Rect LaidOutRect => _rect;

    /// <summary>Sets the size, keeping the anchors; with spread anchors the size delta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        if (axis == Axis.Horizontal)
        {
            _sizeDelta.X = size - ((_anchorMax.X - _anchorMin.X) * parentSize.X);
        }
        else
        {
            _sizeDelta.Y = size - ((_anchorMax.Y - _anchorMin.Y) * parentSize.Y);
        }

        Layout();
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Fills four corners of the rect in canvas space (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException($"GetWorldCorners needs room for 4 corners; got {corners.Length}.", nameof(corners));
        }

        Layout();
        var t = transform;
        corners[0] = t.TransformPoint(new Vector3(_rect.xMin, _rect.yMin, 0f));
        corners[1] = t.TransformPoint(new Vector3(_rect.xMin, _rect.yMax, 0f));
        corners[2] = t.TransformPoint(new Vector3(_rect.xMax, _rect.yMax, 0f));
        corners[3] = t.TransformPoint(new Vector3(_rect.xMax, _rect.yMin, 0f));
    }

    /// <summary>True when a canvas-space point lies inside this rect or on its edge (scale and rotation included).</summary>
    public bool ContainsCanvasPoint(Vector2 point)
    {
        var local = transform.InverseTransformPoint(new Vector3(point, 0f));
        return local.X >= _rect.xMin && local.X <= _rect.xMax && local.Y >= _rect.yMin && local.Y <= _rect.yMax;
    }

    /// <summary>Works out the rect from the parent's and puts the transform at the pivot.</summary>
    public void Layout() => LayoutIn(ParentRect());

    private void LayoutIn(Rect parent)
    {
        var left = parent.xMin + (_anchorMin.X * parent.width);
        var right = parent.xMin + (_anchorMax.X * parent.width);
        var bottom = parent.yMin + (_anchorMin.Y * parent.height);
        var top = parent.yMin + (_anchorMax.Y * parent.height);
        var size = SizeIn(parent);
        AdoptTransformMove();
        _anchorOffset = new Vector2(left + ((right - left) * _pivot.X), bottom + ((top - bottom) * _pivot.Y));
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        WriteTransform();
    }

    /// <summary>Lays out this rect and every rect below it, parents first.</summary>
    public void LayoutHierarchy() => LayoutHierarchyIn(ParentRect());

    // Parents first, each child against the rect its parent has just been given.
    internal void LayoutHierarchyIn(Rect parent)
    {
        LayoutIn(parent);
        var gameObject = this.gameObject;
        if (gameObject.GetComponent<ContentSizeFitter>() is { isActiveAndEnabled: true } fitter)
        {
            fitter.Fit(this);
        }

        if (gameObject.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } group)
        {
            group.Arrange(this);
        }

        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            t.GetChild(i).gameObject.GetComponent<RectTransform>()?.LayoutHierarchyIn(_rect);
        }
    }

    /// <summary>Sets the rect of a root (a canvas): its transform sits at its pivot in canvas space.</summary>
    internal void SetAsRoot(Vector2 size)
    {
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = size * 0.5f;
        _anchorOffset = Vector2.Zero;
        _rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        var t = transform;
        t.localPosition = new Vector3(_anchoredPosition, t.localPosition.Z);
        _lastWritten = _anchoredPosition;
        _written = true;
    }

    private Rect ParentRect()
    {
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        return parent is null ? new Rect(0f, 0f, _sizeDelta.X, _sizeDelta.Y) : parent.rect;
    }

    private Vector2 SizeIn(Rect parent) => new(
        ((_anchorMax.X - _anchorMin.X) * parent.width) + _sizeDelta.X,
        ((_anchorMax.Y - _anchorMin.Y) * parent.height) + _sizeDelta.Y);

    // Someone moved the transform itself (a tween, a drag): the anchored position follows it.
    private void AdoptTransformMove()
    {
        if (!_written)
        {
            return;
        }

        var local = transform.localPosition;
        var current = new Vector2(local.X, local.Y);
        if (current != _lastWritten)
        {
            _anchoredPosition = current - _anchorOffset;
            _lastWritten = current;
        }
    }

    private void WriteTransform()
    {
        var t = transform;
        var target = _anchorOffset + _anchoredPosition;
        t.localPosition = new Vector3(target, t.localPosition.Z);
        _lastWritten = target;
        _written = true;
    }

    /// <summary>The axis <see cref="SetSizeWithCurrentAnchors"/> sizes.</summary>
    public enum Axis
    {
        Horizontal,
        Vertical,
    }
}

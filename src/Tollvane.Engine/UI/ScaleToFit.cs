using System.Numerics;
using Tollvane.Engine.Core;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>
/// Holds a panel (a dialog's plate) at the player's UI scale, about the panel's centre, but never larger than fits
/// inside its parent's rect with <see cref="margin"/> on every side: a panel too tall for the chosen scale shows at
/// the largest scale that fits. Everything under it scales with it, hit areas included. The scale sits on this
/// holder, so the panel's own pop and punch animations keep working on the panel.
/// </summary>
public sealed class ScaleToFit : Behaviour
{
    public const float MinScale = 0.5f;
    public const float MaxScale = 2f;

    private static readonly List<ScaleToFit> s_all = [];
    private static float s_userScale = 1f;

    static ScaleToFit()
    {
        EngineState.AddResetHandler(() => s_userScale = 1f);
    }

    /// <summary>The scale the player chose for panels, 1 for the size they were made at; applied to every panel at once.</summary>
    public static float userScale
    {
        get => s_userScale;
        set
        {
            var clamped = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f;
            if (clamped == s_userScale)
            {
                return;
            }

            s_userScale = clamped;
            ApplyAll();
        }
    }

    /// <summary>Canvas pixels kept free between the panel and the edge of its parent.</summary>
    public float margin { get; set; } = 16f;

    /// <summary>The scale the panel shows at now: the user's scale, or less where that would not fit.</summary>
    public float appliedScale { get; private set; } = 1f;

    // The panel's size when the scale was worked out: a panel that grows while shown (a row per line) is fitted again.
    private Vector2 _panelSize;

    /// <summary>
    /// Puts <paramref name="panel"/> under a new holder at its place (same parent, position and drawing order)
    /// and returns the holder's <see cref="ScaleToFit"/>.
    /// </summary>
    public static ScaleToFit Wrap(RectTransform panel, float margin = 16f)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var parent = panel.transform.parent ?? throw new ArgumentException("A panel to fit needs a parent rect.", nameof(panel));
        var holder = new GameObject(panel.gameObject.name + "Fit");
        holder.transform.SetParent(parent, false);
        holder.transform.SetSiblingIndex(panel.transform.GetSiblingIndex());
        var rect = holder.AddComponent<RectTransform>();
        rect.anchorMin = panel.anchorMin;
        rect.anchorMax = panel.anchorMax;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = panel.anchoredPosition;
        panel.transform.SetParent(holder.transform, false);
        panel.anchorMin = panel.anchorMax = new Vector2(0.5f, 0.5f);
        panel.anchoredPosition = Vector2.Zero;
        var fit = holder.AddComponent<ScaleToFit>();
        fit.margin = margin;
        fit.Apply();
        return fit;
    }

    /// <summary>Works the scale out again from the user's scale, the panel's extent and the room its parent gives.</summary>
    public void Apply()
    {
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        var own = gameObject.GetComponent<RectTransform>();
        if (parent is null || own is null)
        {
            return;
        }

        own.Layout();
        var room = parent.rect;
        var at = new Vector2(transform.localPosition.X, transform.localPosition.Y);
        var extent = new Extent(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = 0; i < transform.childCount; i++)
        {
            Measure(transform.GetChild(i), Vector2.Zero, ref extent);
        }

        var fit = s_userScale;
        if (extent.MaxX > extent.MinX)
        {
            fit = Limit(fit, room.xMax - margin - at.X, extent.MaxX);
            fit = Limit(fit, at.X - (room.xMin + margin), -extent.MinX);
            fit = Limit(fit, room.yMax - margin - at.Y, extent.MaxY);
            fit = Limit(fit, at.Y - (room.yMin + margin), -extent.MinY);
        }

        _panelSize = PanelSize();
        appliedScale = Math.Max(fit, 0.1f);
        transform.localScale = new Vector3(appliedScale, appliedScale, 1f);
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        if (PanelSize() != _panelSize)
        {
            Apply();
        }
    }

    private Vector2 PanelSize() =>
        transform.childCount > 0 && transform.GetChild(0).gameObject.GetComponent<RectTransform>() is { } panel ? panel.sizeDelta : Vector2.Zero;

    private static void ApplyAll()
    {
        s_all.Clear();
        World.FindAll(s_all, includeInactive: true);
        foreach (var fit in s_all)
        {
            fit.Apply();
        }

        s_all.Clear();
        Screen.PrepareDrawing();
    }

    // The largest scale at which an extent of `reach` from the centre stays within `room`.
    private static float Limit(float scale, float room, float reach) => reach > 0f ? MathF.Min(scale, room / reach) : scale;

    // The panel at rest: each rect where layout put it, scales and spins of animations left out; what a mask clips
    // (a scrolling list's rows) does not count.
    private static void Measure(Transform node, Vector2 origin, ref Extent extent)
    {
        var rect = node.gameObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        var local = node.localPosition;
        var at = origin + new Vector2(local.X, local.Y);
        var r = rect.rect;
        extent = new Extent(
            MathF.Min(extent.MinX, at.X + r.xMin),
            MathF.Min(extent.MinY, at.Y + r.yMin),
            MathF.Max(extent.MaxX, at.X + r.xMax),
            MathF.Max(extent.MaxY, at.Y + r.yMax));
        if (node.gameObject.GetComponent<RectMask2D>() is not null)
        {
            return;
        }

        for (var i = 0; i < node.childCount; i++)
        {
            Measure(node.GetChild(i), at, ref extent);
        }
    }

    private readonly record struct Extent(float MinX, float MinY, float MaxX, float MaxY);
}
